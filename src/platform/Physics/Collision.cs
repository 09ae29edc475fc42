using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Physics;

/// <summary>One point where two colliders touch. The normal points from the other collider toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A contact report as one side sees it: the other collider and up to four contact points. It is a
/// value, so reporting a contact allocates nothing and a handler may keep its copy (a timed task
/// that acts on the contact later).
/// </summary>
public readonly struct Collision
{
    readonly ContactPoint _c0, _c1, _c2, _c3;

    internal Collision(Collider collider, int count, ContactPoint c0, ContactPoint c1, ContactPoint c2, ContactPoint c3, Vector3 relativeVelocity)
    {
        Collider = collider;
        ContactCount = count;
        (_c0, _c1, _c2, _c3) = (c0, c1, c2, c3);
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>Contact points, in world space: at least one, at most four.</summary>
    public int ContactCount { get; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index switch { 0 => _c0, 1 => _c1, 2 => _c2, _ => _c3 };
    }

    /// <summary>Velocity of the other body relative to the receiver's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }
}
