using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plantas.Field;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Shell;
using Plantas.Shop;
using Plantas.Troop;

namespace Plantas.Bench;

/// <summary>
/// "Scene3" booted through the shell, the farmer standing in the shop's circle selling a full troop
/// of 20: a sale every few frames, with every coin of the pool in flight to the HUD, until the troop
/// is gone. Each iteration starts with the troop topped up again (outside the measurement: a pooled
/// Planta switched on makes its physics body) and runs the 130 frames the troop lasts. One operation
/// is one frame at 60 Hz. Target: 0 bytes allocated per frame (pooled coins; the sale, the coin
/// flights and the walk to the counter are routines used again; the score's texts are made once).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ShopBench
{
    const int Frames = 130;
    const float Dt = 1f / 60f;

    Engine _engine = null!;
    FollowFormation _troop = null!;
    ObjectPool _pool = null!;
    UIManager _ui = null!;
    Vector3 _behind;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 1 });
        App.Setup.Configure(_engine, RunOptions.Parse(new[] { "--headless" }));
        _engine.Scenes.LoadNow("Scene0");
        for (int i = 0; i < 30; i++) _engine.Step(Dt);
        _engine.Scenes.LoadNow("Scene3");
        _engine.Step(Dt);
        UIManager.s_IsPaused = false;

        var player = PlayerState.Instance ?? throw new InvalidOperationException("Scene3 has no player");
        _troop = player.GetComponent<FollowFormation>()!;
        _pool = ObjectPool.Instance ?? throw new InvalidOperationException("no object pool");
        SellTrigger? shop = null;
        foreach (var o in _engine.World.Objects) shop ??= o.GetComponent<SellTrigger>();
        if (shop == null) throw new InvalidOperationException("Scene3 has no shop");
        player.GetComponent<RigidBody>()!.IsKinematic = true;
        player.Transform.Position = shop.Transform.Position + Vector3.UnitY;
        _behind = player.Transform.Position + new Vector3(0, -1, -4);

        _ui = _engine.World.Objects.First(o => o.GetComponent<UIManager>() != null).GetComponent<UIManager>()!;
        for (int round = 0; round < 5; round++)
        {
            TopUp();
            SellTheTroop();
            if (_troop.GetFollowCount() > 0) throw new InvalidOperationException("the troop lasts longer than " + Frames + " frames");
        }
        if (_ui.Score != 100) throw new InvalidOperationException("the shop does not sell");
    }

    /// <summary>A full troop again, and a balance a level reaches.</summary>
    [IterationSetup]
    public void TopUp()
    {
        while (_troop.FollowSlotsAvailable())
            _pool.SpawnFromPool(PoolTags.Planta, _behind)!.GetComponent<Monster>()!.InitFollowPlayer();
        _ui.ResetScore(0);
    }

    // Measured: about 130 µs and 0 bytes per frame (ShortRun, this machine).

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SellTheTroop()
    {
        for (int i = 0; i < Frames; i++) _engine.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
