using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Plantas.Platform.Physics2D;

/// <summary>
/// Puts its object under 2D physics in the x–y plane of the scene graph (z and any tilt are kept).
/// Moving the transform by hand places the body there.
/// </summary>
public sealed class RigidBody2D : PhysicsBody
{
    RigidBodyType2D _bodyType;
    float _gravityScale = 1f;
    RigidBodyConstraints2D _constraints;
    Vector2 _velocity;
    float _angularVelocity;

    [NotCloned] internal PhysicsWorld2D? Module;
    [NotCloned] internal ABody? Ab;
    internal readonly List<Collider2D> Colliders = new();
    [NotCloned] internal float SyncedAngle;
    [NotCloned] internal Vector2 MoveTarget;
    [NotCloned] internal Vector2 HeldPosition;

    public RigidBodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Ab == null) return;
            Ab.BodyType = ToLibrary(value);
            ApplyMass();
            Ab.Awake = true;
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidBodyType2D.Kinematic;
        set => BodyType = value ? RigidBodyType2D.Kinematic : RigidBodyType2D.Dynamic;
    }

    /// <summary>Multiplies gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (Ab != null) { Ab.IgnoreGravity = value != 1f; Ab.Awake = true; } }
    }

    /// <summary>Frozen x or y keep the position the body had when the step began; frozen rotation keeps the angle.</summary>
    public RigidBodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Ab == null) return;
            Ab.FixedRotation = (value & RigidBodyConstraints2D.FreezeRotation) != 0;
            Ab.Awake = true;
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidBodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? _constraints | RigidBodyConstraints2D.FreezeRotation : _constraints & ~RigidBodyConstraints2D.FreezeRotation;
    }

    /// <summary>Velocity in world units per second. A static body has none.</summary>
    public Vector2 Velocity
    {
        get => Ab != null ? new Vector2(Ab.LinearVelocity.X, Ab.LinearVelocity.Y) : _velocity;
        set
        {
            if (_bodyType == RigidBodyType2D.Static) return;
            _velocity = value;
            if (Ab == null) return;
            Ab.LinearVelocity = new AVec(value.X, value.Y);
            if (value != Vector2.Zero) Ab.Awake = true;
        }
    }

    /// <summary>Turn rate in degrees per second, positive from +x toward +y.</summary>
    public float AngularVelocity
    {
        get => Ab != null ? Ab.AngularVelocity * 180f / MathF.PI : _angularVelocity;
        set
        {
            if (_bodyType == RigidBodyType2D.Static) return;
            _angularVelocity = value;
            if (Ab == null) return;
            Ab.AngularVelocity = value * MathF.PI / 180f;
            if (value != 0) Ab.Awake = true;
        }
    }

    public Vector2 Position => Ab != null ? new Vector2(Ab.Position.X, Ab.Position.Y) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Angle in degrees, positive from +x toward +y.</summary>
    public float Rotation => Ab != null ? Ab.Rotation * 180f / MathF.PI : PhysicsWorld2D.AngleOf(Transform.Rotation) * 180f / MathF.PI;

    private protected override bool Simulated => Ab != null;

    private protected override void MassChanged() => ApplyMass();

    // Drag here is the library's damping.
    private protected override void DragChanged()
    {
        if (Ab == null) return;
        Ab.LinearDamping = _drag;
        Ab.AngularDamping = _angularDrag;
    }

    public bool IsSleeping => Ab != null && !Ab.Awake;
    public void WakeUp() { if (Ab != null) Ab.Awake = true; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Ab == null || _bodyType != RigidBodyType2D.Dynamic) return;
        var f = new AVec(force.X, force.Y);
        if (mode == ForceMode2D.Force) Ab.ApplyForce(f);
        else Ab.ApplyLinearImpulse(f);
    }

    /// <summary>A kinematic body travels to <paramref name="position"/> during the next step, pushing what it meets; others are placed there.</summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    protected internal override void OnEnable() => PhysicsWorld2D.Of(Object.Engine!).Add(this);
    protected internal override void OnDisable() => Module?.Remove(this);

    internal static BodyType ToLibrary(RigidBodyType2D t) => t switch
    {
        RigidBodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidBodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal void Configure(ABody b)
    {
        Ab = b;
        b.Tag = this;
        b.IgnoreGravity = _gravityScale != 1f;
        DragChanged();
        b.FixedRotation = FreezeRotation;
        if (_bodyType != RigidBodyType2D.Static)
        {
            b.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
            b.AngularVelocity = _angularVelocity * MathF.PI / 180f;
        }
    }

    internal void Release()
    {
        if (Ab != null && _bodyType != RigidBodyType2D.Static)
        {
            _velocity = new Vector2(Ab.LinearVelocity.X, Ab.LinearVelocity.Y);
            _angularVelocity = Ab.AngularVelocity * 180f / MathF.PI;
        }
        Ab = null;
    }

    /// <summary>The library spreads mass by density; this sets the total the game asked for.</summary>
    internal void ApplyMass()
    {
        if (Ab == null || _bodyType != RigidBodyType2D.Dynamic) return;
        Ab.ResetMassData();
        if (Ab.Mass > 0) Ab.Mass = _mass;
    }
}
