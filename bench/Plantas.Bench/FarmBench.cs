using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plantas.Field;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Player;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Bench;

/// <summary>
/// The farm level "Scene2" headless, booted through the shell, with a full troop of 20 Plantas
/// following the farmer as it walks up and down over the first field and back (a full troop gets
/// no tool, so the field stays still). One operation is one frame at 60 Hz: game logic, physics
/// and the troop. Targets: under 1 ms and 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FarmBench
{
    const int Frames = 3000;
    const float Dt = 1f / 60f;

    Engine _engine = null!;
    TumbrillThirdPersonControllerScript _controller = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 1 });
        App.Setup.Configure(_engine, RunOptions.Parse(new[] { "--headless" }));
        _engine.Scenes.LoadNow("Scene0");
        for (int i = 0; i < 30; i++) _engine.Step(Dt);
        _engine.Scenes.LoadNow("Scene2");
        _engine.Step(Dt);
        UIManager.s_IsPaused = false;

        var player = PlayerState.Instance ?? throw new InvalidOperationException("Scene2 has no player");
        _controller = player.GetComponent<TumbrillThirdPersonControllerScript>()!;
        var formation = player.GetComponent<FollowFormation>()!;
        var pool = ObjectPool.Instance ?? throw new InvalidOperationException("no object pool");
        for (int i = 0; formation.FollowSlotsAvailable() && i < 100; i++)
            pool.SpawnFromPool("Planta", player.Transform.Position + new Vector3(0, 0, -3))?.GetComponent<Monster>()?.InitFollowPlayer();
        if (formation.FollowSlotsAvailable()) throw new InvalidOperationException("the troop did not fill up");
        var start = player.Transform.Position;
        for (int i = 0; i < 600; i++) Frame();
        if (Vector3.Distance(start, player.Transform.Position) < 1 || formation.m_FollowerList![0].m_FollowTransform == null)
            throw new InvalidOperationException("the farmer or the troop does not move");
    }

    // Measured: about 0.1 ms and 0 bytes per frame (ShortRun, this machine).

    /// <summary>Forward for two seconds, back for two, with a gentle weave: the joystick reports every frame.</summary>
    void Frame()
    {
        int phase = _frame++ % 240;
        float forward = phase < 120 ? 1f : -1f;
        float side = MathF.Sin(_frame * 0.05f) * 0.3f;
        _controller.Moved(new Vector2(side, forward));
        _engine.Step(Dt);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WalkWithFullTroop()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
