using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plantas.Platform.Audio;
using Raylib_cs;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// Sound through raylib's audio device. Each effect is one raylib sound plus an alias per extra
/// voice (aliases share the samples). Music is one audio stream that raylib's audio thread fills
/// from <see cref="MusicFeed"/>, so the loop never runs dry while a frame is slow (a level load)
/// and its end joins its start exactly.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioSink
{
    readonly List<Sound[]> _voices = new();
    AudioStream _stream;
    bool _streamOpen, _closed;

    RaylibAudio() { }

    /// <summary>Opens the audio device; null when there is none (the caller says so once).</summary>
    public static RaylibAudio? Open()
    {
        QuietAlsa();
        // The device search prints its own failures; the caller's one line is what a player needs.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without a sound card raylib only logs a warning; asking is the one way to know.
        return Raylib.IsAudioDeviceReady() ? new RaylibAudio() : null;
    }

    /// <summary>ALSA prints every failed device probe to stderr; give it a handler that prints nothing.</summary>
    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsa);
    }

    // The handler is variadic in C; taking the fixed arguments only is safe for a callee that ignores them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsa(nint file, int line, nint function, int err, nint fmt) { }

    public bool WantsSamples => true;

    public void LoadSound(int sound, SoundDefinition definition, short[] pcm)
    {
        while (_voices.Count <= sound) _voices.Add(Array.Empty<Sound>());
        Sound main;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            // raylib copies the samples into its own buffer.
            main = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(main)) return;
        var voices = new Sound[Math.Max(1, definition.MaxVoices)];
        voices[0] = main;
        for (int v = 1; v < voices.Length; v++) voices[v] = Raylib.LoadSoundAlias(main);
        _voices[sound] = voices;
    }

    public void LoadMusic(int track, MusicDefinition definition, short[] pcm)
    {
        MusicFeed.Add(track, pcm);
        if (_streamOpen) return;
        _stream = Raylib.LoadAudioStream(Synth.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(_stream)) return;
        Raylib.SetAudioStreamCallback(_stream, &MusicFeed.Fill);
        Raylib.SetAudioStreamVolume(_stream, 0);
        Raylib.PlayAudioStream(_stream);
        _streamOpen = true;
    }

    public void Play(int sound, string name, int voice, float volume, float pitch)
    {
        if ((uint)sound >= (uint)_voices.Count) return;
        var voices = _voices[sound];
        if ((uint)voice >= (uint)voices.Length) return;
        var s = voices[voice];
        if (Raylib.IsSoundPlaying(s)) Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void SetMusic(int track, string? name, float volume)
    {
        MusicFeed.Select(track);
        if (_streamOpen) Raylib.SetAudioStreamVolume(_stream, track < 0 ? 0 : volume);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_streamOpen)
        {
            // Once the stream is unloaded raylib no longer calls the feed, so its buffers can go.
            Raylib.UnloadAudioStream(_stream);
            _streamOpen = false;
        }
        MusicFeed.Clear();
        foreach (var voices in _voices)
        {
            for (int v = voices.Length - 1; v >= 1; v--) Raylib.UnloadSoundAlias(voices[v]);
            if (voices.Length > 0) Raylib.UnloadSound(voices[0]);
        }
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// The music loops, in native memory, and the callback raylib's audio thread calls for more
    /// samples. raylib has one audio device per process, so this is process-wide. The game thread
    /// only adds tracks (before any is selected) and selects one; the audio thread owns the cursor.
    /// </summary>
    static class MusicFeed
    {
        static nint[] s_data = Array.Empty<nint>();
        static int[] s_length = Array.Empty<int>();
        static volatile int s_selected = -1;
        static int s_playing = -1;
        static int s_cursor;

        public static void Add(int track, short[] pcm)
        {
            var data = (nint)NativeMemory.Alloc((nuint)(pcm.Length * sizeof(short)));
            pcm.AsSpan().CopyTo(new Span<short>((void*)data, pcm.Length));
            var d = s_data;
            var l = s_length;
            if (track >= d.Length)
            {
                Array.Resize(ref d, track + 1);
                Array.Resize(ref l, track + 1);
            }
            else
            {
                d = (nint[])d.Clone();
                l = (int[])l.Clone();
            }
            d[track] = data;
            l[track] = pcm.Length;
            // Lengths first: the audio thread reads the data array, then the length of the same track.
            Volatile.Write(ref s_length, l);
            Volatile.Write(ref s_data, d);
        }

        public static void Select(int track) => s_selected = track;

        public static void Clear()
        {
            foreach (var p in s_data) if (p != 0) NativeMemory.Free((void*)p);
            s_data = Array.Empty<nint>();
            s_length = Array.Empty<int>();
            s_selected = s_playing = -1;
            s_cursor = 0;
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        public static void Fill(void* buffer, uint frames)
        {
            var outp = new Span<short>(buffer, (int)frames);
            int sel = s_selected;
            if (sel != s_playing) { s_playing = sel; s_cursor = 0; }
            var data = Volatile.Read(ref s_data);
            var length = Volatile.Read(ref s_length);
            if (sel < 0 || sel >= data.Length || sel >= length.Length || data[sel] == 0 || length[sel] == 0)
            {
                outp.Clear();
                return;
            }
            var src = new ReadOnlySpan<short>((void*)data[sel], length[sel]);
            int written = 0;
            while (written < outp.Length)
            {
                if (s_cursor >= src.Length) s_cursor = 0;
                int n = Math.Min(outp.Length - written, src.Length - s_cursor);
                src.Slice(s_cursor, n).CopyTo(outp.Slice(written, n));
                written += n;
                s_cursor += n;
            }
        }
    }
}
