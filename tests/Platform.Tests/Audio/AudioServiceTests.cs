using Plantas.Platform.Audio;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Tests.Audio;

public class AudioServiceTests
{
    /// <summary>An engine whose audio goes to a recording sink, with a one-second sound "Ding" of three voices and two tracks.</summary>
    sealed class Rig : IDisposable
    {
        public readonly Harness H = new();
        public readonly RecordingAudioSink Sink;
        public readonly int Ding;

        public Rig()
        {
            // The sink gets a function and not a number, so it can read the current frame whenever
            // it needs it.
            Sink = new RecordingAudioSink(() => H.Engine.Time.FrameCount);
            H.Engine.Audio.UseSink(Sink);
            Ding = H.Engine.Audio.Register(new SoundDefinition("Ding", 1f, 3, s => s.ToPcm()));
            // Ten silent samples are enough, since these tests look at track names and volumes and
            // not at sound.
            H.Engine.Audio.RegisterMusic(new MusicDefinition("a", () => new short[10]));
            H.Engine.Audio.RegisterMusic(new MusicDefinition("b", () => new short[10]));
            H.Load("Empty", _ => { });
        }

        public AudioService Audio => H.Engine.Audio;
        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The expected gain is the squared slider times the asked volume: 100 with 0.5 gives 1 * 0.5 =
    /// 0.5, and 50 with 1 gives 0.25 * 1 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(100, false, 0.5f, 0.5f)]
    [InlineData(50, false, 1f, 0.25f)]    // the volume curve is squared: half the slider, a quarter of the gain
    [InlineData(0, false, 1f, 0f)]
    [InlineData(100, true, 1f, 0f)]      // mute wins over any volume
    public void Effects_play_at_the_volume_the_settings_give(int effects, bool muted, float asked, float expected)
    {
        using var r = new Rig();
        r.H.Engine.Preferences.EffectsVolume = effects;
        r.H.Engine.Preferences.Muted = muted;
        r.Audio.Play(r.Ding, asked, 1.5f);
        // A play that works out to zero volume must not reach the sink at all, not even as a
        // silent start.
        if (expected == 0) { Assert.Empty(r.Sink.Played); return; }
        var p = Assert.Single(r.Sink.Played);
        Assert.Equal(("Ding", expected, 1.5f), (p.Name, p.Volume, p.Pitch));
    }

    [Fact]
    public void A_sound_keeps_to_its_voices_one_start_a_frame_and_the_oldest_voice_starts_over()
    {
        using var r = new Rig();
        r.Audio.Play(r.Ding);
        r.Audio.Play(r.Ding);                       // same frame: one start
        for (int i = 0; i < 3; i++) { r.H.Step(); r.Audio.Play(r.Ding); }
        // The first frame takes voice 0 and the next two take 1 and 2. The fourth start finds the
        // three voices busy and takes over voice 0, which began first.
        Assert.Equal([0, 1, 2, 0], r.Sink.Played.Select(p => p.Voice));
        Assert.Equal(3, r.Audio.VoicesPlaying(r.Ding));
        r.H.Step(70);                               // past one second: every voice is free again
        Assert.Equal(0, r.Audio.VoicesPlaying(r.Ding));
        r.Audio.Play(r.Ding, pitch: 2);             // twice as fast, half as long
        r.H.Step(35);
        Assert.Equal(0, r.Audio.VoicesPlaying(r.Ding));
    }

    [Fact]
    public void Music_fades_in_switches_through_silence_and_follows_volume_and_mute()
    {
        using var r = new Rig();
        var prefs = r.H.Engine.Preferences;
        r.Audio.PlayMusic("a");
        r.H.Step(2);
        Assert.Equal("a", r.Sink.Music);
        // Two steps in, the volume must have left zero but be no more than a tenth of its target,
        // which rules out a sudden start.
        Assert.InRange(r.Sink.MusicVolume, 0.001f, r.Audio.MusicGain * 0.1f); // fading in
        r.H.Step(60);
        Assert.Equal(r.Audio.MusicGain, r.Sink.MusicVolume, 3);
        Assert.True(r.Audio.MusicGain < r.Audio.EffectsGain, "music sits under the effects");

        r.Audio.PlayMusic("b");
        r.H.Step(40);
        Assert.Equal("b", r.Sink.Music);
        // "a" went down first and "b" started from silence.
        var beforeB = r.Sink.MusicChanges.TakeWhile(c => c.Name != "b").ToList();
        // The last volume noted before "b" shows up must be nearly silent, otherwise the switch
        // would cut "a" off.
        Assert.InRange(beforeB[^1].Volume, 0, r.Audio.MusicGain * 0.1f);
        Assert.Equal(0, r.Sink.MusicChanges.First(c => c.Name == "b").Volume);

        r.H.Step(60);
        prefs.MusicVolume = 50;
        r.H.Step();
        // Music uses the squared curve as well: a slider of 50 gives 0.5 * 0.5 = 0.25 of the music
        // level.
        Assert.Equal(0.25f * AudioService.MusicLevel, r.Sink.MusicVolume, 3);
        r.Audio.MusicDuck = 0.5f;
        r.H.Step();
        // Ducking multiplies the result and isn't squared itself: 0.25 * 0.5 = 0.125.
        Assert.Equal(0.125f * AudioService.MusicLevel, r.Sink.MusicVolume, 3);
        prefs.Muted = true;
        r.H.Step();
        Assert.Equal(0, r.Sink.MusicVolume);
    }

    /// <summary>A sink that makes sound: wants samples and keeps what it was given.</summary>
    sealed class LoudSink : IAudioSink
    {
        public readonly Dictionary<int, short[]> Sounds = new();
        public readonly List<string> Played = new();
        /// <summary>
        /// Returning true is what makes the service render samples for this sink.
        /// </summary>
        public bool WantsSamples => true;
        public void LoadSound(int sound, SoundDefinition definition, short[] pcm) => Sounds[sound] = pcm;
        public void LoadMusic(int track, MusicDefinition definition, short[] pcm) { }
        public void Play(int sound, string name, int voice, float volume, float pitch) => Played.Add(name);
        public void SetMusic(int track, string? name, float volume) { }
        public void Dispose() { }
    }

    [Fact]
    public void Samples_are_made_on_a_worker_only_for_a_sink_that_sounds_and_plays_wait_for_them()
    {
        using var h = new Harness();
        int renders = 0;
        // Holds the render until the test lets it go, so "not ready yet" is a fixed state and not
        // a matter of timing.
        var gate = new ManualResetEventSlim();
        int id = h.Engine.Audio.Register(new SoundDefinition("Slow", 0.1f, 1, s =>
        {
            // The count is raised on the worker and read by the test, hence the interlocked
            // increment.
            Interlocked.Increment(ref renders);
            gate.Wait();
            s.Note(Instrument.Marimba, 0, 72, 0.1f, 1);
            return s.ToPcm();
        }));
        h.Load("Empty", _ => { });
        h.Step(3);
        Assert.Equal(0, renders); // the silent sink wants nothing made

        var sink = new LoudSink();
        h.Engine.Audio.UseSink(sink);
        h.Step();                  // the game thread goes on while the worker renders
        h.Engine.Audio.Play(id);
        Assert.Empty(sink.Played); // not ready yet: skipped, not queued
        Assert.False(h.Engine.Audio.IsReady);
        // Must come before WaitUntilReady, which would otherwise wait for a render that is itself
        // waiting on this gate.
        gate.Set();
        h.Engine.Audio.WaitUntilReady();
        Assert.True(h.Engine.Audio.IsReady);
        // A length of 0.1 seconds at 44100 samples a second gives 4410.
        Assert.Equal(4410, sink.Sounds[id].Length);
        Assert.Contains(sink.Sounds[id], v => v != 0);
        h.Step();
        h.Engine.Audio.Play(id);
        // One entry shows that the play asked for during rendering was dropped and didn't sound
        // late.
        Assert.Equal(["Slow"], sink.Played);
        Assert.Equal(1, renders);
    }

    [Fact]
    public void Without_a_device_the_game_says_so_once()
    {
        using var h = new Harness();
        h.Engine.Audio.NoDevice("headless run");
        h.Engine.Audio.NoDevice("headless run");
        // Single fails on a second line, so the repeated call above must stay quiet.
        Assert.Single(h.Engine.Trace.LogTexts(), l => l.StartsWith("Sound: no audio device (headless run)"));
        Assert.False(h.Engine.Audio.HasDevice);
    }

    [Fact]
    public void A_looping_synth_rings_over_its_end_into_its_start()
    {
        // The note starts at 0.9 s in a buffer of one second, so most of its ring has to wrap
        // round to the front.
        var s = new Synth(1f, wrap: true);
        s.Note(Instrument.Bell, 0.9f, 72, 0.1f, 1);
        // The bell rings 1.8 s: its tail must sound at the start of the loop, not be cut at the end.
        Assert.Contains(s.Buffer.Take(Synth.SampleRate / 2), v => MathF.Abs(v) > 0.01f);
        // The same note without wrapping is the control: the first half second stays at zero, so
        // the sound found there above can come from nothing but the wrapped tail.
        var once = new Synth(1f);
        once.Note(Instrument.Bell, 0.9f, 72, 0.1f, 1);
        Assert.All(once.Buffer.Take(Synth.SampleRate / 2), v => Assert.Equal(0, v));
    }
}
