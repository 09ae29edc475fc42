using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Plantas.Platform.Physics;

/// <summary>
/// A library shape that knows its collider, so the world goes from a shape the library hands it
/// (a pair to filter, a contact, a query hit) to the collider without a lookup.
/// </summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderSphere(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderBox(Collider collider, Vector3 size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsule(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A collider's shape moved off its body's centre or turned.</summary>
internal sealed class ColliderPlaced(Collider collider, RigidBodyShape shape, Vector3 offset, JMatrix turn) : TransformedShape(shape, offset, turn), IColliderShape
{
    public Collider Collider { get; } = collider;
}
