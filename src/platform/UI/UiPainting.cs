using System.Numerics;

namespace Plantas.Platform;

/// <summary>
/// Draws a laid-out canvas tree through the painter: each active object's images, sliders and text
/// labels in component order, then its children in order. Elements are drawn axis-aligned; a
/// transform's scale grows or shrinks them about their pivot.
/// </summary>
internal static class UiPainting
{
    public static void DrawTree(Transform t, IUiPainter painter, float scale)
    {
        var o = t.Object;
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null && rt.Enabled)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled) continue;
                switch (c)
                {
                    case Image img: DrawImage(img, rt, painter, scale); break;
                    case Slider s: DrawSlider(s, rt, painter); break;
                    case TextLabel l: DrawText(l, rt, painter, scale); break;
                }
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), painter, scale);
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    static void DrawImage(Image img, RectTransform rt, IUiPainter painter, float scale)
    {
        var color = img.Color;
        var button = img.GetComponent<Button>();
        if (button != null && button.IsPressed) color = Multiply(color, button.PressedTint);
        else if (button != null && !button.Interactable) color = Multiply(color, button.DisabledTint);
        if (color.A <= 0) return;

        var tl = rt.ScreenTopLeft;
        var size = rt.ScreenSize;
        float radius = img.CornerRadius * scale * MathF.Abs(rt.Transform.LossyScale.Y);
        float amount = img.Fill == FillMethod.None ? 1 : img.FillAmount;
        if (amount <= 0 || size.X <= 0 || size.Y <= 0) return;
        switch (img.Fill)
        {
            case FillMethod.Radial:
                // A clock-like sweep from the top, clockwise: countdown rings and timers.
                painter.FillSector(tl + size / 2, MathF.Min(size.X, size.Y) / 2, 0, 360 * amount, color);
                return;
            case FillMethod.Horizontal:
                size.X *= amount;
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up.
                tl.Y += size.Y * (1 - amount);
                size.Y *= amount;
                break;
        }
        radius = MathF.Min(radius, MathF.Min(size.X, size.Y) / 2);
        if (img.Sprite != null) painter.DrawTexture(img.Sprite, tl, size, color);
        else painter.FillRect(tl, size, color, radius);
    }

    static void DrawSlider(Slider s, RectTransform rt, IUiPainter painter)
    {
        var tl = rt.ScreenTopLeft;
        var size = rt.ScreenSize;
        if (size.X <= 0 || size.Y <= 0) return;
        float radius = size.Y / 2;
        if (s.Background.A > 0) painter.FillRect(tl, size, s.Background, radius);
        if (s.Value <= 0 || s.Fill.A <= 0) return;
        var fill = new Vector2(size.X * s.Value, size.Y);
        painter.FillRect(tl, fill, s.Fill, MathF.Min(radius, fill.X / 2));
    }

    static void DrawText(TextLabel l, RectTransform rt, IUiPainter painter, float scale)
    {
        if (string.IsNullOrEmpty(l.Text) || l.Color.A <= 0) return;
        var tl = rt.ScreenTopLeft;
        var size = rt.ScreenSize;
        float k = scale * MathF.Abs(rt.Transform.LossyScale.Y);
        var pop = l.GetComponent<AnimatedText>();
        if (pop != null && pop.Enabled)
        {
            // The pop grows the text about the box's centre.
            float s = pop.CurrentScale;
            var centre = tl + size / 2;
            size *= s;
            tl = centre - size / 2;
            k *= s;
        }
        painter.DrawText(l.Text, tl, size, l.FontSize * k, l.Color, l.Align, l.Outline * k, l.OutlineColor);
    }
}
