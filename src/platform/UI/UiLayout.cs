using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.UI;

/// <summary>
/// Rectangle layout under a <see cref="Canvas"/>. Inside a parent the maths runs y up from the
/// parent rectangle's bottom-left corner in screen pixels; local positions are written y down,
/// relative to the parent's pivot. An object without a <see cref="RectTransform"/> is a plain group:
/// its transform is left alone and its children are laid out against the same parent rectangle.
/// </summary>
internal static class UiLayout
{
    /// <param name="parentSize">The parent rectangle in screen pixels (before the parent's scale).</param>
    /// <param name="parentOrigin">The point of that rectangle, y up from its bottom-left, that local positions are measured from.</param>
    /// <param name="activeOnly">Leave switched-off elements as they were laid out last (see <see cref="Canvas"/>).</param>
    public static void LayoutChildren(Transform parent, Vector2 parentSize, Vector2 parentOrigin, float scale, bool activeOnly = false)
    {
        for (int i = 0; i < parent.ChildCount; i++) LayoutChild(parent.GetChild(i), parentSize, parentOrigin, scale, activeOnly);
    }

    /// <summary>Lays one child and its subtree out against its parent's rectangle.</summary>
    public static void LayoutChild(Transform child, Vector2 parentSize, Vector2 parentOrigin, float scale, bool activeOnly = false)
    {
        var o = child.Object;
        if (o.Destroyed || (activeOnly && !o.ActiveInHierarchy)) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null)
        {
            LayoutChildren(child, parentSize, parentOrigin, scale, activeOnly);
            return;
        }
        var size = Place(rt, parentSize, parentOrigin, scale);
        LayoutChildren(child, size, size * rt.Pivot, scale, activeOnly);
    }

    /// <summary>Lays one element out; returns its size in screen pixels.</summary>
    public static Vector2 Place(RectTransform rt, Vector2 parentSize, Vector2 parentOrigin, float scale)
    {
        var aMin = parentSize * rt.AnchorMin;
        var aMax = parentSize * rt.AnchorMax;
        var size = aMax - aMin + rt.SizeDelta * scale;
        size = Vector2.Max(size, Vector2.Zero);
        // The anchor reference point: the spot of the anchor rectangle at the pivot's fraction.
        var anchorPoint = aMin + (aMax - aMin) * rt.Pivot;
        var baseLocal = new Vector2(anchorPoint.X - parentOrigin.X, parentOrigin.Y - anchorPoint.Y);

        var t = rt.Transform;
        var local = t.LocalPosition;
        if (local != rt.WrittenLocal)
        {
            // Code moved the element (a coin flying to the counter): its new place becomes the anchored position.
            rt.AnchoredPosition = new Vector2((local.X - baseLocal.X) / scale, (baseLocal.Y - local.Y) / scale);
        }
        var want = new Vector3(baseLocal.X + rt.AnchoredPosition.X * scale, baseLocal.Y - rt.AnchoredPosition.Y * scale, local.Z);
        if (want != local) t.LocalPosition = want;
        rt.WrittenLocal = want;
        rt.LayoutSize = size;
        return size;
    }
}
