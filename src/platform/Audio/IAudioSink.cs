namespace Plantas.Platform.Audio;

/// <summary>
/// Where sounds end up: the sound card (the window backend), nowhere (no device, headless) or a
/// recording (tests). Called on the game thread only. Sound and track numbers are the ones
/// <see cref="AudioService"/> handed out; a voice is one of a sound's <see cref="SoundDefinition.MaxVoices"/>
/// copies.
/// </summary>
public interface IAudioSink : IDisposable
{
    /// <summary>False for sinks that make no sound; the service then never synthesizes anything for them.</summary>
    bool WantsSamples { get; }

    /// <summary>Takes the samples of a sound (mono, 16 bit, <see cref="Synth.SampleRate"/>).</summary>
    void LoadSound(int sound, SoundDefinition definition, short[] pcm);

    void LoadMusic(int track, MusicDefinition definition, short[] pcm);

    /// <summary>Starts <paramref name="voice"/> of <paramref name="sound"/> from its beginning (stopping it if it still sounds).</summary>
    void Play(int sound, string name, int voice, float volume, float pitch);

    /// <summary>Plays <paramref name="track"/> in a loop (-1: none) at <paramref name="volume"/>; called when either changes.</summary>
    void SetMusic(int track, string? name, float volume);
}

/// <summary>No device: every call does nothing.</summary>
public sealed class SilentAudioSink : IAudioSink
{
    public bool WantsSamples => false;
    public void LoadSound(int sound, SoundDefinition definition, short[] pcm) { }
    public void LoadMusic(int track, MusicDefinition definition, short[] pcm) { }
    public void Play(int sound, string name, int voice, float volume, float pitch) { }
    public void SetMusic(int track, string? name, float volume) { }
    public void Dispose() { }
}
