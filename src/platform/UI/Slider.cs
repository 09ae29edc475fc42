namespace Plantas.Platform;

/// <summary>A progress bar (the loading bar): value 0–1.</summary>
public sealed class Slider : Component
{
    float _value;

    public Color Background = new(0, 0, 0, 0.35f);
    public Color Fill = Color.Hex("#38C172");

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, 0, 1);
    }

    public Signal<float> OnValueChanged { get; } = new();
}
