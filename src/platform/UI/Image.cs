namespace Plantas.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured rectangle, rounded rectangle or texture, optionally filled part-way (bars, timers).</summary>
public sealed class Image : Component
{
    public Color Color = Color.White;

    /// <summary>Named texture under content/, or null for a plain (rounded) rectangle.</summary>
    public string? Sprite;

    public float CornerRadius;
    public FillMethod Fill = FillMethod.None;

    float _fillAmount = 1f;

    /// <summary>0–1: how much of the image shows when <see cref="Fill"/> is set.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0, 1);
    }
}
