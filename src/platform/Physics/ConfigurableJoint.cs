using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Plantas.Platform.Physics;

/// <summary>
/// Holds the rigid body on its object to <see cref="ConnectedBody"/> (or to the world when none) at the
/// point where it started, and turns it toward <see cref="TargetRotation"/>. The target is read in the
/// joint's frame (<see cref="Axis"/> as x, <see cref="SecondaryAxis"/> as y) relative to the local rotation
/// the body had when the joint started: the identity target holds that starting pose.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    public RigidBody? ConnectedBody;
    public Vector3 Axis = Vector3.UnitX;
    public Vector3 SecondaryAxis = Vector3.UnitY;
    public Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>Whether the joint's frame is given in world space. The drive always works in the parent's space.</summary>
    public bool ConfiguredInWorldSpace;

    /// <summary>Share of the remaining turn the drive closes each physics step (0–1).</summary>
    public float DriveStrength = 0.5f;

    [NotCloned] bool _started;
    [NotCloned] Quaternion _startLocalRotation = Quaternion.Identity;
    [NotCloned] BallSocket? _socket;
    [NotCloned] JBody? _socketA, _socketB;

    /// <summary>The joint's frame: x along <see cref="Axis"/>, y toward <see cref="SecondaryAxis"/>.</summary>
    public Quaternion Frame
    {
        get
        {
            var forward = Vector3.Normalize(Vector3.Cross(Axis, SecondaryAxis));
            var up = Vector3.Normalize(Vector3.Cross(forward, Axis));
            return Euler.LookRotation(forward, up);
        }
    }

    /// <summary>The local rotation the drive aims for: start · frame · target⁻¹ · frame⁻¹.</summary>
    public Quaternion TargetLocalRotation
    {
        get
        {
            var j = Frame;
            return Quaternion.Normalize(_startLocalRotation * j * Quaternion.Inverse(TargetRotation) * Quaternion.Inverse(j));
        }
    }

    protected internal override void OnEnable()
    {
        if (_started) return;
        _started = true;
        _startLocalRotation = Transform.LocalRotation;
    }

    protected internal override void OnDisable() => DropSocket();

    protected internal override void OnFixedUpdate()
    {
        var body = GetComponent<RigidBody>();
        if (body?.Jb == null || body.IsKinematic) return;
        KeepSocket(body);

        var parentRotation = Transform.Parent?.Rotation ?? Quaternion.Identity;
        var goal = Quaternion.Normalize(parentRotation * TargetLocalRotation);
        var q = Quaternion.Normalize(goal * Quaternion.Inverse(body.Rotation));
        if (q.W < 0) q = -q;
        float s = MathF.Sqrt(MathF.Max(0, 1 - q.W * q.W));
        var spin = ConnectedBody?.AngularVelocity ?? Vector3.Zero;
        if (s > 1e-6f)
        {
            float angle = 2 * MathF.Acos(Math.Clamp(q.W, -1, 1));
            spin += new Vector3(q.X, q.Y, q.Z) / s * (angle * Math.Clamp(DriveStrength, 0, 1) / Time.FixedDeltaTime);
        }
        body.AngularVelocity = spin;
    }

    void KeepSocket(RigidBody body)
    {
        var module = body.Module!;
        var a = ConnectedBody?.Jb ?? module.World.NullBody;
        var b = body.Jb!;
        if (_socket != null && _socketA == a && _socketB == b) return;
        // A body leaving the world takes its constraints with it; only a still-valid socket needs removing.
        DropSocket();
        _socket = module.World.CreateConstraint<BallSocket>(a, b);
        _socket.Initialize(b.Position);
        _socketA = a;
        _socketB = b;
    }

    void DropSocket()
    {
        if (_socket == null) return;
        var body = GetComponent<RigidBody>();
        var module = body?.Module;
        bool alive = module != null && body!.Jb == _socketB && (ConnectedBody?.Jb ?? module.World.NullBody) == _socketA;
        if (alive) module!.World.Remove(_socket);
        _socket = null;
        _socketA = _socketB = null;
    }
}
