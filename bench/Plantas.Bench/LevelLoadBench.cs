using BenchmarkDotNet.Attributes;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;

namespace Plantas.Bench;

/// <summary>
/// Loading the farm level "Scene2" headless through the shell, as the game loads a level: the file
/// read and built, the previous level unloaded, the level-start fan-out (HUD, services, the object
/// pool's copies) and the level's first frame. <c>-- load</c> prints a quick report. Goal: 10 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBench
{
    const float Dt = 1f / 60f;
    Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Boot.Shell();
        LoadScene2();
    }

    [Benchmark]
    public void LoadScene2()
    {
        _engine.Scenes.LoadNow("Scene2");
        _engine.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    public static void Report(int _Rounds)
    {
        // A session's first load of the level, as after playing "Scene1" (a tenth of a second stands
        // for the play): in a fresh engine each time (the first also pays for compiling the code it runs).
        LevelLoadBench b = null!;
        for (int i = 0; i < 3; i++)
        {
            if (i > 0) b.Cleanup();
            b = new LevelLoadBench { _engine = Boot.Shell() };
            Thread.Sleep(100);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            b.LoadScene2();
            Console.WriteLine($"first load of Scene2 in a session{(i == 0 ? " (code not yet compiled)" : "")}: {clock.Elapsed.TotalMilliseconds:F2} ms");
        }
        var (ms, bytes) = QuickTime.Best(_Rounds, 1, b.LoadScene2);
        Console.WriteLine($"load Scene2: {ms:F2} ms, {bytes / 1024.0 / 1024.0:F2} MB allocated, {b._engine.World.Objects.Count} objects");
        b.Cleanup();
    }
}
