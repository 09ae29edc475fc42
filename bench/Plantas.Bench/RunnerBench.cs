using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Runner;
using Plantas.Shell;

namespace Plantas.Bench;

/// <summary>
/// The status runner "Scene7" headless, booted through the shell. <see cref="Lap"/>: one lap of
/// the track from the start to just short of the finish line, the runner weaving from edge to edge
/// so that it passes every pair of habit gates (gains and losses, the status rising and falling,
/// the effects and praise) and picks up seed packets in streaks (pooled sparkles and "+N" popups);
/// each lap starts with the gates and packets set up again, outside the measurement.
/// <see cref="Running"/>: the same frames on a stretch with nothing to pass (the drag input, the
/// move, the camera, the signs, the HUD). One operation is one frame at 60 Hz. Target: 0 bytes
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RunnerBench
{
    const int Frames = 1000;
    const float Dt = 1f / 60f;

    Engine _engine = null!;
    SceneObject _runner = null!;
    RunnerMove _move = null!;
    FillBar _bar = null!;
    List<Collectable> _packets = null!;
    List<HabitGate> _gates = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Boot.Level("Scene7");
        _runner = SceneObject.FindWithTag(Tags.Player) ?? throw new InvalidOperationException("Scene7 has no runner");
        _move = _runner.GetComponent<RunnerMove>()!;
        _bar = _runner.GetComponent<FillBar>()!;
        _packets = _engine.World.Objects.Select(o => o.GetComponent<Collectable>()).Where(c => c != null).Select(c => c!).ToList();
        _gates = _engine.World.Objects.Select(o => o.GetComponent<HabitGate>()).Where(g => g != null).Select(g => g!).ToList();

        // Two laps to warm up: every pool, task list and tween has grown to its size.
        for (int lap = 0; lap < 2; lap++)
        {
            NewLap();
            Lap();
        }
        if (_gates.Count(g => g.IsPassed) < 6 || _packets.Count(p => p.m_IsCollected) < 10)
            throw new InvalidOperationException("the runner passes too few gates or packets");
    }

    /// <summary>Back to the start with every gate and packet set up again and the standing at nothing.</summary>
    [IterationSetup(Target = nameof(Lap))]
    public void NewLap() => StartAt(Vector3.Zero);

    /// <summary>Far behind the start, where the track has nothing to pass for a lap's length.</summary>
    [IterationSetup(Target = nameof(Running))]
    public void Behind() => StartAt(new Vector3(0, 0, -200));

    void StartAt(Vector3 _At)
    {
        _runner.Transform.Position = _At;
        foreach (var p in _packets)
        {
            p.m_IsCollected = false;
            p.Object.SetActive(true);
        }
        foreach (var g in _gates)
        {
            (g.m_Passed, g.m_Closed) = (false, false);
            if (g.c_Panel != null) g.c_Panel.Visible = true;
        }
        _bar.OnLoadLevel();
        for (int i = 0; i < 5; i++) Frame();
    }

    // Measured: see bench/README.md.

    /// <summary>Weaves from edge to edge about once per pair of gates.</summary>
    void Frame()
    {
        _move.Steered(new Vector2(MathF.Sin(_frame++ * 0.045f), 0));
        _engine.Step(Dt);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Lap()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Running()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
