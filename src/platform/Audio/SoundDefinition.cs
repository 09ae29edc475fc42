namespace Plantas.Platform.Audio;

/// <summary>
/// A sound effect as code: its name, how long it lasts, how many copies may sound at once, and how
/// to synthesize it. <see cref="Render"/> must be pure (same samples every call) and may run on a
/// worker thread.
/// </summary>
/// <param name="Seconds">Length of the rendered sound; the voice limit counts a voice busy this long (divided by its pitch).</param>
/// <param name="MaxVoices">Copies of this sound that may play at once; a further play takes over the oldest.</param>
public sealed record SoundDefinition(string Name, float Seconds, int MaxVoices, Func<Synth, short[]> Render)
{
    /// <summary>Renders the sound into a fresh synth of its length.</summary>
    public short[] Synthesize() => Render(new Synth(Seconds));
}

/// <summary>A looping music track as code; <see cref="Render"/> returns the loop, whose end joins its start without a seam.</summary>
public sealed record MusicDefinition(string Name, Func<short[]> Render);
