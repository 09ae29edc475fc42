using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Player;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Bench;

/// <summary>
/// The farm level "Scene2" headless, booted through the shell, with a full troop of 20 Plantas
/// following the farmer as it walks up and down over the first field and back (a full troop gets
/// no tool, so the field stays still); with <see cref="MorePlantas"/>, that many more Plantas walk
/// along, each to its own place in a block behind the troop. One operation is one frame at 60 Hz:
/// game logic, physics and the troop. Beside it, the same bodies copied into a bare Jitter2 world
/// and moved the way the engine moved them over the same frames (<see cref="BareReplay"/>).
/// Goals: at most 1.5 × the bare world, 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FarmBench
{
    const int Frames = 2400;
    const float Dt = 1f / 60f;

    /// <summary>Plantas walking beside the troop of 20: 0, or 100 for about 125 moving bodies.</summary>
    [Params(0, 100)]
    public int MorePlantas { get; set; }

    Engine _engine = null!;
    TumbrillThirdPersonControllerScript _controller = null!;
    BareReplay _bare = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Boot.Level("Scene2");

        var player = PlayerState.Instance ?? throw new InvalidOperationException("Scene2 has no player");
        _controller = player.GetComponent<TumbrillThirdPersonControllerScript>()!;
        var formation = player.GetComponent<FollowFormation>()!;
        var pool = ObjectPool.Instance ?? throw new InvalidOperationException("no object pool");
        for (int i = 0; formation.FollowSlotsAvailable() && i < 100; i++)
            pool.SpawnFromPool(PoolTags.Planta, player.Transform.Position + new Vector3(0, 0, -3))?.GetComponent<Monster>()?.InitFollowPlayer();
        if (formation.FollowSlotsAvailable()) throw new InvalidOperationException("the troop did not fill up");
        AddWalkers(player.Object, pool);
        var start = player.Transform.Position;
        for (int i = 0; i < 600; i++) Frame();
        if (Vector3.Distance(start, player.Transform.Position) < 1 || formation.m_FollowerList![0].m_FollowTransform == null)
            throw new InvalidOperationException("the farmer or the troop does not move");
        // A whole number of walks up and back, so the replay ends about where it began.
        _bare = BareReplay.Record(_engine, WalkWithFullTroop);
    }

    /// <summary>
    /// More Plantas, copied from the pool's template, each walking to its own point of a block that
    /// the farmer carries behind the troop (ten wide, 1.2 apart).
    /// </summary>
    void AddWalkers(SceneObject _Player, ObjectPool _Pool)
    {
        var template = _Pool.pools.First(p => p.tag == PoolTags.Planta).template!;
        for (int i = 0; i < MorePlantas; i++)
        {
            var spot = new SceneObject("WalkerSpot" + i);
            spot.Transform.SetParent(_Player.Transform, keepWorldPose: false);
            spot.Transform.LocalPosition = new Vector3((i % 10 - 4.5f) * 1.2f, -1, -8 - (i / 10) * 1.2f);
            var planta = SceneObject.Instantiate(template);
            planta.SetActive(true);
            planta.Transform.Position = spot.Transform.Position;
            planta.GetComponent<Monster>()!.m_FollowTransform = spot.Transform;
        }
    }

    /// <summary>Forward for two seconds, back for two, with a gentle weave: the joystick reports every frame.</summary>
    void Frame()
    {
        int phase = _frame++ % 240;
        float forward = phase < 120 ? 1f : -1f;
        float side = MathF.Sin(_frame * 0.05f) * 0.3f;
        _controller.Moved(new Vector2(side, forward));
        _engine.Step(Dt);
    }

    /// <summary>The same bodies in a bare Jitter2 world, moved as the engine moved them in <see cref="WalkWithFullTroop"/>.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareJitter() => _bare.Replay();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WalkWithFullTroop()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _engine.Dispose();
    }

    /// <summary><c>-- farm</c>: a quick look without BenchmarkDotNet, the fastest of a few rounds of each, taken in turn.</summary>
    public static void Report(int _Rounds)
    {
        foreach (int more in new[] { 0, 100 })
        {
            var b = new FarmBench { MorePlantas = more };
            b.Setup();
            var (game, bare, bytes) = QuickTime.BestInTurn(_Rounds, Frames, b.WalkWithFullTroop, b.BareJitter);
            Console.WriteLine($"farm, {more} more Plantas ({b._bare.Bodies} bodies, {b._bare.Steps} steps): game {game * 1000:F1} µs, " +
                              $"bare {bare * 1000:F1} µs per frame, ratio {game / bare:F2}; {bytes} B in {Frames} frames; {b._bare.Writes()}");
            var w = Plantas.Platform.Physics.Physics3D.Of(b._engine).World;
            var bw = b._bare.World;
            Console.Write(StepStages.Table(StepStages.Of(w, b.WalkWithFullTroop), StepStages.Of(bw, b.BareJitter)));
            Console.WriteLine($"engine: bodies {w.RigidBodies.Count} active {w.RigidBodies.Active.Length} proxies {w.DynamicTree.Proxies.Count} active {w.DynamicTree.Proxies.Active.Length}; bare: bodies {bw.RigidBodies.Count} active {bw.RigidBodies.Active.Length} proxies {bw.DynamicTree.Proxies.Count} active {bw.DynamicTree.Proxies.Active.Length}");
            b.Cleanup();
        }
    }
}
