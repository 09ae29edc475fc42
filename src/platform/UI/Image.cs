using Plantas.Platform.Core;
namespace Plantas.Platform.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// A coloured rectangle, rounded rectangle or texture, optionally filled part-way (bars, timers).
/// Horizontal fill grows from the left, vertical from the bottom, radial clockwise from the top as a
/// disc sector (a filled texture is squeezed into the filled part rather than cut).
/// </summary>
public sealed class Image : Component
{
    public Color Color = Color.White;

    /// <summary>Named texture under content/, or null for a plain (rounded) rectangle.</summary>
    public string? Sprite;

    /// <summary>Corner radius in reference pixels; clamped to half the shorter side.</summary>
    public float CornerRadius;
    public FillMethod Fill = FillMethod.None;

    /// <summary>
    /// A press on this image belongs to the UI and does not steer (panels, veils). Off by default, so
    /// icons and counters never swallow a drag that starts over them.
    /// </summary>
    public bool RaycastTarget;

    float _fillAmount = 1f;

    /// <summary>0–1: how much of the image shows when <see cref="Fill"/> is set.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }
}
