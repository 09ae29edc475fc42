using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle, in reference pixels of a 1080 × 1920
/// screen: anchors (0–1 of the parent, y up from the bottom), pivot (0–1 of the element), the
/// anchored position of the pivot relative to the anchor point, and the size.
/// The <see cref="Canvas"/> above it turns these into the element's transform: its world position
/// is the pivot's screen pixel (origin top left, y down). Code may also move the element by setting
/// <see cref="Transform.Position"/>; the next layout takes the new place into
/// <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>On a direct child of a canvas with a portrait column: laid out against the whole window, not the column.</summary>
    public bool FillWindow;

    // Layout results: the size in screen pixels before the transform's own scale, and the local
    // position the layout last wrote. A local position that differs from it was set by code. Copies
    // inherit both, so a copy placed with a position keeps it and one placed without keeps its anchors.
    internal Vector2 LayoutSize;
    internal Vector3 WrittenLocal;

    /// <summary>Size in screen pixels as drawn (layout size times the world scale).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(LayoutSize.X * MathF.Abs(s.X), LayoutSize.Y * MathF.Abs(s.Y));
        }
    }

    /// <summary>Top-left corner in screen pixels as drawn.</summary>
    public Vector2 ScreenTopLeft
    {
        get
        {
            var p = Transform.Position;
            var size = ScreenSize;
            return new Vector2(p.X - Pivot.X * size.X, p.Y - (1 - Pivot.Y) * size.Y);
        }
    }

    /// <summary>True when a screen point (origin top left, y down) lies inside the drawn rectangle.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var tl = ScreenTopLeft;
        var size = ScreenSize;
        return screenPoint.X >= tl.X && screenPoint.X <= tl.X + size.X
            && screenPoint.Y >= tl.Y && screenPoint.Y <= tl.Y + size.Y;
    }
}
