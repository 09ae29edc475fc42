using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Plantas.Platform.Physics2D;

/// <summary>
/// A 2D shape in the x–y plane. It belongs to the nearest <see cref="RigidBody2D"/> on its object or a
/// parent; without one it is static. A trigger reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider2D : PhysicsCollider
{
    Vector2 _offset;

    [NotCloned] internal PhysicsWorld2D? Module;
    [NotCloned] internal ABody? Owner;
    [NotCloned] internal Fixture? Fixture;
    [NotCloned] internal int SyncedLayer;

    internal RigidBody2D? Body => (RigidBody2D?)BodyComponent;

    float _friction = 0.2f;
    float _bounciness;

    /// <summary>Sliding friction against what it touches (0 slides freely, as a liquid's drops do).</summary>
    public float Friction
    {
        get => _friction;
        set => Set(ref _friction, value);
    }

    /// <summary>Share of the speed kept in a bounce (0 none, 1 all).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Set(ref _bounciness, value);
    }

    /// <summary>Centre of the shape in the object's local x–y.</summary>
    [Bounded(-MaxFileSize, MaxFileSize)]
    public Vector2 Offset
    {
        get => _offset;
        set => Set(ref _offset, value);
    }

    public RigidBody2D? AttachedRigidBody => Body;

    /// <summary>World box around the shape (z is the object's, with no depth); empty when not enabled.</summary>
    public Bounds Bounds
    {
        get
        {
            float z = Transform.Position.Z;
            if (Fixture == null) return new Bounds(Transform.Position, Vector3.Zero);
            Fixture.Body.GetTransform(out var xf);
            Fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
            // A polygon's box includes the library's thin skin around it, which is not part of the shape.
            float skin = Fixture.Shape is PolygonShape ? Fixture.Shape.Radius : 0;
            return Bounds.FromMinMax(
                new Vector3(box.LowerBound.X + skin, box.LowerBound.Y + skin, z),
                new Vector3(box.UpperBound.X - skin, box.UpperBound.Y - skin, z));
        }
    }

    /// <summary>The shape placed at <paramref name="center"/> turned by <paramref name="angle"/> in its body's frame.</summary>
    internal abstract Shape CreateShape(Vector3 scale, Vector2 center, float angle);

    protected internal sealed override void OnEnable() => PhysicsWorld2D.Of(Object.Engine!).Add(this);
    protected internal sealed override void OnDisable() => Module?.Remove(this);

    private protected sealed override void Rebuild() => Module?.Rebuild(this);
}
