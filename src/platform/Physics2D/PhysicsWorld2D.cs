using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Plantas.Platform.Physics2D;

/// <summary>
/// The 2D physics world of an engine, made on first use (<see cref="Of"/>), stepped with the engine's fixed
/// step. Triggers are sensors the solver ignores; their overlaps are found by queries after each step, so a
/// static sensor hears kinematic bodies and a sleeping body inside keeps reporting stay. Bodies and
/// colliders that come or go while the library world is busy are queued until the step is over.
/// </summary>
public sealed partial class PhysicsWorld2D : IEngineModule, ITriggerOverlaps<Collider2D>
{
    readonly Engine _engine;
    readonly Layers _layers;
    readonly AWorld _world;
    readonly List<RigidBody2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly List<Collider2D> _static = new();
    readonly List<Collider2D> _rebuild = new();
    readonly List<(Component item, bool add)> _deferred = new();
    readonly PhysicsEventDispatcher<Collider2D> _events;
    readonly QueryReportFixtureDelegate _collect;

    PhysicsWorld2D(Engine engine)
    {
        _engine = engine;
        _layers = engine.Layers;
        _world = new AWorld(new AVec(0, -9.81f));
        _collect = Collect;
        _events = new PhysicsEventDispatcher<Collider2D>(engine, this, OnEnter, OnStay, OnExit);
        _rayReport = RayReport;
    }

    /// <summary>The 2D physics world of <paramref name="engine"/>, made and plugged into its loop on first use.</summary>
    public static PhysicsWorld2D Of(Engine engine) => engine.GetOrAddModule(e => new PhysicsWorld2D(e));

    /// <summary>Whether ray and box casts report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector2 Gravity
    {
        get => new(_world.Gravity.X, _world.Gravity.Y);
        set => _world.Gravity = new AVec(value.X, value.Y);
    }

    public int BodyCount => _bodies.Count;

    // ---- the step ----

    public void PhysicsStep(float dt)
    {
        SyncToBodies(dt);
        _world.Step(dt);
        SyncFromBodies();
        ApplyDeferred();
        _events.Step();
    }

    public void BeforeDraw()
    {
        float a = _engine.Time.InterpolationAlpha;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ShowInterpolated(a);
    }

    /// <summary>The turn about z of a rotation: the angle of its x axis in the x–y plane, in radians.</summary>
    internal static float AngleOf(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    void SyncToBodies(float dt)
    {
        var g = _world.Gravity;
        foreach (var b in _bodies)
        {
            var ab = b.Ab!;
            var t = b.Transform;
            if (t.Version != b.SyncedVersion)
            {
                var p = t.Position;
                b.SyncedAngle = AngleOf(t.Rotation);
                ab.SetTransform(new AVec(p.X, p.Y), b.SyncedAngle);
                ab.Awake = true;
                b.PlacedAtTransform();
            }
            if (b.HasMoveTarget)
            {
                var target = new AVec(b.MoveTarget.X, b.MoveTarget.Y);
                if (b.BodyType == RigidBodyType2D.Kinematic) ab.LinearVelocity = (target - ab.Position) / dt;
                else ab.SetTransform(target, ab.Rotation);
                ab.Awake = true;
            }
            if (b.BodyType == RigidBodyType2D.Dynamic && b.GravityScale != 1f && b.GravityScale != 0f)
                ab.ApplyForce(g * (b.GravityScale * ab.Mass));
            var frozen = b.Constraints;
            if ((frozen & RigidBodyConstraints2D.FreezePosition) != 0)
            {
                var v = ab.LinearVelocity;
                if ((frozen & RigidBodyConstraints2D.FreezePositionX) != 0) v.X = 0;
                if ((frozen & RigidBodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
                ab.LinearVelocity = v;
                b.HeldPosition = new Vector2(ab.Position.X, ab.Position.Y);
            }
        }
        foreach (var c in _static)
        {
            if (PhysicsLayers.Of(c.Object) != c.SyncedLayer) SetCategories(c);
            if (!c.MovedSinceSync(out bool rescaled)) continue;
            if (rescaled) { _rebuild.Add(c); continue; }
            var t = c.Transform;
            var p = t.Position;
            c.Owner!.SetTransform(new AVec(p.X, p.Y), AngleOf(t.Rotation));
            c.MarkSynced();
        }
        foreach (var c in _colliders)
            if (c.Body != null && PhysicsLayers.Of(c.Object) != c.SyncedLayer) SetCategories(c);
        if (_rebuild.Count == 0) return;
        foreach (var c in _rebuild) Rebuild(c);
        _rebuild.Clear();
    }

    void SyncFromBodies()
    {
        foreach (var b in _bodies)
        {
            var ab = b.Ab!;
            bool moved = b.HasMoveTarget;
            if (moved && b.BodyType == RigidBodyType2D.Kinematic)
            {
                ab.SetTransform(new AVec(b.MoveTarget.X, b.MoveTarget.Y), ab.Rotation);
                ab.LinearVelocity = AVec.Zero;
            }
            b.HasMoveTarget = false;
            var frozen = b.Constraints & RigidBodyConstraints2D.FreezePosition;
            if (frozen != 0)
            {
                var p = ab.Position;
                if ((frozen & RigidBodyConstraints2D.FreezePositionX) != 0) p.X = b.HeldPosition.X;
                if ((frozen & RigidBodyConstraints2D.FreezePositionY) != 0) p.Y = b.HeldPosition.Y;
                if (p != ab.Position) ab.SetTransform(p, ab.Rotation);
            }
            b.AdvancePose();
            if (!moved && (!ab.Awake || b.BodyType == RigidBodyType2D.Static)) continue;
            var t = b.Transform;
            var pos = t.Position;
            var np = new Vector3(ab.Position.X, ab.Position.Y, pos.Z);
            float angle = ab.Rotation;
            var rot = t.Rotation;
            if (angle != b.SyncedAngle)
                rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - b.SyncedAngle) * rot);
            b.SyncedAngle = angle;
            b.Stepped(np, rot);
        }
    }
}
