using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Physics;

/// <summary>One point where two colliders touch. The normal points from the other collider toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A contact report as one side sees it. Each report is a fresh object, so a handler may keep it
/// (a timed task that acts on the contact later).
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] _contacts;

    internal Collision(Collider collider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>Contact points in world space; at least one.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public int ContactCount => _contacts.Length;
    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>Velocity of the other body relative to the receiver's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }
}
