using System.Numerics;
using Jitter2.Collision.Shapes;
using Plantas.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Plantas.Platform.Physics;

/// <summary>
/// A 3D collision shape. It belongs to the nearest <see cref="RigidBody"/> on its object or a parent;
/// without one it is static. A trigger never pushes anything: it reports overlaps instead.
/// Size changes take effect at once; moving a collider relative to its body takes effect when it is re-enabled.
/// </summary>
public abstract class Collider : PhysicsCollider
{
    Vector3 _center;

    [NotCloned] internal Physics3D? Module;
    [NotCloned] internal JBody? Owner;
    [NotCloned] internal RigidBodyShape? Shape;
    /// <summary>The static library body kept while switched off, for a collider that no rigid body holds.</summary>
    [NotCloned] internal JBody? KeptOwner;

    // The shape made last and what it was made from: a pooled object switched on again gets it back.
    [NotCloned] RigidBodyShape? _made;
    [NotCloned] Vector3 _madeScale, _madeOffset;
    [NotCloned] Quaternion _madeTurn;
    [NotCloned] int _madeStamp;

    internal RigidBody? Body => (RigidBody?)BodyComponent;

    /// <summary>Centre of the shape in the object's local space.</summary>
    [Bounded(-MaxFileSize, MaxFileSize)]
    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    /// <summary>The rigid body this collider moves with; null when static or not enabled.</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>World-space box around the shape as of the last physics step; empty when not enabled.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape == null) return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The shape in the collider's own frame, centred on its origin, with the world scale applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>
    /// The shape for <paramref name="scale"/>, placed at <paramref name="offset"/> and turned by
    /// <paramref name="turn"/> in its owner body's frame: the one made last time when it is free and
    /// made the same way (a pooled object switched on again allocates nothing), else a new one.
    /// </summary>
    internal RigidBodyShape ShapeFor(Vector3 scale, Vector3 offset, Quaternion turn)
    {
        if (_made is { RigidBody: null } && _madeStamp == ShapeStamp && _madeScale == scale && _madeOffset == offset && _madeTurn == turn)
            return _made;
        _made = Physics3D.Place(this, CreateShape(scale), offset, turn);
        (_madeScale, _madeOffset, _madeTurn, _madeStamp) = (scale, offset, turn, ShapeStamp);
        return _made;
    }

    /// <summary>Extra turn of the shape inside the collider's frame (a capsule's axis).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    protected internal sealed override void OnEnable() => Physics3D.Of(Object.Engine!).Add(this);
    internal sealed override void PrepareAhead() => Physics3D.Of(Object.Engine!).Prepare(this);
    protected internal sealed override void OnDisable() => Module?.Remove(this);

    private protected sealed override void Rebuild() => Module?.Rebuild(this);
}
