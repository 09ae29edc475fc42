using BenchmarkDotNet.Attributes;
using Plantas.Shell;

namespace Plantas.Bench;

/// <summary>
/// Synthesizing the game's sounds: every effect (the start-up budget is 100 ms for all of them) and
/// every music loop (made on a worker while the boot scene loads).
/// </summary>
[MemoryDiagnoser]
public class SynthBench
{
    [Benchmark]
    public int AllEffects()
    {
        int n = 0;
        foreach (var d in SoundBank.All) n += d.Synthesize().Length;
        return n;
    }

    [Benchmark]
    public int AllMusic()
    {
        int n = 0;
        foreach (var m in MusicBank.All) n += m.Render().Length;
        return n;
    }

    /// <summary>Writes every sound and track as a WAV file into <paramref name="dir"/>, to listen to.</summary>
    public static void Export(string dir)
    {
        Directory.CreateDirectory(dir);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        foreach (var d in SoundBank.All) Wav(Path.Combine(dir, d.Name + ".wav"), d.Synthesize());
        Console.WriteLine($"effects: {sw.ElapsedMilliseconds} ms");
        sw.Restart();
        foreach (var m in MusicBank.All) Wav(Path.Combine(dir, "music-" + m.Name + ".wav"), m.Render());
        Console.WriteLine($"music: {sw.ElapsedMilliseconds} ms");
        sw.Restart();
        new SynthBench().AllEffects();
        Console.WriteLine($"effects again (warm): {sw.ElapsedMilliseconds} ms");
    }

    static void Wav(string path, short[] pcm)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = pcm.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Platform.Audio.Synth.SampleRate); w.Write(Platform.Audio.Synth.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in pcm) w.Write(s);
    }
}
