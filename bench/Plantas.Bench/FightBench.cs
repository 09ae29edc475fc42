using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Plantas.Enemy;
using Plantas.Platform.Core;
using Plantas.Platform.Data;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Shell;
using Plantas.Shop;
using Plantas.Troop;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Plantas.Platform.Physics.RigidBody;

namespace Plantas.Bench;

/// <summary>
/// The heaviest fight: a full troop of 20 Plantas against three enemy troops of 20 attacking at once,
/// booted through the shell, from the first contact on (fights, conversions both ways, knockback,
/// puffs, splats, the counters). One operation is one frame of one physics step: game logic and
/// physics. Beside it the same bodies, copied as they stand at the first contact, stepped alone in a
/// bare Jitter2 world with the same layer rule. Goal: at most 2 × the bare step, 0 bytes per frame.
/// With <see cref="Heavy"/> it stands for the campaign's worst level: the same fight beside a shop
/// whose coins are always in flight to the HUD, every pooled effect played in turn (puffs, pickups,
/// plus-ones, impacts, taps) on top of the fight's own, and 30 ambient decorations of the
/// <c>deco/</c> templates flying and turning around it. Goal: at most 1.5 × the bare step.
/// <c>-- fight</c> prints a quick report instead of running BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class FightBench
{
    /// <summary>Frames measured per iteration: 1.2 s of fighting from the first contact.</summary>
    const int Frames = 60;
    const float Dt = GameTime.FixedStep;
    /// <summary>Frames from the first contact to the measured ones.</summary>
    const int Warm = 10;
    const string Scene = "FightBench";
    static readonly string[] s_Decor = ["BirdFlock", "PlaneCircuit", "Windmill", "Balloons", "Lift", "CableCar", "RainbowSign", "Pinwheel"];
    static readonly string[] s_Effects = [PoolTags.Collect, PoolTags.PlusOne, PoolTags.Impact, PoolTags.Tap, PoolTags.CollideBlue, PoolTags.CollideRed];

    /// <summary>The heavy level: the fight with coins in flight, every effect and the decorations.</summary>
    [Params(false, true)]
    public bool Heavy { get; set; }

    SellTrigger? _shop;
    int _extra;
    bool _dressed;

    Engine _engine = null!;
    World _alone = null!;
    World _replay = null!;
    JBody[] _replayBodies = Array.Empty<JBody>();
    // Per measured step and body: the pose and velocities the engine handed the library just before it stepped.
    readonly JVector[,] _position = new JVector[Frames, MaxBodies], _velocity = new JVector[Frames, MaxBodies], _spin = new JVector[Frames, MaxBodies];
    readonly JQuaternion[,] _orientation = new JQuaternion[Frames, MaxBodies];
    const int MaxBodies = 256;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Boot.Shell(e => e.Scenes.Register(Scene, () => scene => Build(scene, Heavy, false)));
    }

    /// <summary>
    /// Plays the fight up to its first contact and a few frames on (so every pooled puff has been
    /// used once), copies the bodies into the two bare worlds, records how the engine drives them
    /// over the measured frames, then plays the same fight again up to the same point for measuring.
    /// </summary>
    [IterationSetup]
    public void ToFightUnderWay()
    {
        ToFirstContact();
        _alone?.Dispose();
        _replay?.Dispose();
        _alone = CopyBodies(_engine, out _);
        _replay = CopyBodies(_engine, out _replayBodies);
        var world = Physics3D.Of(_engine).World;
        int step = 0;
        World.WorldStep record = _ =>
        {
            int i = 0;
            foreach (var jb in world.RigidBodies)
            {
                if (!Copied(world, jb) || i >= MaxBodies) continue;
                _position[step, i] = jb.Position;
                _orientation[step, i] = jb.Orientation;
                _velocity[step, i] = jb.Velocity;
                _spin[step, i] = jb.AngularVelocity;
                i++;
            }
            step++;
        };
        world.PreStep += record;
        Fight();
        world.PreStep -= record;
        ToFirstContact();
    }

    /// <summary>
    /// The heavy level in an engine of the caller's (the window's drawing benchmark), its scene
    /// registered there, dressed as a level is seen: a sky, a sun, grass with its stripes and a path
    /// under the fight, a camera as wide as the levels'. Drive it with <see cref="ToFirstContact"/> and <see cref="Step"/>.
    /// </summary>
    internal static FightBench HeavyIn(Engine engine)
    {
        engine.Scenes.Register(Scene, () => scene => Build(scene, true, true));
        return new FightBench { Heavy = true, _engine = engine, _dressed = true };
    }

    internal void ToFirstContact()
    {
        _engine.Scenes.LoadNow(Scene);
        _engine.Step(Dt);
        UIManager.s_IsPaused = false;
        // Seen in a window, the level plays as after the first tap: the start overlay gone.
        if (_dressed) ObjectPool.Instance?.GetComponent<UIManager>()?.InitStartTutorial(false);
        _extra = 0;
        _shop = null;
        foreach (var o in _engine.World.Objects) _shop ??= o.GetComponent<SellTrigger>();
        if (Heavy && _shop == null) throw new InvalidOperationException("the heavy level has no shop");
        var player = SceneObject.FindWithTag(Tags.Player) ?? throw new InvalidOperationException("no player");
        var formation = player.GetComponent<FollowFormation>()!;
        var pool = ObjectPool.Instance ?? throw new InvalidOperationException("no object pool");
        for (int i = 0; formation.FollowSlotsAvailable() && i < 100; i++)
            pool.SpawnFromPool(PoolTags.Planta, player.Transform.Position + new Vector3(0, -1, -3))?.GetComponent<Monster>()?.InitFollowPlayer();
        if (formation.GetFollowCount() != 20) throw new InvalidOperationException("the troop did not fill up");
        var troops = Troops();
        for (int i = 0; i < 600 && !troops.Any(t => t.m_FollowerList!.Any(c => c.m_DeathLock)); i++) Step();
        if (!troops.Any(t => t.m_FollowerList!.Any(c => c.m_DeathLock)))
            throw new InvalidOperationException("the troops never met the player's");
        for (int i = 0; i < Warm; i++) Step();
    }

    /// <summary>One frame; in the heavy level a coin leaves the shopkeeper every third frame and a pooled effect plays every other one.</summary>
    internal void Step()
    {
        if (Heavy && _shop != null)
        {
            int n = _extra++;
            if (n % 3 == 0) _shop.MoveCoinToUI(n / 3 % 5);
            if (n % 2 == 0) ObjectPool.Instance?.SpawnFromPool(s_Effects[n / 2 % s_Effects.Length], new Vector3((n % 7 - 3) * 2f, 0.5f, 8 + n % 5));
        }
        _engine.Step(Dt);
    }

    /// <summary>The same bodies in a bare world, left to themselves (kept awake, as the fight keeps the engine's).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void BareWorldAlone()
    {
        for (int i = 0; i < Frames; i++) _alone.Step(Dt, false);
    }

    /// <summary>The same bodies in a bare world, placed and pushed each step as the engine placed and pushed them.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareWorldSameMotion()
    {
        for (int step = 0; step < Frames; step++)
        {
            for (int i = 0; i < _replayBodies.Length; i++)
            {
                var b = _replayBodies[i];
                if (b.MotionType == MotionType.Static) continue;
                // Placed only where the engine moved it, as a placement is what costs.
                if (b.Position != _position[step, i]) b.Position = _position[step, i];
                if (b.Orientation != _orientation[step, i]) b.Orientation = _orientation[step, i];
                b.Velocity = _velocity[step, i];
                b.AngularVelocity = _spin[step, i];
            }
            _replay.Step(Dt, false);
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Fight()
    {
        for (int i = 0; i < Frames; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _alone?.Dispose();
        _replay?.Dispose();
        _engine.Dispose();
    }

    /// <summary>A quick look without BenchmarkDotNet: times, allocations and what happened in the window.</summary>
    public static void Report(int rounds)
    {
        foreach (bool heavy in new[] { false, true }) Report(rounds, heavy);
    }

    static void Report(int rounds, bool heavy)
    {
        var b = new FightBench { Heavy = heavy };
        b.Setup();
        Console.WriteLine(heavy ? "heavy level: the fight, coins in flight, every effect, decorations" : "the fight alone");
        double best = double.MaxValue, bestAlone = double.MaxValue, bestReplay = double.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            b.ToFightUnderWay();
            int before = b.Troops().Sum(t => t.Count);
            bestAlone = Math.Min(bestAlone, Time(b.BareWorldAlone, out _));
            bestReplay = Math.Min(bestReplay, Time(b.BareWorldSameMotion, out long bareBytes));
            // What the library allocates inside its own steps, apart from the game and the engine.
            var world = Physics3D.Of(b._engine).World;
            long inStep = 0, at = 0;
            World.WorldStep pre = _ => at = GC.GetAllocatedBytesForCurrentThread();
            World.WorldStep post = _ => inStep += GC.GetAllocatedBytesForCurrentThread() - at;
            world.PreStep += pre;
            world.PostStep += post;
            best = Math.Min(best, Time(b.Fight, out long bytes));
            world.PreStep -= pre;
            world.PostStep -= post;
            Console.WriteLine($"round {round}: {bytes} B in {Frames} frames, {inStep} B of them inside the library's steps " +
                              $"(the bare world with the same motion: {bareBytes} B); enemies {before} → {b.Troops().Sum(t => t.Count)}");
        }
        Console.WriteLine($"fastest: fight {best:F3} ms, bare world alone {bestAlone:F3} ms (ratio {best / bestAlone:F2}), " +
                          $"bare world with the same motion {bestReplay:F3} ms (ratio {best / bestReplay:F2}) per step");
        b.Cleanup();
    }

    static double Time(Action run, out long bytes)
    {
        long gc = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        run();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - gc;
        return ms;
    }

    List<EnemyTroop> Troops() =>
        _engine.World.Objects.Select(o => o.GetComponent<EnemyTroop>()).Where(t => t != null && t.IsAlive).ToList()!;

    /// <summary>
    /// The fight ground: grass, the farmer, three troops of 20 side by side, 14 to 18 units ahead; in
    /// the heavy level also the shop, well off the troop's way, and 30 decorations in a ring around.
    /// Dressed, it has a level's look too (drawn only: nothing there moves or collides).
    /// </summary>
    static void Build(Scene scene, bool heavy, bool dressed)
    {
        var content = App.Setup.FindContent(null);
        var file = Path.Combine(Path.GetTempPath(), "plantas-fightbench-" + Environment.ProcessId + ".json");
        var extras = new System.Text.StringBuilder();
        if (heavy)
        {
            extras.Append("""{ "template": "@templates/shop/Shop", "position": [-16, 0, 2] },""").Append('\n');
            for (int i = 0; i < 30; i++)
            {
                float a = i * MathF.Tau / 30;
                extras.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $$"""{ "template": "@templates/deco/{{s_Decor[i % s_Decor.Length]}}", "name": "Decor{{i}}", "position": [{{MathF.Cos(a) * 30:F2}}, {{(i % 8 < 2 ? 12 : 0)}}, {{MathF.Sin(a) * 30 + 10:F2}}] },""")).Append('\n');
            }
        }
        if (dressed) extras.Append(Dressing);
        File.WriteAllText(file, """
            { "objects": [
            """ + (dressed ? """
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 6, -10], "rotation": [26, 0, 0], "components": [{ "type": "Camera", "FieldOfView": 68 }] },
            """ : """
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 6, -10], "rotation": [26, 0, 0], "components": [{ "type": "Camera" }] },
            """) + """
              { "name": "Ground", "layer": "Floor", "position": [0, -3, 10], "components": [{ "type": "BoxCollider", "Size": [40, 6, 60] }] },
              { "template": "@templates/Player", "name": "Player", "position": [0, 1, 0] },
              { "template": "@templates/EnemyTroop", "position": [-6, 0, 16], "rotation": [0, 180, 0], "overrides": { ".": { "EnemyTroop": { "m_NumberEnemies": 20 } } } },
              { "template": "@templates/EnemyTroop", "position": [0, 0, 18], "rotation": [0, 180, 0], "overrides": { ".": { "EnemyTroop": { "m_NumberEnemies": 20 } } } },
              { "template": "@templates/EnemyTroop", "position": [6, 0, 16], "rotation": [0, 180, 0], "overrides": { ".": { "EnemyTroop": { "m_NumberEnemies": 20 } } } },
            """ + extras + """
            ] }
            """);
        try
        {
            var engine = Engine.Current!;
            new SceneLoader(content, new[] { typeof(Engine).Assembly, GameAssembly.Assembly }, engine.Layers, engine.Assets).Prepare(file)(scene);
        }
        finally { File.Delete(file); }
    }

    /// <summary>The look of a summer level around the fight ground, as "Scene2" has it.</summary>
    const string Dressing = """
        { "name": "Sun", "rotation": [64, 30, 0], "components": [{ "type": "Light", "Color": "#FFFAEE", "Intensity": 0.95 }] },
        { "name": "Sky", "components": [
          { "type": "SkyEnvironment", "SkyTopColor": "#2F93EC", "HorizonColor": "#B4E2FF", "SkyColor": "#CDEBFF", "GroundColor": "#86B85C",
            "AmbientIntensity": 0.5, "FogColor": "#B4E2FF", "FogStart": 42, "FogEnd": 115 },
          { "type": "MaterialPalette", "Colors": [{ "material": "grass", "color": "#6CC443" }, { "material": "grass-stripe", "color": "#5DB53A" }, { "material": "water", "color": "#3EA6EA" }] } ] },
        { "name": "Water", "position": [0, -0.6, 30], "scale": [200, 1, 200], "components": [{ "type": "MeshRenderer", "Mesh": "plane", "SharedMaterial": "water" }] },
        { "name": "Grass", "position": [0, -0.5, 10], "scale": [40, 1, 60], "components": [{ "type": "MeshRenderer", "Mesh": "cube", "SharedMaterial": "grass" }] },
        { "name": "Stripes", "position": [0, 0.005, 10], "grid": { "columns": 1, "rows": 15, "spacing": [1, 4], "centered": true,
          "child": { "name": "Stripe", "scale": [40, 1, 2], "components": [{ "type": "MeshRenderer", "Mesh": "plane", "SharedMaterial": "grass-stripe" }] } } },
        { "name": "Path", "position": [0, 0.012, 10], "scale": [2.6, 1, 60], "components": [{ "type": "MeshRenderer", "Mesh": "plane", "SharedMaterial": "path" }] },
        { "name": "ShopPath", "position": [-10, 0.011, 2], "scale": [17, 1, 2.4], "components": [{ "type": "MeshRenderer", "Mesh": "plane", "SharedMaterial": "path" }] },

        """;

    /// <summary>
    /// A bare Jitter2 world holding copies of the engine's bodies and solid shapes as they are now
    /// (poses, motion, velocities, damping, gravity), pairs filtered by the same layer rule.
    /// </summary>
    static World CopyBodies(Engine engine, out JBody[] copies)
    {
        var source = Physics3D.Of(engine).World;
        var layers = engine.Layers;
        var world = new World { Gravity = source.Gravity, AllowDeactivation = false };
        world.BroadPhaseFilter = new BareReplay.LayerFilter(layers);
        var list = new List<JBody>();
        foreach (var jb in source.RigidBodies)
        {
            if (!Copied(source, jb)) continue;
            var b = world.CreateRigidBody();
            b.Position = jb.Position;
            b.Orientation = jb.Orientation;
            foreach (var s in jb.Shapes)
                if (!IsTrigger(s)) b.AddShape(BareReplay.Copy(s), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(jb.Mass);
            b.MotionType = jb.MotionType;
            b.AffectedByGravity = jb.AffectedByGravity;
            b.Damping = jb.Damping;
            b.AllowedMotion = jb.AllowedMotion;
            if (jb.MotionType != MotionType.Static)
            {
                b.Velocity = jb.Velocity;
                b.AngularVelocity = jb.AngularVelocity;
            }
            b.Tag = LayerOf(jb);
            list.Add(b);
        }
        copies = list.ToArray();
        return world;
    }

    /// <summary>A library body that has a solid shape, so it has its copy in the bare worlds.</summary>
    static bool Copied(World source, JBody jb) => jb != source.NullBody && jb.Shapes.Any(s => !IsTrigger(s));

    static bool IsTrigger(RigidBodyShape s) => s.RigidBody?.Tag is RigidBody rb && rb.Colliders.Any(c => c.IsTrigger && c.Shape == s);

    static int LayerOf(JBody jb) => jb.Tag switch
    {
        RigidBody rb => rb.Object.Layer,
        Collider c => c.Object.Layer,
        _ => 0,
    };
}
