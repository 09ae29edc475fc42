using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Plantas.Platform;

/// <summary>
/// The 3D physics world of an engine, made on first use (<see cref="Of"/>). Each physics step it places
/// bodies whose transforms were moved, steps the library world single-threaded, writes the poses back,
/// and reports trigger and contact events. Before drawing it sets interpolated poses for smooth motion.
/// Triggers are kept out of the solver and found by overlap queries after each step, so static triggers
/// hear kinematic bodies and sleeping bodies keep reporting stay. One world serves every loaded scene:
/// objects leave it when they are removed, so persistent objects carry over to the next scene.
/// </summary>
public sealed partial class Physics3D : IEngineModule, IDisposable, IBroadPhaseFilter, IPairSink<Collider>
{
    const int Enter = 0, Stay = 1, Exit = 2;
    static readonly Comparison<Collider> s_byId = (a, b) => a.Id.CompareTo(b.Id);

    readonly Engine _engine;
    readonly World _world;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _triggers = new();
    readonly List<Collider> _static = new();
    readonly Dictionary<RigidBodyShape, Collider> _byShape = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ulong, Collider> _byShapeId = new();
    readonly PairTracker<Collider> _pairs = new();
    readonly List<IDynamicTreeProxy> _hits = new();
    readonly List<Collider> _candidates = new();
    readonly List<Collider> _scratch = new();
    readonly List<Collider> _rebuild = new();
    readonly List<PendingContact> _contacts = new();
    readonly HashSet<(ulong, ulong)> _contactKeys = new();
    readonly Action<Arbiter> _onBeginCollide;

    Physics3D(Engine engine)
    {
        _engine = engine;
        _world = new World { BroadPhaseFilter = this, Gravity = new JVector(0, -9.81f, 0) };
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>The physics world of <paramref name="engine"/>, made and plugged into its loop on first use.</summary>
    public static Physics3D Of(Engine engine)
    {
        var m = engine.GetModule<Physics3D>();
        if (m != null) return m;
        m = new Physics3D(engine);
        engine.AddModule(m);
        return m;
    }

    /// <summary>Whether ray casts and overlap queries report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>The library world, for measurements.</summary>
    internal World World => _world;

    // ---- the step ----

    public void PhysicsStep(float dt)
    {
        SyncToBodies(dt);
        _contacts.Clear();
        _contactKeys.Clear();
        _world.Step(dt, false);
        SyncFromBodies();
        FindTriggerPairs();
        _pairs.Deliver(this);
        DeliverContacts();
    }

    public void BeforeDraw()
    {
        float a = _engine.Time.InterpolationAlpha;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            if (t.Version != b.SyncedVersion || (b.PrevPosition == b.CurrPosition && b.PrevRotation == b.CurrRotation))
            {
                t.ClearRenderPose();
                continue;
            }
            t.SetRenderPose(Vector3.Lerp(b.PrevPosition, b.CurrPosition, a), Quaternion.Slerp(b.PrevRotation, b.CurrRotation, a));
        }
    }

    void SyncToBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.Jb!;
            var t = b.Transform;
            if (t.Version != b.SyncedVersion)
            {
                jb.Position = t.Position;
                jb.Orientation = t.Rotation;
                b.PrevPosition = b.CurrPosition = t.Position;
                b.PrevRotation = b.CurrRotation = t.Rotation;
                b.SyncedVersion = t.Version;
                jb.SetActivationState(true);
            }
            if (b.HasMoveTarget)
            {
                if (b.IsKinematic) jb.Velocity = (b.MoveTarget - (Vector3)jb.Position) / dt;
                else jb.Position = b.MoveTarget;
                jb.SetActivationState(true);
            }
            if (b.HasRotateTarget)
            {
                if (b.IsKinematic) jb.AngularVelocity = AngularVelocityBetween(jb.Orientation, b.RotateTarget, dt);
                else jb.Orientation = b.RotateTarget;
                jb.SetActivationState(true);
            }
        }
        for (int i = 0; i < _static.Count; i++)
        {
            var c = _static[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            if (t.LossyScale != c.SyncedScale) { _rebuild.Add(c); continue; }
            c.Owner!.Position = t.Position;
            c.Owner.Orientation = t.Rotation;
            c.SyncedVersion = t.Version;
        }
        if (_rebuild.Count == 0) return;
        foreach (var c in _rebuild) Rebuild(c);
        _rebuild.Clear();
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var q = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (q.W < 0) q = -q;
        float s = MathF.Sqrt(MathF.Max(0, 1 - q.W * q.W));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2 * MathF.Acos(Math.Clamp(q.W, -1, 1));
        return new Vector3(q.X, q.Y, q.Z) / s * (angle / dt);
    }

    void SyncFromBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.Jb!;
            bool moved = b.HasMoveTarget || b.HasRotateTarget;
            if (moved && b.IsKinematic)
            {
                if (b.HasMoveTarget) jb.Position = b.MoveTarget;
                if (b.HasRotateTarget) jb.Orientation = b.RotateTarget;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            b.HasMoveTarget = b.HasRotateTarget = false;
            b.PrevPosition = b.CurrPosition;
            b.PrevRotation = b.CurrRotation;
            if (!moved && (!jb.IsActive || b.IsKinematic)) continue;
            Vector3 p = jb.Position;
            Quaternion r = jb.Orientation;
            b.CurrPosition = p;
            b.CurrRotation = r;
            b.Transform.SetPositionAndRotation(p, r);
            b.SyncedVersion = b.Transform.Version;
        }
    }

    // ---- bodies and colliders coming and going ----

    internal void Add(RigidBody b)
    {
        if (b.Module != null) return;
        b.Module = this;
        var t = b.Transform;
        var jb = _world.CreateRigidBody();
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.Tag = b;
        jb.BeginCollide += _onBeginCollide;
        b.Configure(jb);
        b.PrevPosition = b.CurrPosition = t.Position;
        b.PrevRotation = b.CurrRotation = t.Rotation;
        b.SyncedVersion = t.Version;
        _bodies.Add(b);

        _scratch.Clear();
        b.Object.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (c.Module != this || FindBody(c) != b) continue;
            Detach(c);
            Attach(c, b);
        }
        _scratch.Clear();
    }

    internal void Remove(RigidBody b)
    {
        if (b.Module != this) return;
        var moving = new List<Collider>(b.Colliders);
        foreach (var c in moving) Detach(c);
        var jb = b.Jb!;
        b.Release();
        _world.Remove(jb);
        b.Module = null;
        _bodies.Remove(b);
        b.Transform.ClearRenderPose();
        foreach (var c in moving) Attach(c, FindBody(c));
    }

    internal void Add(Collider c)
    {
        if (c.Module != null) return;
        c.Module = this;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c, FindBody(c));
    }

    internal void Remove(Collider c)
    {
        if (c.Module != this) return;
        Detach(c);
        _colliders.Remove(c);
        _triggers.Remove(c);
        c.Module = null;
    }

    /// <summary>Makes a collider's shape again after a change of size, trigger flag or scale.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.Module != this) return;
        Detach(c);
        _triggers.Remove(c);
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c, FindBody(c));
    }

    RigidBody? FindBody(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
            foreach (var comp in o.ComponentList)
                if (comp is RigidBody rb && rb.Module == this) return rb;
        return null;
    }

    void Attach(Collider c, RigidBody? body)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var shape = c.CreateShape(scale);
        JBody owner;
        if (body == null)
        {
            owner = _world.CreateRigidBody();
            owner.Position = t.Position;
            owner.Orientation = t.Rotation;
            owner.MotionType = MotionType.Static;
            owner.Tag = c;
            owner.BeginCollide += _onBeginCollide;
            shape = Place(shape, c.Center * scale, c.AxisRotation);
            owner.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _static.Add(c);
        }
        else
        {
            owner = body.Jb!;
            var bt = body.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
            shape = Place(shape, offset, Quaternion.Normalize(inv * t.Rotation * c.AxisRotation));
            owner.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.SetMassInertia(body.Mass);
            owner.SetActivationState(true);
            body.Colliders.Add(c);
        }
        c.Body = body;
        c.Owner = owner;
        c.Shape = shape;
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
        _byShape[shape] = c;
        _byShapeId[shape.ShapeId] = c;
    }

    void Detach(Collider c)
    {
        if (c.Shape == null || c.Owner == null) return;
        _byShape.Remove(c.Shape);
        _byShapeId.Remove(c.Shape.ShapeId);
        if (c.Body == null)
        {
            _world.Remove(c.Owner);
            _static.Remove(c);
        }
        else
        {
            c.Owner.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Owner.SetMassInertia(c.Body.Mass);
            c.Owner.SetActivationState(true);
            c.Body.Colliders.Remove(c);
        }
        c.Shape = null;
        c.Owner = null;
        c.Body = null;
    }

    static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1) > 1e-6f;
        if (offset.LengthSquared() < 1e-12f && !turned) return shape;
        return new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation));
    }

    // ---- triggers ----

    void FindTriggerPairs()
    {
        _pairs.Begin();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Shape == null) continue;
            _hits.Clear();
            _world.DynamicTree.Query(_hits, t.Shape.WorldBoundingBox);
            _candidates.Clear();
            for (int h = 0; h < _hits.Count; h++)
                if (_hits[h] is RigidBodyShape s && _byShape.TryGetValue(s, out var o) && Pairs(t, o)) _candidates.Add(o);
            if (_candidates.Count > 1) _candidates.Sort(s_byId);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                var ta = t.Owner!;
                var ob = o.Owner!;
                if (NarrowPhase.Overlap(t.Shape, o.Shape!, ta.Orientation, ob.Orientation, ta.Position, ob.Position))
                    _pairs.Add(PairTracker<Collider>.KeyOf(t.Id, o.Id), t, o);
            }
        }
    }

    static bool Pairs(Collider trigger, Collider other)
    {
        if (other == trigger || other.Owner == trigger.Owner) return false;
        if (trigger.Body == null && other.Body == null) return false;
        if (other.IsTrigger && other.Id < trigger.Id) return false;
        return PhysicsLayers.Collide(trigger.Object, other.Object);
    }

    void IPairSink<Collider>.Enter(Collider a, Collider b) => SendPair(Enter, a, b);
    void IPairSink<Collider>.Stay(Collider a, Collider b) => SendPair(Stay, a, b);
    void IPairSink<Collider>.Exit(Collider a, Collider b) => SendPair(Exit, a, b);

    void SendPair(int kind, Collider a, Collider b)
    {
        var aBody = a.Body?.Object;
        var bBody = b.Body?.Object;
        Send(a.Object, kind, b);
        if (aBody != null && aBody != a.Object) Send(aBody, kind, b);
        Send(b.Object, kind, a);
        if (bBody != null && bBody != b.Object) Send(bBody, kind, a);
    }

    void Send(SceneObject o, int kind, Collider other)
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
                    case Enter: (c as ITriggerEnter)?.OnTriggerEnter(other); break;
                    case Stay: (c as ITriggerStay)?.OnTriggerStay(other); break;
                    default: (c as ITriggerExit)?.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { _engine.ReportException(e, c); }
        }
    }

    // ---- contacts ----

    struct PendingContact
    {
        public Collider A, B;
        public Vector3 VelocityA, VelocityB;
        public int Count;
        public Vector3 P0, P1, P2, P3;
        public Vector3 N0, N1, N2, N3;
    }

    void OnBeginCollide(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        if (!_contactKeys.Add((cd.Key.Key1, cd.Key.Key2))) return;
        if (!_byShapeId.TryGetValue(cd.Key.Key1, out var c1) || !_byShapeId.TryGetValue(cd.Key.Key2, out var c2)) return;
        var a = c1.Owner == arb.Body1 ? c1 : c2;
        var b = a == c1 ? c2 : c1;
        var pc = new PendingContact { A = a, B = b, VelocityA = arb.Body1.Velocity, VelocityB = arb.Body2.Velocity };
        Vector3 origin = arb.Body1.Position;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var p = origin + (Vector3)c.RelativePosition1;
            Vector3 n = c.Normal;
            switch (pc.Count++)
            {
                case 0: pc.P0 = p; pc.N0 = n; break;
                case 1: pc.P1 = p; pc.N1 = n; break;
                case 2: pc.P2 = p; pc.N2 = n; break;
                default: pc.P3 = p; pc.N3 = n; break;
            }
        }
        if (pc.Count > 0) _contacts.Add(pc);
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    void DeliverContacts()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            var pc = _contacts[i];
            // Body1's side sees normals pointing back at it; Body2's side sees them as they are.
            if (WantsContacts(pc.A)) SendContact(pc.A, new Collision(pc.B, Points(pc, -1), pc.VelocityB - pc.VelocityA));
            if (WantsContacts(pc.B)) SendContact(pc.B, new Collision(pc.A, Points(pc, 1), pc.VelocityA - pc.VelocityB));
        }
        _contacts.Clear();
    }

    static ContactPoint[] Points(in PendingContact pc, float sign)
    {
        var pts = new ContactPoint[pc.Count];
        for (int i = 0; i < pc.Count; i++)
            pts[i] = i switch
            {
                0 => new ContactPoint(pc.P0, pc.N0 * sign),
                1 => new ContactPoint(pc.P1, pc.N1 * sign),
                2 => new ContactPoint(pc.P2, pc.N2 * sign),
                _ => new ContactPoint(pc.P3, pc.N3 * sign),
            };
        return pts;
    }

    static bool WantsContacts(Collider c)
    {
        if (Wants(c.Object)) return true;
        var bo = c.Body?.Object;
        return bo != null && bo != c.Object && Wants(bo);
    }

    static bool Wants(SceneObject o)
    {
        foreach (var comp in o.ComponentList)
            if (comp is ICollisionEnter && comp.IsActiveAndEnabled) return true;
        return false;
    }

    void SendContact(Collider self, Collision collision)
    {
        SendContact(self.Object, collision);
        var bo = self.Body?.Object;
        if (bo != null && bo != self.Object) SendContact(bo, collision);
    }

    void SendContact(SceneObject o, Collision collision)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not ICollisionEnter h || !c.IsActiveAndEnabled) continue;
            try { h.OnCollisionEnter(collision); }
            catch (Exception e) { _engine.ReportException(e, c); }
        }
    }

    // Solid pairs only: triggers never get contacts, and the layer matrix decides the rest.
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!_byShape.TryGetValue(sa, out var a) || !_byShape.TryGetValue(sb, out var b)) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return PhysicsLayers.Collide(a.Object, b.Object);
    }

    public void Dispose() => _world.Dispose();
}
