using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Physics;

/// <summary>
/// The 3D physics world of an engine, made on first use (<see cref="Of"/>). Each physics step it places
/// bodies whose transforms were moved, steps the library world single-threaded, writes the poses back,
/// and reports trigger and contact events. Before drawing it sets interpolated poses for smooth motion.
/// Triggers are kept out of the solver and found by overlap queries after each step, so static triggers
/// hear kinematic bodies and sleeping bodies keep reporting stay. One world serves every loaded scene:
/// objects leave it when they are removed, so persistent objects carry over to the next scene.
/// </summary>
public sealed partial class Physics3D : IEngineModule, IDisposable, IBroadPhaseFilter, ITriggerOverlaps<Collider>
{
    readonly Engine _engine;
    readonly Layers _layers;
    readonly World _world;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _static = new();
    readonly PhysicsEventDispatcher<Collider> _events;
    // Working lists made big enough for a fight at the start, so that play never grows them.
    internal const int WorkingSize = 256;
    readonly List<Collider> _scratch = new(WorkingSize);
    readonly List<Collider> _moving = new();
    readonly List<Collider> _rebuild = new();
    readonly List<PendingContact> _contacts = new(WorkingSize);
    readonly HashSet<(ulong, ulong)> _contactKeys = new(WorkingSize);
    readonly Action<Arbiter> _onBeginCollide;

    Physics3D(Engine engine)
    {
        _engine = engine;
        _layers = engine.Layers;
        _world = new World { BroadPhaseFilter = this, Gravity = new JVector(0, -9.81f, 0) };
        WarmContactPool(_world);
        _onBeginCollide = OnBeginCollide;
        _events = new PhysicsEventDispatcher<Collider>(engine, this, OnEnter, OnStay, OnExit);
        _rayPre = RayPre;
        _rayPost = RayPost;
        engine.World.ComponentRemoved += OnComponentRemoved;
    }

    /// <summary>Contacts the library keeps made for reuse from the start: a packed fight's worth.</summary>
    const int WarmContacts = 256;

    /// <summary>
    /// The library makes a contact object the first time a world has more contacts at once than
    /// ever before, inside the step: a harvest's first Plantas or a level's first fight would
    /// allocate. Touching pairs of spheres far below everything, stepped once and removed, leave
    /// that many contacts (and the bodies' islands) in the world's pools for the game to reuse.
    /// </summary>
    static void WarmContactPool(World world)
    {
        var bodies = new Jitter2.Dynamics.RigidBody[WarmContacts * 2];
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = new JVector(i / 2 * 4, -100_000, i % 2 * 0.5f);
            b.AddShape(new SphereShape(0.5f));
            bodies[i] = b;
        }
        world.Step(GameTime.FixedStep, false);
        foreach (var b in bodies) world.Remove(b);
    }

    /// <summary>The physics world of <paramref name="engine"/>, made and plugged into its loop on first use.</summary>
    public static Physics3D Of(Engine engine) => engine.GetOrAddModule(e => new Physics3D(e));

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
        _steps++;
        SyncFromBodies();
        _events.Step();
        DeliverContacts();
    }

    public void BeforeDraw()
    {
        float a = _engine.Time.InterpolationAlpha;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ShowInterpolated(a);
    }

    void SyncToBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.Jb!;
            var t = b.Transform;
            bool place = false, turn = false;
            Vector3 position = default;
            Quaternion rotation = default;
            if (t.Version != b.SyncedVersion)
            {
                // Only what changed, and not what a move below replaces: each placement costs the
                // library a broad-phase update (a creature turned to face its slot moved nowhere).
                var at = t.Position;
                var turnedTo = t.Rotation;
                if (!(b.HasMoveTarget && !b.IsKinematic) && at != (Vector3)jb.Position) (place, position) = (true, at);
                if (!(b.HasRotateTarget && !b.IsKinematic) && turnedTo != (Quaternion)jb.Orientation) (turn, rotation) = (true, turnedTo);
                b.PlacedAtTransform();
                jb.SetActivationState(true);
            }
            if (!b.IsKinematic)
            {
                // A dynamic body's requested move is a placement.
                if (b.HasMoveTarget) (place, position) = (true, b.MoveTarget);
                if (b.HasRotateTarget) (turn, rotation) = (true, b.RotateTarget);
            }
            if (place || turn) Place(b, jb, place, position, turn, rotation);
            if (b.HasMoveTarget)
            {
                if (b.IsKinematic) jb.Velocity = (b.MoveTarget - (Vector3)jb.Position) / dt;
                jb.SetActivationState(true);
            }
            if (b.HasRotateTarget)
            {
                if (b.IsKinematic) jb.AngularVelocity = AngularVelocityBetween(jb.Orientation, b.RotateTarget, dt);
                jb.SetActivationState(true);
            }
        }
        for (int i = 0; i < _static.Count; i++)
        {
            var c = _static[i];
            if (!c.MovedSinceSync(out bool rescaled)) continue;
            if (rescaled) { _rebuild.Add(c); continue; }
            var t = c.Transform;
            c.Owner!.Position = t.Position;
            c.Owner.Orientation = t.Rotation;
            c.MarkSynced();
        }
        if (_rebuild.Count == 0) return;
        foreach (var c in _rebuild) Rebuild(c);
        _rebuild.Clear();
    }

    /// <summary>
    /// Places a body at <paramref name="position"/> and turns it to <paramref name="rotation"/>, where
    /// asked. Each of the library's pose setters takes the body's shapes out of the broad-phase tree
    /// and puts them back, about a microsecond a write. A body both moved and turned gets its new
    /// position written into its data and one setter call for the turn, so the tree sees the pose once.
    /// </summary>
    static void Place(RigidBody b, Jitter2.Dynamics.RigidBody jb, bool place, Vector3 position, bool turn, Quaternion rotation)
    {
        if (b.IsKinematic && jb.IsActive)
        {
            if (place) jb.Position = position;
            if (turn) Turn(b, jb, rotation);
            return;
        }
        if (place && turn) jb.Data.Position = position;
        else if (place) jb.Position = position;
        if (turn) jb.Orientation = rotation;
    }

    /// <summary>
    /// Turns a body to <paramref name="rotation"/>. A creature turned to face its way is written every
    /// step: a kinematic, awake body gets its turn written straight into its data, as nothing pushes
    /// it and its inertia plays no part, and the step's own broad phase refreshes its bounds, as it
    /// does for every awake body; others go through the library's setter.
    /// </summary>
    static void Turn(RigidBody b, Jitter2.Dynamics.RigidBody jb, Quaternion rotation)
    {
        if (b.IsKinematic && jb.IsActive) jb.Data.Orientation = rotation;
        else jb.Orientation = rotation;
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
                // The step's velocity took it there up to rounding; only a real miss is placed, as
                // each placement costs the library a broad-phase update.
                if (b.HasMoveTarget && Vector3.DistanceSquared(jb.Position, b.MoveTarget) > 1e-10f) jb.Position = b.MoveTarget;
                if (b.HasRotateTarget && jb.Orientation != (JQuaternion)b.RotateTarget) Turn(b, jb, b.RotateTarget);
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            b.HasMoveTarget = b.HasRotateTarget = false;
            b.AdvancePose();
            if (!moved && (!jb.IsActive || b.IsKinematic)) continue;
            b.Stepped(jb.Position, jb.Orientation);
        }
    }

    bool _disposed;

    public void Dispose()
    {
        _disposed = true;
        _world.Dispose();
    }
}
