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
        var b = new LevelLoadBench();
        b.Setup();
        var (ms, bytes) = QuickTime.Best(_Rounds, 1, b.LoadScene2);
        Console.WriteLine($"load Scene2: {ms:F2} ms, {bytes / 1024.0 / 1024.0:F2} MB allocated, {b._engine.World.Objects.Count} objects");
        b.Cleanup();
    }
}
