using System.Numerics;
using Jitter2.Dynamics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Plantas.Platform.Physics;

/// <summary>
/// Puts its object under physics. A dynamic body is moved by the simulation and writes its pose to the
/// transform after each step; a kinematic one follows its transform and <see cref="MovePosition"/>, and
/// pushes dynamic bodies without being pushed. Moving the transform by hand places the body there.
/// </summary>
public sealed class RigidBody : PhysicsBody
{
    bool _isKinematic;
    bool _useGravity = true;
    RigidBodyConstraints _constraints;
    Vector3 _velocity;
    Vector3 _angularVelocity;

    [NotCloned] internal Physics3D? Module;
    [NotCloned] internal JBody? Jb;
    /// <summary>The library body kept while switched off (or made ahead): switching on again makes none.</summary>
    [NotCloned] internal JBody? Kept;
    internal readonly List<Collider> Colliders = new();
    [NotCloned] internal bool HasRotateTarget;
    [NotCloned] internal Vector3 MoveTarget;
    [NotCloned] internal Quaternion RotateTarget;

    /// <summary>A kinematic body ignores forces and gravity and is driven by its transform or <see cref="MovePosition"/>.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Jb == null) return;
            Jb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Jb.Velocity = default; Jb.AngularVelocity = default; }
            else Jb.SetMassInertia(_mass);
            Jb.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Jb != null) { Jb.AffectedByGravity = value; Jb.SetActivationState(true); } }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Jb != null) Jb.AllowedMotion = AllowedMotion(); }
    }

    private protected override bool Simulated => Jb != null;

    private protected override void MassChanged() => Jb?.SetMassInertia(_mass);

    // Drag here: each step the velocity is divided by 1 + drag × step.
    private protected override void DragChanged() => ApplyDamping();

    /// <summary>Linear velocity in world units per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => Jb != null ? Jb.Velocity : _velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (Jb == null) return;
            Jb.Velocity = value;
            if (value != Vector3.Zero) Jb.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Jb != null ? Jb.AngularVelocity : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (Jb == null) return;
            Jb.AngularVelocity = value;
            if (value != Vector3.Zero) Jb.SetActivationState(true);
        }
    }

    /// <summary>The simulated position (the transform's until the body is enabled).</summary>
    public Vector3 Position => Jb != null ? Jb.Position : Transform.Position;
    public Quaternion Rotation => Jb != null ? Jb.Orientation : Transform.Rotation;

    public bool IsSleeping => Jb != null && !Jb.IsActive;
    public void WakeUp() => Jb?.SetActivationState(true);

    /// <summary>Pushes a dynamic body; the change of velocity shows in the step it was added in.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Jb == null || _isKinematic) return;
        const float dt = GameTime.FixedStep;
        Vector3 impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * (_mass * dt),
            ForceMode.Impulse => force,
            _ => force * _mass,
        };
        var j = (Jitter2.LinearMath.JVector)impulse;
        Jb.ApplyImpulse(j, true);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/>, shifted down by <paramref name="upwardsModifier"/>
    /// (which lifts what it throws). The strength falls linearly from full at the centre to nothing at
    /// <paramref name="radius"/>, measured to the nearest point of the body's colliders; a radius of 0 or
    /// less reaches everything at full strength.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Jb == null || _isKinematic) return;
        var pos = Position;
        float distance = Vector3.Distance(NearestPoint(center), center);
        float falloff = 1f;
        if (radius > 0)
        {
            if (distance >= radius) return;
            falloff = 1f - distance / radius;
        }
        var from = center - Vector3.UnitY * upwardsModifier;
        var dir = pos - from;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (strength * falloff), mode);
    }

    Vector3 NearestPoint(Vector3 p)
    {
        bool any = false;
        Vector3 best = Position;
        float bestD = float.MaxValue;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.Shape == null) continue;
            var q = c.Bounds.ClosestPoint(p);
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; any = true; }
        }
        return any ? best : Position;
    }

    /// <summary>
    /// A kinematic body travels to <paramref name="position"/> during the next physics step, pushing what it
    /// meets; a dynamic body is placed there at the start of the next step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Like <see cref="MovePosition"/> for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RotateTarget = Quaternion.Normalize(rotation);
        HasRotateTarget = true;
    }

    protected internal override void OnEnable() => Physics3D.Of(Object.Engine!).Add(this);
    internal override void PrepareAhead() => Physics3D.Of(Object.Engine!).Prepare(this);
    protected internal override void OnDisable() => Module?.Remove(this);

    /// <summary>Settings kept on the component, handed to a freshly made library body.</summary>
    internal void Configure(JBody jb)
    {
        Jb = jb;
        jb.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = _useGravity;
        jb.SetMassInertia(_mass);
        ApplyDamping();
        jb.AllowedMotion = AllowedMotion();
        if (!_isKinematic)
        {
            jb.Velocity = _velocity;
            jb.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>Keeps the last velocities so a re-enabled body carries on.</summary>
    internal void Release()
    {
        if (Jb != null && !_isKinematic)
        {
            _velocity = Jb.Velocity;
            _angularVelocity = Jb.AngularVelocity;
        }
        Jb = null;
    }

    void ApplyDamping()
    {
        if (Jb == null) return;
        const float dt = GameTime.FixedStep;
        float lin = _drag * dt / (1 + _drag * dt);
        float ang = _angularDrag * dt / (1 + _angularDrag * dt);
        Jb.Damping = (lin, ang);
    }

    MotionAxes AllowedMotion()
    {
        var m = MotionAxes.All;
        if ((_constraints & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((_constraints & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((_constraints & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((_constraints & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((_constraints & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
