using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Physics;

/// <summary>3D physics as game code sees it: queries and settings of the running engine's world.</summary>
public static class Physics
{
    static Physics3D W => Physics3D.Of(Engine.Running);

    /// <summary>Whether ray casts and overlap queries report triggers (on by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        W.Raycast(origin, direction, out hit, maxDistance, LayerMask.Everything);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask) =>
        W.Raycast(origin, direction, out hit, maxDistance, mask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask) =>
        W.Raycast(origin, direction, out _, maxDistance, mask);

    /// <summary>Writes the colliders touching the sphere into <paramref name="results"/> (as many as fit); returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, LayerMask mask) =>
        W.OverlapSphere(center, radius, results.AsSpan(), mask);

    /// <summary>Replaces the list's contents with every collider touching the sphere.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask mask) =>
        W.OverlapSphere(center, radius, results, mask);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, LayerMask mask) =>
        W.OverlapBox(center, halfExtents, rotation, results.AsSpan(), mask);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, LayerMask mask) =>
        W.OverlapBox(center, halfExtents, rotation, results, mask);
}
