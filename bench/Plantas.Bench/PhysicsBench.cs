/*
 * Compares a physics step through the engine with the same step in a bare Jitter2 world. Setup
 * builds the floor and 400 spheres twice, from the same SpherePosition, and adds the triggers to
 * the engine's scene only. It then steps both worlds 200 times by the same fixed step, so both
 * benchmarks start from settled spheres. Any change to shapes, positions or step must be made on
 * both sides, or the ratio loses its meaning.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Plantas.Platform.Physics.RigidBody;

namespace Plantas.Bench;

/// <summary>
/// One physics step of 400 awake dynamic spheres on a floor, with 40 static triggers over them, through
/// the engine's frame loop; beside it the same spheres and floor in a bare Jitter2 world. Goal: the
/// engine's step costs at most 1.5 × the bare step and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Side = 20;
    const float Spacing = 1.4f;
    Engine _engine = null!;
    World _bare = null!;

    /// <summary>
    /// Lays out a 20 by 20 grid with odd rows shifted by 0.3 and heights staggered by up to 0.02.
    /// Sphere 21 is in column 1 of row 1, so it gets (1.7, 0.5, 1.4). The spacing of 1.4 exceeds
    /// the diameter of 1, so no two spheres start in contact.
    /// </summary>
    static Vector3 SpherePosition(int i) =>
        new((i % Side) * Spacing + (i / Side % 2) * 0.3f, 0.5f + (i % 3) * 0.01f, (i / Side) * Spacing);

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register("Bench", () => _ =>
        {
            var floor = new SceneObject("floor");
            floor.Transform.Position = new Vector3(14, -0.5f, 14);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            for (int i = 0; i < Side * Side; i++)
            {
                var o = new SceneObject("sphere" + i);
                o.Transform.Position = SpherePosition(i);
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                o.AddComponent<RigidBody>();
            }
            for (int i = 0; i < 40; i++)
            {
                var t = new SceneObject("trigger" + i);
                // Eight columns by five rows; each box reaches from y -0.5 to 2.5, so it overlaps
                // the spheres resting below.
                t.Transform.Position = new Vector3((i % 8) * 3.6f + 1, 1, (i / 8) * 5.5f + 1);
                var c = t.AddComponent<BoxCollider>();
                c.Size = new Vector3(3, 3, 3);
                c.IsTrigger = true;
            }
        });
        _engine.Scenes.LoadNow("Bench");
        // Without this, resting spheres could fall asleep and the step would have little left to
        // do. The bare world gets the same setting.
        Physics3D.Of(_engine).World.AllowDeactivation = false;

        _bare = new World { Gravity = new Jitter2.LinearMath.JVector(0, -9.81f, 0), AllowDeactivation = false };
        var ground = _bare.CreateRigidBody();
        ground.Position = new Vector3(14, -0.5f, 14);
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < Side * Side; i++)
        {
            JBody b = _bare.CreateRigidBody();
            b.Position = SpherePosition(i);
            b.AddShape(new SphereShape(0.5f));
            // Comes after AddShape, which by default derives the mass from the shape and would
            // replace this value.
            b.SetMassInertia(1f);
        }

        for (int i = 0; i < 200; i++)
        {
            _engine.Step(GameTime.FixedStep);
            _bare.Step(GameTime.FixedStep, false);
        }
    }

    /// <summary>
    /// The false argument keeps Jitter2 on the calling thread. As the baseline, this method is what
    /// EngineStep's ratio is computed against.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _bare.Step(GameTime.FixedStep, false);

    [Benchmark]
    public void EngineStep() => _engine.Step(GameTime.FixedStep);

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _bare.Dispose();
    }
}
