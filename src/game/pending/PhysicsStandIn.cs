// Stand-ins for the physics module while it is built on its own branch: the same names the farm
// code calls, with just enough behaviour for headless tests (sphere and box overlaps against the
// axis-aligned bounds of enabled colliders). This folder is deleted when the real module lands.
using System.Numerics;

namespace Plantas.Platform;

/// <summary>
/// Answers sphere and box overlap queries by walking a list of the enabled colliders that belong to
/// the current engine. Colliders join and leave that list in OnEnable and OnDisable, so a query
/// needs a current engine. Each collider type reduces its shape to a world-space min/max box in
/// Bounds, and Physics tests the query against that box after filtering by layer. The caller owns
/// the results array; only the slots below the returned count are written.
/// </summary>
public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

[Flags]
public enum RigidBodyConstraints { None = 0, FreezeRotation = 7 << 4 }

public class RigidBody : Component
{
    public Vector3 Velocity;
    public float Mass = 1;
    public bool IsKinematic;
    public bool UseGravity = true;
    public RigidBodyConstraints Constraints;

    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // An acceleration is spread over time, so it is scaled by the fixed step: 10 with a step
        // of 0.02 adds 0.2. A velocity change is added whole.
        if (mode == ForceMode.Acceleration) Velocity += force * Time.FixedDeltaTime;
        else if (mode == ForceMode.VelocityChange) Velocity += force;
    }
}

public abstract class Collider : Component
{
    /// <summary>
    /// Keyed weakly by engine, so a list does not keep its engine alive and two engines in one
    /// process never see each other's colliders.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, List<Collider>> s_byEngine = new();
    internal static List<Collider> All => s_byEngine.GetOrCreateValue(Engine.Current!);
    public bool IsTrigger;
    public Vector3 Center;

    protected override void OnEnable() => All.Add(this);
    protected override void OnDisable() => All.Remove(this);

    internal abstract (Vector3 Min, Vector3 Max) Bounds();
}

public class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override (Vector3, Vector3) Bounds()
    {
        var c = Transform.TransformPoint(Center);
        var h = Size * Transform.LossyScale * 0.5f;
        // A negative scale would swap min and max: size 2 at scale -3 gives a half extent of -3,
        // turned back to 3 here.
        h = Vector3.Abs(h);
        return (c - h, c + h);
    }
}

public class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override (Vector3, Vector3) Bounds()
    {
        var c = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        // The largest axis scale sets the radius, so 0.5 at scale (1, -4, 2) becomes 2.
        var r = new Vector3(Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));
        return (c - r, c + r);
    }
}

public interface ITriggerEnter { void OnTriggerEnter(Collider other); }
public interface ITriggerExit { void OnTriggerExit(Collider other); }

public static class Physics
{
    public static int OverlapSphere(Vector3 centre, float radius, Collider[] results, LayerMask mask)
    {
        int n = 0;
        foreach (var c in Collider.All)
        {
            // A full array ends the search, so later colliders in the list are left out.
            if (n == results.Length) break;
            if (!mask.Contains(c.Object.Layer)) continue;
            var (min, max) = c.Bounds();
            // Clamping gives the box point closest to the centre, or the centre itself when it
            // lies inside (distance 0). Touching counts: a box starting 1 away is found with
            // radius 1.
            var nearest = Vector3.Clamp(centre, min, max);
            if (Vector3.DistanceSquared(nearest, centre) <= radius * radius) results[n++] = c;
        }
        return n;
    }

    public static int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, Collider[] results, LayerMask mask)
    {
        int n = 0;
        foreach (var c in Collider.All)
        {
            if (n == results.Length) break;
            if (!mask.Contains(c.Object.Layer)) continue;
            var (min, max) = c.Bounds();
            if (Vector3.Max(min, centre - halfExtents) == Vector3.Min(max, centre + halfExtents) ||
                (min.X <= centre.X + halfExtents.X && max.X >= centre.X - halfExtents.X &&
                 min.Y <= centre.Y + halfExtents.Y && max.Y >= centre.Y - halfExtents.Y &&
                 min.Z <= centre.Z + halfExtents.Z && max.Z >= centre.Z - halfExtents.Z))
                results[n++] = c;
        }
        return n;
    }
}

public class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2;
    public int Direction = 1;

    internal override (Vector3, Vector3) Bounds()
    {
        var c = Transform.TransformPoint(Center);
        var h = new Vector3(Radius, Height / 2, Radius) * Transform.LossyScale;
        return (c - h, c + h);
    }
}
