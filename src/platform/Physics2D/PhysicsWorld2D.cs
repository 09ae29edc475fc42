using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Plantas.Platform;

/// <summary>
/// The 2D physics world of an engine, made on first use (<see cref="Of"/>), stepped with the engine's fixed
/// step. Triggers are sensors the solver ignores; their overlaps are found by queries after each step, so a
/// static sensor hears kinematic bodies and a sleeping body inside keeps reporting stay. Bodies and
/// colliders that come or go while the library world is busy are queued until the step is over.
/// </summary>
public sealed partial class PhysicsWorld2D : IEngineModule, IPairSink<Collider2D>
{
    const int Enter = 0, Stay = 1, Exit = 2;
    static readonly Comparison<Collider2D> s_byId = (a, b) => a.Id.CompareTo(b.Id);

    readonly Engine _engine;
    readonly AWorld _world;
    readonly List<RigidBody2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly List<Collider2D> _triggers = new();
    readonly List<Collider2D> _static = new();
    readonly List<Collider2D> _candidates = new();
    readonly List<Collider2D> _rebuild = new();
    readonly List<(Component item, bool add)> _deferred = new();
    readonly PairTracker<Collider2D> _pairs = new();
    readonly QueryReportFixtureDelegate _collect;
    Collider2D? _querying;

    PhysicsWorld2D(Engine engine)
    {
        _engine = engine;
        _world = new AWorld(new AVec(0, -9.81f));
        _collect = Collect;
        _rayReport = RayReport;
    }

    public static PhysicsWorld2D Of(Engine engine)
    {
        var m = engine.GetModule<PhysicsWorld2D>();
        if (m != null) return m;
        m = new PhysicsWorld2D(engine);
        engine.AddModule(m);
        return m;
    }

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
        FindTriggerPairs();
        _pairs.Deliver(this);
    }

    public void BeforeDraw()
    {
        float a = _engine.Time.InterpolationAlpha;
        foreach (var b in _bodies)
        {
            var t = b.Transform;
            if (t.Version != b.SyncedVersion || (b.PrevPosition == b.CurrPosition && b.PrevRotation == b.CurrRotation))
            {
                t.ClearRenderPose();
                continue;
            }
            t.SetRenderPose(Vector3.Lerp(b.PrevPosition, b.CurrPosition, a), Quaternion.Slerp(b.PrevRotation, b.CurrRotation, a));
        }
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
                b.PrevPosition = b.CurrPosition = p;
                b.PrevRotation = b.CurrRotation = t.Rotation;
                b.SyncedVersion = t.Version;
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
            var t = c.Transform;
            if (PhysicsLayers.Of(c.Object) != c.SyncedLayer) SetCategories(c);
            if (t.Version == c.SyncedVersion) continue;
            if (t.LossyScale != c.SyncedScale) { _rebuild.Add(c); continue; }
            var p = t.Position;
            c.Owner!.SetTransform(new AVec(p.X, p.Y), AngleOf(t.Rotation));
            c.SyncedVersion = t.Version;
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
            b.PrevPosition = b.CurrPosition;
            b.PrevRotation = b.CurrRotation;
            if (!moved && (!ab.Awake || b.BodyType == RigidBodyType2D.Static)) continue;
            var t = b.Transform;
            var pos = t.Position;
            var np = new Vector3(ab.Position.X, ab.Position.Y, pos.Z);
            float angle = ab.Rotation;
            var rot = t.Rotation;
            if (angle != b.SyncedAngle)
                rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - b.SyncedAngle) * rot);
            b.SyncedAngle = angle;
            b.CurrPosition = np;
            b.CurrRotation = rot;
            t.SetPositionAndRotation(np, rot);
            b.SyncedVersion = t.Version;
        }
    }

    // ---- bodies and colliders coming and going ----

    internal void Add(RigidBody2D b)
    {
        if (b.Module != null) return;
        b.Module = this;
        if (_world.IsLocked) { _deferred.Add((b, true)); return; }
        AddNow(b);
    }

    internal void Remove(RigidBody2D b)
    {
        if (b.Module != this) return;
        if (_world.IsLocked) { _deferred.Add((b, false)); return; }
        RemoveNow(b);
    }

    internal void Add(Collider2D c)
    {
        if (c.Module != null) return;
        c.Module = this;
        if (_world.IsLocked) { _deferred.Add((c, true)); return; }
        AddNow(c);
    }

    internal void Remove(Collider2D c)
    {
        if (c.Module != this) return;
        if (_world.IsLocked) { _deferred.Add((c, false)); return; }
        RemoveNow(c);
    }

    internal void Rebuild(Collider2D c)
    {
        if (c.Module != this || !_colliders.Contains(c)) return;
        if (_world.IsLocked) { _deferred.Add((c, false)); _deferred.Add((c, true)); return; }
        Detach(c);
        _triggers.Remove(c);
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c, FindBody(c));
    }

    void ApplyDeferred()
    {
        for (int i = 0; i < _deferred.Count; i++)
        {
            var (item, add) = _deferred[i];
            switch (item)
            {
                case RigidBody2D b when add: AddNow(b); break;
                case RigidBody2D b: RemoveNow(b); break;
                case Collider2D c when add: AddNow(c); break;
                case Collider2D c: RemoveNow(c); break;
            }
        }
        _deferred.Clear();
    }

    void AddNow(RigidBody2D b)
    {
        if (_bodies.Contains(b)) return;
        var t = b.Transform;
        var p = t.Position;
        b.SyncedAngle = AngleOf(t.Rotation);
        var ab = _world.CreateBody(new AVec(p.X, p.Y), b.SyncedAngle, RigidBody2D.ToLibrary(b.BodyType));
        b.Configure(ab);
        b.PrevPosition = b.CurrPosition = p;
        b.PrevRotation = b.CurrRotation = t.Rotation;
        b.SyncedVersion = t.Version;
        _bodies.Add(b);
        b.ApplyMass();

        var mine = new List<Collider2D>();
        b.Object.GetComponentsInChildren(mine);
        foreach (var c in mine)
        {
            if (c.Module != this || !_colliders.Contains(c) || FindBody(c) != b) continue;
            Detach(c);
            Attach(c, b);
        }
    }

    void RemoveNow(RigidBody2D b)
    {
        if (!_bodies.Remove(b)) { b.Module = null; return; }
        var moving = new List<Collider2D>(b.Colliders);
        foreach (var c in moving) Detach(c);
        var ab = b.Ab!;
        b.Release();
        _world.Remove(ab);
        b.Module = null;
        b.Transform.ClearRenderPose();
        foreach (var c in moving) Attach(c, FindBody(c));
    }

    void AddNow(Collider2D c)
    {
        if (_colliders.Contains(c)) return;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c, FindBody(c));
    }

    void RemoveNow(Collider2D c)
    {
        Detach(c);
        _colliders.Remove(c);
        _triggers.Remove(c);
        c.Module = null;
    }

    RigidBody2D? FindBody(Collider2D c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
            foreach (var comp in o.ComponentList)
                if (comp is RigidBody2D rb && rb.Ab != null && rb.Module == this) return rb;
        return null;
    }

    void Attach(Collider2D c, RigidBody2D? body)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var offset = new Vector2(c.Offset.X * scale.X, c.Offset.Y * scale.Y);
        ABody owner;
        Vector2 center;
        float angle;
        if (body == null)
        {
            var p = t.Position;
            owner = _world.CreateBody(new AVec(p.X, p.Y), AngleOf(t.Rotation), BodyType.Static);
            owner.Tag = c;
            center = offset;
            angle = 0;
            _static.Add(c);
        }
        else
        {
            owner = body.Ab!;
            var world = t.TransformPoint(new Vector3(c.Offset, 0));
            var bp = body.Transform.Position;
            float bodyAngle = AngleOf(body.Transform.Rotation);
            float cos = MathF.Cos(-bodyAngle), sin = MathF.Sin(-bodyAngle);
            var d = new Vector2(world.X - bp.X, world.Y - bp.Y);
            center = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            angle = AngleOf(t.Rotation) - bodyAngle;
            body.Colliders.Add(c);
        }
        var fixture = owner.CreateFixture(c.CreateShape(scale, center, angle));
        fixture.Tag = c;
        fixture.IsSensor = c.IsTrigger;
        c.Body = body;
        c.Owner = owner;
        c.Fixture = fixture;
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
        SetCategories(c);
        body?.ApplyMass();
        owner.Awake = true;
    }

    static void SetCategories(Collider2D c)
    {
        int layer = PhysicsLayers.Of(c.Object);
        c.SyncedLayer = layer;
        if (c.Fixture == null) return;
        uint collides = 0;
        for (int i = 0; i < 32; i++)
            if (Layers.Collide(layer, i)) collides |= 1u << i;
        c.Fixture.CollisionCategories = (Category)(int)(1u << layer);
        // Triggers take no part in the solver: their overlaps come from queries.
        c.Fixture.CollidesWith = c.IsTrigger ? Category.None : (Category)(int)collides;
    }

    void Detach(Collider2D c)
    {
        if (c.Fixture == null || c.Owner == null) return;
        if (c.Body == null)
        {
            _world.Remove(c.Owner);
            _static.Remove(c);
        }
        else
        {
            c.Owner.Remove(c.Fixture);
            c.Body.Colliders.Remove(c);
            c.Body.ApplyMass();
            c.Owner.Awake = true;
        }
        c.Fixture = null;
        c.Owner = null;
        c.Body = null;
    }

    // ---- triggers ----

    bool Collect(Fixture f)
    {
        if (f.Tag is Collider2D o && Pairs(_querying!, o)) _candidates.Add(o);
        return true;
    }

    void FindTriggerPairs()
    {
        _pairs.Begin();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var f = t.Fixture;
            if (f == null) continue;
            t.Owner!.GetTransform(out ATransform xf);
            f.Shape.ComputeAABB(out AABB box, ref xf, 0);
            _candidates.Clear();
            _querying = t;
            _world.QueryAABB(_collect, ref box);
            _querying = null;
            if (_candidates.Count > 1) _candidates.Sort(s_byId);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                if (k > 0 && _candidates[k - 1] == o) continue;
                o.Owner!.GetTransform(out ATransform xo);
                if (ACollision.TestOverlap(f.Shape, 0, o.Fixture!.Shape, 0, ref xf, ref xo))
                    _pairs.Add(PairTracker<Collider2D>.KeyOf(t.Id, o.Id), t, o);
            }
        }
    }

    static bool Pairs(Collider2D trigger, Collider2D other)
    {
        if (other == trigger || other.Owner == trigger.Owner || other.Fixture == null) return false;
        if (trigger.Body == null && other.Body == null) return false;
        if (other.IsTrigger && other.Id < trigger.Id) return false;
        return PhysicsLayers.Collide(trigger.Object, other.Object);
    }

    void IPairSink<Collider2D>.Enter(Collider2D a, Collider2D b) => SendPair(Enter, a, b);
    void IPairSink<Collider2D>.Stay(Collider2D a, Collider2D b) => SendPair(Stay, a, b);
    void IPairSink<Collider2D>.Exit(Collider2D a, Collider2D b) => SendPair(Exit, a, b);

    void SendPair(int kind, Collider2D a, Collider2D b)
    {
        var aBody = a.Body?.Object;
        var bBody = b.Body?.Object;
        Send(a.Object, kind, b);
        if (aBody != null && aBody != a.Object) Send(aBody, kind, b);
        Send(b.Object, kind, a);
        if (bBody != null && bBody != b.Object) Send(bBody, kind, a);
    }

    void Send(SceneObject o, int kind, Collider2D other)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Enter: (c as ITriggerEnter2D)?.OnTriggerEnter2D(other); break;
                    case Stay: (c as ITriggerStay2D)?.OnTriggerStay2D(other); break;
                    default: (c as ITriggerExit2D)?.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { _engine.ReportException(e, c); }
        }
    }
}
