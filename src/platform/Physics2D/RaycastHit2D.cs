using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Physics2D;

/// <summary>What a 2D ray or box cast met; converts to false when it met nothing.</summary>
public struct RaycastHit2D
{
    public Collider2D? Collider;
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    /// <summary>Share of the cast's length travelled before the hit (0–1).</summary>
    public float Fraction;

    public readonly Transform? Transform => Collider?.Transform;
    public readonly RigidBody2D? RigidBody => Collider?.AttachedRigidBody;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
