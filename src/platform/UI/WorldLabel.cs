using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.UI;

/// <summary>
/// Text that stands at a point of the 3D world (a price over a buy pad, the words on a sign): the
/// <see cref="TextLabel"/> on the same object painted over the scene at the point's screen position,
/// <see cref="Height"/> world units tall at its distance from the main camera, so it shrinks into the
/// distance with the world around it and always faces the camera. An <see cref="Image"/> on the
/// object is painted as a plate behind the text (or alone, as a disc or badge, when there is no text);
/// an <see cref="AnimatedText"/> on it makes the text pop when it changes. Drawn under the HUD, and
/// not at all behind the camera or while the object is inactive.
/// </summary>
public sealed class WorldLabel : Component, IOverlay
{
    /// <summary>Height of the text (and of a plate without text) in world units.</summary>
    public float Height = 0.6f;

    /// <summary>Space around the text inside the plate, as a share of <see cref="Height"/> (across, down).</summary>
    public Vector2 Padding = new(0.35f, 0.15f);

    /// <summary>Below this many pixels tall the label is too small to read and is not drawn.</summary>
    public float MinPixels = 4;

    [NotCloned] Camera? m_Camera;

    public int Order => -20;

    protected internal override void OnEnable() => OverlayList.Add(Object.Engine!, this);

    protected internal override void OnDisable()
    {
        if (Object.Engine != null) OverlayList.Remove(Object.Engine, this);
    }

    public void Draw(IUiPainter painter)
    {
        if (!IsActiveAndEnabled) return;
        if (m_Camera == null || !m_Camera.IsAlive || !m_Camera.IsActiveAndEnabled) m_Camera = Camera.Main;
        if (m_Camera == null) return;
        var at = Transform.Position;
        var screen = m_Camera.WorldToScreenPoint(at);
        if (screen.Z <= m_Camera.Near) return;
        var up = Vector3.Transform(Vector3.UnitY, m_Camera.Transform.Rotation);
        var top = m_Camera.WorldToScreenPoint(at + up * Height);
        float px = Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(top.X, top.Y));
        var label = GetComponent<TextLabel>();
        var pop = GetComponent<AnimatedText>();
        if (pop != null && pop.Enabled) px *= pop.CurrentScale;
        if (px < MinPixels) return;

        var centre = new Vector2(screen.X, screen.Y);
        bool hasText = label != null && label.Enabled && !string.IsNullOrEmpty(label.Text);
        var textSize = hasText ? painter.MeasureText(label!.Text, px) : Vector2.Zero;
        var box = hasText ? textSize + 2 * px * Padding : new Vector2(px, px);
        var topLeft = centre - box / 2;

        var plate = GetComponent<Image>();
        if (plate != null && plate.Enabled && plate.Color.A > 0)
        {
            float k = label != null && label.FontSize > 0 ? px / label.FontSize : px / 64f;
            painter.FillRect(topLeft, box, plate.Color, MathF.Min(plate.CornerRadius * k, MathF.Min(box.X, box.Y) / 2));
        }
        if (!hasText) return;
        float scale = label!.FontSize > 0 ? px / label.FontSize : 1;
        painter.DrawText(label.Text, topLeft, box, px, label.Color, TextAlign.Center, label.Outline * scale, label.OutlineColor);
    }
}
