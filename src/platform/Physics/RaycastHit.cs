using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Physics;

/// <summary>The first thing a ray met.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>Surface normal at the hit; zero when the ray started inside the collider.</summary>
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
    public readonly RigidBody? RigidBody => Collider.AttachedRigidBody;
}
