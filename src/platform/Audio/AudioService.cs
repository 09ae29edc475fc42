using Plantas.Platform.Loop;
using Plantas.Platform.Services;

namespace Plantas.Platform.Audio;

/// <summary>
/// Sound effects and music of one engine. Game code registers its sounds (<see cref="Register"/>) and
/// tracks (<see cref="RegisterMusic"/>) once, then plays them by number from its event handlers. The
/// service applies the player's volumes and mute (<see cref="Preferences"/>), keeps each sound to its
/// voice limit, fades between tracks, and hands the result to its <see cref="IAudioSink"/>.
/// <para>
/// Sounds are synthesized only for a sink that makes sound, on a worker thread, so start-up does not
/// wait for them; a sound played before its samples are ready is skipped. Voices and fades run on
/// unscaled time: a pause or a hit pause does not cut a sound short or hold the music.
/// </para>
/// </summary>
public sealed class AudioService : IEngineModule, IDisposable
{
    /// <summary>Music sits this much below the effects at the same volume setting.</summary>
    public const float MusicLevel = 0.45f;

    /// <summary>Seconds to fade a track out, and in, when the track changes.</summary>
    public const float FadeOut = 0.4f, FadeIn = 0.8f;

    readonly Engine _engine;
    readonly List<SoundEntry> _sounds = new();
    readonly List<MusicDefinition> _music = new();
    readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    IAudioSink _sink = new SilentAudioSink();
    System.Threading.Tasks.Task<Rendered>? _rendering;
    int _soundsLoaded, _musicLoaded;
    bool _noDeviceSaid;

    int _requested = -1, _track = -1;
    float _fade;
    int _sentTrack = -1;
    float _sentVolume = -1;

    sealed class SoundEntry(SoundDefinition definition)
    {
        public readonly SoundDefinition Definition = definition;
        public readonly double[] VoiceEnd = new double[Math.Max(1, definition.MaxVoices)];
        public readonly double[] VoiceStart = new double[Math.Max(1, definition.MaxVoices)];
        public long LastFrame = -1;
    }

    sealed record Rendered(int SoundsFrom, short[][] Sounds, int MusicFrom, short[][] Music);

    internal AudioService(Engine engine) => _engine = engine;

    public IAudioSink Sink => _sink;

    /// <summary>True when the sink makes sound (a device was found).</summary>
    public bool HasDevice => _sink.WantsSamples;

    /// <summary>Every registered sound and track has reached the sink (always true for a silent one).</summary>
    public bool IsReady => !_sink.WantsSamples || (_soundsLoaded == _sounds.Count && _musicLoaded == _music.Count);

    /// <summary>Music level multiplier set by the game (0.5 while a menu is open); 1 leaves it as set.</summary>
    public float MusicDuck { get; set; } = 1;

    /// <summary>Gain for a volume setting in percent: squared, so the middle of a slider sounds half as loud.</summary>
    public static float Curve(int percent)
    {
        float x = Math.Clamp(percent, 0, 100) / 100f;
        return x * x;
    }

    Preferences Prefs => _engine.Preferences;

    /// <summary>The effects gain the player's settings give (0 when muted).</summary>
    public float EffectsGain => Prefs.Muted ? 0 : Curve(Prefs.EffectsVolume);

    /// <summary>The music gain the player's settings give, before fades and ducking (0 when muted).</summary>
    public float MusicGain => Prefs.Muted ? 0 : Curve(Prefs.MusicVolume) * MusicLevel;

    /// <summary>Replaces the sink; a sink that makes sound gets every registered sound once synthesized.</summary>
    public void UseSink(IAudioSink sink)
    {
        _sink.Dispose();
        _sink = sink;
        _soundsLoaded = _musicLoaded = 0;
        _sentTrack = -1;
        _sentVolume = -1;
        _track = -1;
        _fade = 0;
        StartRendering();
    }

    /// <summary>Says once that the game runs silent, and why; keeps the silent sink.</summary>
    public void NoDevice(string why)
    {
        if (_noDeviceSaid) return;
        _noDeviceSaid = true;
        _engine.Log.Line($"Sound: no audio device ({why}); the game plays silent.");
    }

    /// <summary>Adds a sound; returns its number for <see cref="Play(int, float, float)"/>. A name registered again keeps its first number.</summary>
    public int Register(SoundDefinition definition)
    {
        if (_ids.TryGetValue(definition.Name, out var id)) return id;
        id = _sounds.Count;
        _sounds.Add(new SoundEntry(definition));
        _ids[definition.Name] = id;
        StartRendering();
        return id;
    }

    public int RegisterMusic(MusicDefinition definition)
    {
        int i = _music.FindIndex(m => m.Name == definition.Name);
        if (i >= 0) return i;
        _music.Add(definition);
        StartRendering();
        return _music.Count - 1;
    }

    /// <summary>The number of a registered sound, or -1.</summary>
    public int IdOf(string name) => _ids.TryGetValue(name, out var id) ? id : -1;

    public int MusicIdOf(string name) => _music.FindIndex(m => m.Name == name);

    public IReadOnlyList<SoundDefinition> Sounds => _sounds.ConvertAll(s => s.Definition);

    public void Play(string name, float volume = 1, float pitch = 1) => Play(IdOf(name), volume, pitch);

    /// <summary>
    /// Starts sound <paramref name="sound"/> at <paramref name="volume"/> (0–1, before the player's
    /// settings) and <paramref name="pitch"/> (1 as made; 2 an octave up and twice as short). One start
    /// per sound per frame: six squares sown in one frame sound as one. At the voice limit the oldest
    /// voice starts over. An unknown number, silence, or samples not ready yet play nothing.
    /// </summary>
    public void Play(int sound, float volume = 1, float pitch = 1)
    {
        if ((uint)sound >= (uint)_sounds.Count) return;
        float gain = volume * EffectsGain;
        if (gain <= 0) return;
        if (_sink.WantsSamples && sound >= _soundsLoaded) return;
        var e = _sounds[sound];
        long frame = _engine.Time.FrameCount;
        if (e.LastFrame == frame) return;
        e.LastFrame = frame;

        pitch = Math.Clamp(pitch, 0.25f, 4f);
        double now = _engine.Time.UnscaledTimeExact;
        int voice = 0;
        for (int v = 0; v < e.VoiceEnd.Length; v++)
        {
            if (e.VoiceEnd[v] <= now) { voice = v; break; }
            if (e.VoiceStart[v] < e.VoiceStart[voice]) voice = v;
        }
        e.VoiceStart[voice] = now;
        e.VoiceEnd[voice] = now + e.Definition.Seconds / pitch;
        _sink.Play(sound, e.Definition.Name, voice, MathF.Min(gain, 1), pitch);
    }

    /// <summary>Voices of <paramref name="sound"/> still sounding now.</summary>
    public int VoicesPlaying(int sound)
    {
        if ((uint)sound >= (uint)_sounds.Count) return 0;
        double now = _engine.Time.UnscaledTimeExact;
        int n = 0;
        foreach (var end in _sounds[sound].VoiceEnd) if (end > now) n++;
        return n;
    }

    /// <summary>Fades over to the named track (null or an unknown name: silence).</summary>
    public void PlayMusic(string? name) => _requested = name == null ? -1 : MusicIdOf(name);

    /// <summary>The track asked for last, or null.</summary>
    public string? RequestedMusic => _requested < 0 ? null : _music[_requested].Name;

    void StartRendering()
    {
        if (!_sink.WantsSamples || _rendering != null) return;
        if (_soundsLoaded == _sounds.Count && _musicLoaded == _music.Count) return;
        var sounds = _sounds.GetRange(_soundsLoaded, _sounds.Count - _soundsLoaded).ConvertAll(s => s.Definition);
        var music = _music.GetRange(_musicLoaded, _music.Count - _musicLoaded);
        int sFrom = _soundsLoaded, mFrom = _musicLoaded;
        // Sounds first, so effects are ready long before the (longer) music.
        _rendering = System.Threading.Tasks.Task.Run(() => new Rendered(
            sFrom, sounds.ConvertAll(d => d.Synthesize()).ToArray(),
            mFrom, music.ConvertAll(m => m.Render()).ToArray()));
    }

    /// <summary>Waits for the synthesis under way and hands its samples to the sink (tests, benchmarks).</summary>
    public void WaitUntilReady()
    {
        while (_rendering != null)
        {
            _rendering.Wait();
            Upload();
        }
    }

    void Upload()
    {
        var job = _rendering;
        if (job == null || !job.IsCompleted) return;
        _rendering = null;
        if (job.IsFaulted)
        {
            _engine.Log.Warning($"Sound synthesis failed ({job.Exception?.GetBaseException().Message}); the game plays silent.");
            UseSink(new SilentAudioSink());
            return;
        }
        var r = job.Result;
        for (int i = 0; i < r.Sounds.Length; i++) _sink.LoadSound(r.SoundsFrom + i, _sounds[r.SoundsFrom + i].Definition, r.Sounds[i]);
        for (int i = 0; i < r.Music.Length; i++) _sink.LoadMusic(r.MusicFrom + i, _music[r.MusicFrom + i], r.Music[i]);
        _soundsLoaded = r.SoundsFrom + r.Sounds.Length;
        _musicLoaded = r.MusicFrom + r.Music.Length;
        StartRendering();
        if (_rendering == null) _engine.Log.Line($"Sound: {_soundsLoaded} sounds and {_musicLoaded} tracks ready.");
    }

    void IEngineModule.FrameStart()
    {
        if (_rendering != null) Upload();
        UpdateMusic(_engine.Time.UnscaledDeltaTime);
    }

    void UpdateMusic(float dt)
    {
        bool ready = !_sink.WantsSamples || _requested < _musicLoaded;
        if (_requested != _track)
        {
            _fade = _track < 0 ? 0 : MathF.Max(0, _fade - dt / FadeOut);
            if (_fade <= 0 && ready) _track = _requested;
        }
        else if (_track >= 0)
            _fade = MathF.Min(1, _fade + dt / FadeIn);

        float volume = _track < 0 ? 0 : MusicGain * Math.Clamp(MusicDuck, 0, 1) * _fade;
        if (_track == _sentTrack && MathF.Abs(volume - _sentVolume) < 0.002f && (volume > 0 || _sentVolume == 0)) return;
        _sentTrack = _track;
        _sentVolume = volume;
        _sink.SetMusic(_track, _track < 0 ? null : _music[_track].Name, volume);
    }

    public void Dispose()
    {
        try { _rendering?.Wait(); } catch (AggregateException) { }
        _sink.Dispose();
        _sink = new SilentAudioSink();
    }
}
