using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.UI;

/// <summary>
/// The root of a HUD. Its <see cref="RectTransform"/> children are laid out against a 1080 × 1920
/// reference screen scaled to the window, and drawn over the 3D scene in hierarchy order (parents
/// under children, earlier siblings under later ones).
/// <para>
/// Scale: one reference pixel is <see cref="ScaleFor"/> screen pixels, the smaller of width ÷ 1080
/// and height ÷ 1920, so the whole reference layout always fits: on a phone-shaped window it matches
/// the width, on a wide desktop window the height. Anchors still stretch to the real screen edges, so
/// a corner counter stays in its corner on any window.
/// </para>
/// <para>
/// Space: the canvas sits at the screen's top-left corner; every element's world
/// <see cref="Transform.Position"/> is the screen pixel of its pivot (origin top left, y down, as the
/// pointer reports it), so a world point's screen position and a HUD icon share one space.
/// </para>
/// <para>
/// Portrait column (<see cref="PortraitColumn"/>): in a window wider than the reference shape the
/// elements are laid out in a centred column of the reference shape, as tall as the window, so a
/// portrait HUD keeps its shape in a landscape window; a child marked
/// <see cref="RectTransform.FillWindow"/> (a veil, a loading screen) still spans the whole window.
/// Positions stay screen pixels, so pointer hit tests need no mapping.
/// </para>
/// Layout runs at the start of each frame (before hit tests) and again before drawing, headless too.
/// Those layouts skip switched-off elements (most of a HUD: menus, panels and popups waiting to be
/// shown), which keep their last layout until they are switched on; every element is laid out when
/// a canvas is switched on and when the screen changes size, so a hidden element read before it
/// is first shown still stands where its anchors put it.
/// A canvas under another canvas is drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    /// <summary>Canvases with a higher order draw over (and take presses before) lower ones.</summary>
    public int SortOrder;

    /// <summary>Lay the elements out in a centred portrait column when the window is wider than the reference shape.</summary>
    public bool PortraitColumn;

    /// <summary>The rectangle the elements were laid out in at the last layout, in screen pixels from the top-left corner.</summary>
    public Vector2 LayoutOrigin { get; private set; }
    public Vector2 LayoutSize { get; private set; }

    /// <summary>Screen pixels per reference pixel at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>Screen pixels per reference pixel for a screen size (never below a tiny positive value).</summary>
    public static float ScaleFor(float screenWidth, float screenHeight) =>
        MathF.Max(MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight), 1e-4f);

    /// <summary>True when no canvas sits above this one.</summary>
    internal bool IsRoot => Object.Parent?.GetComponentInParent<Canvas>(includeInactive: true) == null;

    protected internal override void OnEnable() => UiSystem.Of(Object.Engine!).Add(this);

    protected internal override void OnDisable() => Object.Engine?.GetModule<UiSystem>()?.Remove(this);

    /// <summary>Lays the elements out now for the engine's screen size.</summary>
    public void Layout()
    {
        var e = Object.Engine;
        Layout(e?.ScreenWidth ?? (int)ReferenceWidth, e?.ScreenHeight ?? (int)ReferenceHeight);
    }

    /// <summary>Lays the elements out for a screen of the given size in pixels.</summary>
    public void Layout(int screenWidth, int screenHeight) => Layout(screenWidth, screenHeight, activeOnly: false);

    /// <param name="activeOnly">Leave switched-off elements as they were laid out last.</param>
    internal void Layout(int screenWidth, int screenHeight, bool activeOnly)
    {
        ScaleFactor = ScaleFor(screenWidth, screenHeight);
        var screen = new Vector2(screenWidth, screenHeight);
        var t = Transform;
        if (t.Position != Vector3.Zero) t.Position = Vector3.Zero;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        if (t.LocalScale != Vector3.One) t.LocalScale = Vector3.One;
        var own = GetComponent<RectTransform>();
        if (own != null)
        {
            // The canvas's own rectangle is the screen, pinned at the top-left corner.
            own.AnchorMin = Vector2.Zero;
            own.AnchorMax = Vector2.One;
            own.Pivot = new Vector2(0, 1);
            own.AnchoredPosition = Vector2.Zero;
            own.SizeDelta = Vector2.Zero;
            own.LayoutSize = screen;
            own.WrittenLocal = t.LocalPosition;
        }
        var column = screen;
        if (PortraitColumn && screenWidth * ReferenceHeight > screenHeight * ReferenceWidth)
            column.X = screenHeight * ReferenceWidth / ReferenceHeight;
        float left = (screen.X - column.X) / 2;
        LayoutOrigin = new Vector2(left, 0);
        LayoutSize = column;
        // Local positions are measured from the canvas's pivot, the screen's top-left corner: in the
        // y-up terms of the column that is (-left, height).
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (activeOnly && !child.Object.ActiveInHierarchy) continue;
            bool fill = child.Object.GetComponent<RectTransform>()?.FillWindow == true;
            if (fill) UiLayout.LayoutChild(child, screen, new Vector2(0, screen.Y), ScaleFactor, activeOnly);
            else UiLayout.LayoutChild(child, column, new Vector2(-left, screen.Y), ScaleFactor, activeOnly);
        }
    }
}
