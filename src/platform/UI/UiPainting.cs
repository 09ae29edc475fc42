/*
 * Turns a canvas tree into painter calls, keeping nothing between frames. UiSystem lays the
 * canvases out before drawing and then calls DrawCanvas for the active root ones, so the
 * rectangles read here are already in screen pixels. The walk paints an object before its
 * children, which puts later elements on top; UiSystem.HitTest walks in the same order and takes
 * the last hit, so a change to one order needs the same change in the other.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.UI;

/// <summary>
/// Draws a laid-out canvas tree through the painter: each active object's images, sliders and text
/// labels in component order, then its children in order. Elements are drawn axis-aligned; a
/// transform's scale grows or shrinks them about their pivot.
/// </summary>
internal static class UiPainting
{
    /// <summary>Draws a canvas and everything under it; the canvas itself covers the screen.</summary>
    public static void DrawCanvas(Canvas canvas, IUiPainter painter, Vector2 screen)
    {
        var t = canvas.Transform;
        DrawComponents(t.Object, new Rect(Vector2.Zero, screen, 1), painter, canvas.ScaleFactor);
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), painter, canvas.ScaleFactor);
    }

    /// <summary>
    /// An inactive object hides its whole subtree, while a missing or disabled RectTransform skips
    /// only the object's own components and its children are still drawn.
    /// </summary>
    static void DrawTree(Transform t, IUiPainter painter, float scale)
    {
        var o = t.Object;
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null && rt.Enabled) DrawComponents(o, Rect.Of(rt), painter, scale);
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), painter, scale);
    }

    static void DrawComponents(SceneObject o, Rect rect, IUiPainter painter, float scale)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image img: DrawImage(img, rect, painter, scale); break;
                case Slider s: DrawSlider(s, rect, painter); break;
                case TextLabel l: DrawText(l, rect, painter, scale); break;
            }
        }
    }

    /// <summary>A drawn rectangle and the world scale of its element (for radii, font sizes, outlines).</summary>
    internal readonly record struct Rect(Vector2 TopLeft, Vector2 Size, float Scale)
    {
        /// <summary>
        /// The absolute value keeps radii, font sizes and outlines positive when a transform is
        /// mirrored by a negative scale.
        /// </summary>
        public static Rect Of(RectTransform rt) => new(rt.ScreenTopLeft, rt.ScreenSize, MathF.Abs(rt.Transform.LossyScale.Y));

        public bool Contains(Vector2 p) =>
            p.X >= TopLeft.X && p.X <= TopLeft.X + Size.X && p.Y >= TopLeft.Y && p.Y <= TopLeft.Y + Size.Y;
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    static void DrawImage(Image img, Rect rect, IUiPainter painter, float scale)
    {
        var color = img.Color;
        var button = img.GetComponent<Button>();
        if (button != null && button.IsPressed) color = Multiply(color, button.PressedTint);
        else if (button != null && !button.Interactable) color = Multiply(color, button.DisabledTint);
        // Tested after tinting, because a tint with zero alpha can hide an otherwise visible
        // image.
        if (color.A <= 0) return;

        var tl = rect.TopLeft;
        var size = rect.Size;
        // The rectangle is already in pixels but the radius is not, so it takes both scales: 10 at
        // canvas scale 2 and element scale 0.5 gives 10 pixels.
        float radius = img.CornerRadius * scale * rect.Scale;
        float amount = img.Fill == FillMethod.None ? 1 : img.FillAmount;
        if (amount <= 0 || size.X <= 0 || size.Y <= 0) return;
        switch (img.Fill)
        {
            case FillMethod.Radial:
                // A clock-like sweep from the top, clockwise: countdown rings and timers.
                painter.FillSector(tl + size / 2, MathF.Min(size.X, size.Y) / 2, 0, 360 * amount, color);
                // Returns early because sprite and corner radius play no part in a sector: an 80
                // by 60 box at 0.25 gets a 90 degree sweep of radius 30.
                return;
            case FillMethod.Horizontal:
                size.X *= amount;
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up.
                tl.Y += size.Y * (1 - amount);
                // The height shrinks only after the top has moved by the full height's share: 100
                // tall at 0.25 moves down 75 and keeps 25, so the bottom edge stays put.
                size.Y *= amount;
                break;
        }
        // Limited after the fill has cut the size, so a 10 pixel wide remainder gets a radius of
        // at most 5.
        radius = MathF.Min(radius, MathF.Min(size.X, size.Y) / 2);
        if (img.Sprite != null) painter.DrawTexture(img.Sprite, tl, size, color);
        else painter.FillRect(tl, size, color, radius);
    }

    static void DrawSlider(Slider s, Rect rect, IUiPainter painter)
    {
        var tl = rect.TopLeft;
        var size = rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float radius = size.Y / 2;
        if (s.Background.A > 0) painter.FillRect(tl, size, s.Background, radius);
        if (s.Value <= 0 || s.Fill.A <= 0) return;
        var fill = new Vector2(size.X * s.Value, size.Y);
        painter.FillRect(tl, fill, s.Fill, MathF.Min(radius, fill.X / 2));
    }

    static void DrawText(TextLabel l, Rect rect, IUiPainter painter, float scale)
    {
        if (string.IsNullOrEmpty(l.Text) || l.Color.A <= 0) return;
        var tl = rect.TopLeft;
        var size = rect.Size;
        float k = scale * rect.Scale;
        var pop = l.GetComponent<AnimatedText>();
        if (pop != null && pop.Enabled)
        {
            // The pop grows the text about the box's centre.
            float s = pop.CurrentScale;
            // The centre must be taken before the size is scaled, or the text would grow from its
            // top-left corner.
            var centre = tl + size / 2;
            size *= s;
            tl = centre - size / 2;
            k *= s;
        }
        float fontSize = l.FontSize * k;
        if (l.ShrinkToFit)
        {
            // Only width is checked, and text is never enlarged: 200 pixels of text in a box of
            // 150 multiplies k by 0.75, which thins the outline along with the font.
            float width = painter.MeasureText(l.Text, fontSize).X;
            if (width > size.X && width > 0) k *= size.X / width;
        }
        painter.DrawText(l.Text, tl, size, l.FontSize * k, l.Color, l.Align, l.Outline * k, l.OutlineColor);
    }
}
