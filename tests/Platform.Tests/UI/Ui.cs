/*
 * Builds UI scene objects for the tests: one helper places a child under a parent by anchor,
 * pivot, offset and size, and the other uses it to put a clickable button on a fresh canvas.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.UI;

namespace Plantas.Platform.Tests.UI;

/// <summary>Builders for UI test scenes.</summary>
public static class Ui
{
    public static SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        // Parent first, then layout, so the rect values set below are read against this parent.
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rt = o.AddComponent<RectTransform>();
        // With both anchors on one point the parent's size adds nothing, so SizeDelta is the
        // element's own size.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>A canvas "HUD" (1080 × 1920) with a 200 × 100 button "HUD/Button" centred at (540, 960).</summary>
    public static Button CanvasWithButton(Scene _)
    {
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>();
        var b = Element("Button", hud, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        b.AddComponent<Image>();
        return b.AddComponent<Button>();
    }
}
