namespace Plantas.Platform.Audio;

/// <summary>One sound started, as a <see cref="RecordingAudioSink"/> saw it.</summary>
public readonly record struct PlayedSound(long Frame, string Name, int Voice, float Volume, float Pitch);

/// <summary>
/// A sink for tests: remembers every sound started (which, on which voice, how loud, at what pitch,
/// in which frame) and the music state, and makes no sound.
/// </summary>
public sealed class RecordingAudioSink : IAudioSink
{
    readonly Func<long> _frame;

    /// <param name="frame">The current frame number (the engine's), stamped on each record.</param>
    public RecordingAudioSink(Func<long>? frame = null) => _frame = frame ?? (() => 0);

    public List<PlayedSound> Played { get; } = new();

    /// <summary>The track playing now and its volume; null when none.</summary>
    public string? Music { get; private set; }
    public float MusicVolume { get; private set; }

    /// <summary>Every music change in order, as "name@volume".</summary>
    public List<(string? Name, float Volume)> MusicChanges { get; } = new();

    public bool WantsSamples => false;

    public void LoadSound(int sound, SoundDefinition definition, short[] pcm) { }
    public void LoadMusic(int track, MusicDefinition definition, short[] pcm) { }

    public void Play(int sound, string name, int voice, float volume, float pitch) =>
        Played.Add(new PlayedSound(_frame(), name, voice, volume, pitch));

    public void SetMusic(int track, string? name, float volume)
    {
        Music = name;
        MusicVolume = volume;
        MusicChanges.Add((name, volume));
    }

    /// <summary>The names played so far, in order.</summary>
    public List<string> Names() => Played.ConvertAll(p => p.Name);

    public void Dispose() { }
}
