namespace Plantas.Platform;

/// <summary>
/// The animated text player: shows a text with a short pop (scale up and settle) each time it is set.
/// It drives the <see cref="TextLabel"/> on the same object.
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

    public void ShowText(string text)
    {
        Text = text;
        SinceSet = 0;
        var label = GetComponent<TextLabel>();
        if (label != null) label.Text = text;
    }
}
