using Plantas.Platform.Core;
namespace Plantas.Platform.UI;

/// <summary>A progress bar (the loading bar): value 0–1, drawn as a pill filling from the left.</summary>
public sealed class Slider : Component
{
    float _value;

    public Color Background = new(0, 0, 0, 0.35f);
    public Color Fill = Color.Hex("#38C172");

    /// <summary>0–1; setting a different value raises <see cref="OnValueChanged"/> with the clamped value.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public Signal<float> OnValueChanged { get; } = new();
}
