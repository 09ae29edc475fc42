using Plantas.Platform.Core;
using Plantas.Platform.Loop;
namespace Plantas.Platform.UI;

/// <summary>
/// The animated text player: shows a text with a short pop (scale up and settle) each time it is set.
/// It drives the <see cref="TextLabel"/> on the same object. The pop runs on unscaled time, so it
/// still plays during a hit pause.
/// </summary>
public sealed class AnimatedText : Component
{
    /// <summary>Seconds of the pop.</summary>
    public float PopTime = 0.25f;

    /// <summary>Peak scale of the pop.</summary>
    public float PopScale = 1.25f;

    public string Text { get; private set; } = "";

    /// <summary>Seconds since the text was last set; the pop plays while this is below <see cref="PopTime"/>.</summary>
    public float SinceSet { get; internal set; } = float.MaxValue;

    /// <summary>The text's scale now: 1 at rest, rising to <see cref="PopScale"/> in the first third of the pop and settling back.</summary>
    public float CurrentScale
    {
        get
        {
            if (PopTime <= 0 || SinceSet >= PopTime) return 1;
            float k = SinceSet / PopTime;
            const float peakAt = 1f / 3f;
            float f = k < peakAt
                ? Eases.Evaluate(Ease.OutQuad, k / peakAt)
                : 1 - Eases.Evaluate(Ease.InOutSine, (k - peakAt) / (1 - peakAt));
            return 1 + (PopScale - 1) * f;
        }
    }

    public void ShowText(string text)
    {
        Text = text;
        SinceSet = 0;
        var label = GetComponent<TextLabel>();
        if (label != null) label.Text = text;
    }

    protected internal override void OnUpdate()
    {
        if (SinceSet < PopTime) SinceSet += Time.UnscaledDeltaTime;
    }
}
