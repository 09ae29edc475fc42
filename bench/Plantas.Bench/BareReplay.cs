using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Plantas.Platform.Physics.RigidBody;

namespace Plantas.Bench;

/// <summary>
/// The bare counterpart of a game benchmark: a Jitter2 world of its own holding copies of the engine's
/// bodies and solid shapes as they stand (poses, motion, velocities, damping, gravity, sleep), pairs
/// filtered by the same layer rule, and a recording of how the engine drove them, step by step.
/// <see cref="Replay"/> does what a program using the library alone would do to move the same bodies
/// the same way: where the engine placed a body between two steps it places the copy, where the
/// engine set a velocity it sets the copy's, and then it steps. Triggers are left out: the library has
/// none, and finding their overlaps is the engine's own work.
/// </summary>
internal sealed class BareReplay : IDisposable
{
    readonly World _source;
    readonly World _world;
    readonly JBody[] _sources;
    readonly JBody[] _copies;
    readonly Pose[] _start;
    readonly Pose[] _lastEnd;
    readonly List<Pose> _steps = new();
    readonly World.WorldStep _beforeStep, _afterStep;
    readonly int _sourceCount;
    bool _recorded;

    /// <summary>What the engine handed the library for one body before one step, and which of it the engine wrote.</summary>
    struct Pose
    {
        public JVector Position, Velocity, Spin;
        public JQuaternion Orientation;
        public Written Written;
        public bool Active;
    }

    [Flags]
    enum Written : byte { None = 0, Position = 1, Orientation = 2, Velocity = 4, Spin = 8 }

    BareReplay(Engine engine)
    {
        _source = Physics3D.Of(engine).World;
        _sourceCount = _source.RigidBodies.Count;
        _world = new World
        {
            Gravity = _source.Gravity,
            AllowDeactivation = _source.AllowDeactivation,
            SubstepCount = _source.SubstepCount,
            SolverIterations = _source.SolverIterations,
            BroadPhaseFilter = new LayerFilter(engine.Layers),
        };
        var sources = new List<JBody>();
        var copies = new List<JBody>();
        foreach (var jb in _source.RigidBodies)
        {
            if (jb == _source.NullBody || !jb.Shapes.Any(s => !IsTrigger(s))) continue;
            var b = _world.CreateRigidBody();
            b.Position = jb.Position;
            b.Orientation = jb.Orientation;
            foreach (var s in jb.Shapes)
                if (!IsTrigger(s)) b.AddShape(Copy(s), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(jb.Mass);
            b.MotionType = jb.MotionType;
            b.AffectedByGravity = jb.AffectedByGravity;
            b.Damping = jb.Damping;
            b.AllowedMotion = jb.AllowedMotion;
            b.Friction = jb.Friction;
            b.Restitution = jb.Restitution;
            b.Tag = LayerOf(jb);
            sources.Add(jb);
            copies.Add(b);
        }
        _sources = sources.ToArray();
        _copies = copies.ToArray();
        _start = new Pose[_sources.Length];
        _lastEnd = new Pose[_sources.Length];
        for (int i = 0; i < _sources.Length; i++) _start[i] = Read(_sources[i]);
        _beforeStep = _ => BeforeStep();
        _afterStep = _ => AfterStep();
        Reset();
    }

    /// <summary>Copies the engine's bodies as they stand now and records how <paramref name="play"/> drives them.</summary>
    public static BareReplay Record(Engine engine, Action play)
    {
        var replay = new BareReplay(engine);
        replay._source.PreStep += replay._beforeStep;
        replay._source.PostStep += replay._afterStep;
        try { play(); }
        finally
        {
            replay._source.PreStep -= replay._beforeStep;
            replay._source.PostStep -= replay._afterStep;
        }
        if (replay.Steps == 0) throw new InvalidOperationException("the engine made no physics step while recording");
        return replay;
    }

    /// <summary>The recorded physics steps.</summary>
    public int Steps => _steps.Count / Math.Max(1, _sources.Length);

    /// <summary>How many placements and velocity changes the recording holds, per step.</summary>
    public string Writes()
    {
        int pos = 0, rot = 0, vel = 0;
        foreach (var p in _steps)
        {
            if ((p.Written & Written.Position) != 0) pos++;
            if ((p.Written & Written.Orientation) != 0) rot++;
            if ((p.Written & (Written.Velocity | Written.Spin)) != 0) vel++;
        }
        float n = Math.Max(1, Steps);
        return $"per step {pos / n:F1} positions, {rot / n:F1} orientations, {vel / n:F1} velocities written";
    }

    /// <summary>Bodies in the bare world.</summary>
    public int Bodies => _copies.Length;

    public World World => _world;

    /// <summary>Puts every copy back where the recording started, then moves them through every recorded step.</summary>
    public void Replay()
    {
        Reset();
        int n = _copies.Length;
        int at = 0;
        for (int step = 0, steps = Steps; step < steps; step++)
        {
            for (int i = 0; i < n; i++, at++)
            {
                var p = _steps[at];
                if (p.Written == Written.None) continue;
                var b = _copies[i];
                if ((p.Written & Written.Position) != 0) b.Position = p.Position;
                if ((p.Written & Written.Orientation) != 0) b.Orientation = p.Orientation;
                if ((p.Written & Written.Velocity) != 0) b.Velocity = p.Velocity;
                if ((p.Written & Written.Spin) != 0) b.AngularVelocity = p.Spin;
            }
            _world.Step(GameTime.FixedStep, false);
        }
    }

    void Reset()
    {
        for (int i = 0; i < _copies.Length; i++)
        {
            var b = _copies[i];
            var p = _start[i];
            b.Position = p.Position;
            b.Orientation = p.Orientation;
            if (b.MotionType == MotionType.Static) continue;
            b.Velocity = p.Velocity;
            b.AngularVelocity = p.Spin;
            b.SetActivationState(p.Active);
        }
    }

    void BeforeStep()
    {
        if (_source.RigidBodies.Count != _sourceCount) throw new InvalidOperationException("bodies came or went while recording");
        for (int i = 0; i < _sources.Length; i++)
        {
            var now = Read(_sources[i]);
            var before = _recorded ? _lastEnd[i] : now;
            var w = Written.None;
            if (now.Position != before.Position) w |= Written.Position;
            if (now.Orientation != before.Orientation) w |= Written.Orientation;
            if (_sources[i].MotionType != MotionType.Static)
            {
                if (now.Velocity != before.Velocity) w |= Written.Velocity;
                if (now.Spin != before.Spin) w |= Written.Spin;
            }
            now.Written = w;
            _steps.Add(now);
        }
    }

    void AfterStep()
    {
        for (int i = 0; i < _sources.Length; i++) _lastEnd[i] = Read(_sources[i]);
        _recorded = true;
    }

    static Pose Read(JBody b) => new()
    {
        Position = b.Position,
        Orientation = b.Orientation,
        Velocity = b.Velocity,
        Spin = b.AngularVelocity,
        Active = b.IsActive,
    };

    static bool IsTrigger(RigidBodyShape s) => s.RigidBody?.Tag switch
    {
        RigidBody rb => rb.Colliders.Any(c => c.IsTrigger && c.Shape == s),
        Collider c => c.IsTrigger,
        _ => false,
    };

    static int LayerOf(JBody jb) => jb.Tag switch
    {
        RigidBody rb => PhysicsLayers.Of(rb.Object),
        Collider c => PhysicsLayers.Of(c.Object),
        _ => 0,
    };

    /// <summary>A fresh shape of the same kind and size, for a bare world of its own.</summary>
    internal static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        BoxShape box => new BoxShape(box.Size),
        TransformedShape t => new TransformedShape(Copy((RigidBodyShape)t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException(s.GetType().Name),
    };

    /// <summary>The engine's layer rule, with each body's layer in its tag.</summary>
    internal sealed class LayerFilter(Layers layers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb ||
            layers.Collide(sa.RigidBody.Tag is int la ? la : 0, sb.RigidBody.Tag is int lb ? lb : 0);
    }

    public void Dispose() => _world.Dispose();
}
