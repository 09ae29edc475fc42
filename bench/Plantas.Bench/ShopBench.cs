using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plantas.Field;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Shell;
using Plantas.Shop;
using Plantas.Troop;

namespace Plantas.Bench;

/// <summary>
/// "Scene3" booted through the shell, the farmer standing in the shop's circle selling a full troop
/// of 20: a sale every few frames, with every coin of the pool in flight to the HUD, until the troop
/// is gone. Each iteration starts with the troop topped up again (outside the measurement: a pooled
/// Planta switched on makes its physics body) and runs the 140 frames the troop and its last coins
/// last. One operation is one frame at 60 Hz. Target: 0 bytes allocated per frame (pooled coins;
/// the sale, the coin flights and the walk to the counter are routines used again; the score's
/// texts are made once).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ShopBench
{
    const int Frames = 140;
    const float Dt = 1f / 60f;

    Engine _engine = null!;
    FollowFormation _troop = null!;
    ObjectPool _pool = null!;
    UIManager _ui = null!;
    Transform _player = null!;
    Vector3 _inShop, _outside, _behind;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Boot.Level("Scene3");

        var player = PlayerState.Instance ?? throw new InvalidOperationException("Scene3 has no player");
        _troop = player.GetComponent<FollowFormation>()!;
        _pool = ObjectPool.Instance ?? throw new InvalidOperationException("no object pool");
        SellTrigger? shop = null;
        foreach (var o in _engine.World.Objects) shop ??= o.GetComponent<SellTrigger>();
        if (shop == null) throw new InvalidOperationException("Scene3 has no shop");
        player.GetComponent<RigidBody>()!.IsKinematic = true;
        _player = player.Transform;
        _inShop = shop.Transform.Position + Vector3.UnitY;
        _outside = _inShop + new Vector3(6, 0, -6);
        _behind = _outside + new Vector3(0, -1, -4);

        _ui = _engine.World.Objects.First(o => o.GetComponent<UIManager>() != null).GetComponent<UIManager>()!;
        for (int round = 0; round < 5; round++)
        {
            TopUp();
            SellTheTroop();
            if (_troop.GetFollowCount() > 0) throw new InvalidOperationException("the troop lasts longer than " + Frames + " frames: " + _troop.GetFollowCount() + " left");
        }
        if (_ui.Score != 100) throw new InvalidOperationException("the shop sold " + _ui.Score + " coins' worth, not 100");
    }

    /// <summary>
    /// A full troop again, and a balance a level reaches. The farmer waits outside the circle while
    /// the physics world meets the Plantas switched on (their bodies' first contacts allocate), then
    /// steps in.
    /// </summary>
    [IterationSetup]
    public void TopUp()
    {
        _player.Position = _outside;
        while (_troop.FollowSlotsAvailable())
            _pool.SpawnFromPool(PoolTags.Planta, _behind)!.GetComponent<Monster>()!.InitFollowPlayer();
        for (int i = 0; i < 30; i++) _engine.Step(Dt);
        _ui.ResetScore(0);
        _player.Position = _inShop;
    }

    // Measured: about 100 µs and 0 bytes per frame (default job, this machine).

    [Benchmark(OperationsPerInvoke = Frames)]
    public void SellTheTroop()
    {
        for (int i = 0; i < Frames; i++) _engine.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
