/*
 * Answers ray casts and overlap queries from the library's broad-phase tree. An overlap query
 * gathers candidates by bounding box, filters them by layer and trigger flag, sorts them, drops
 * those the exact shape test rejects, and copies the rest to the caller. A ray cast hands the same
 * filter to the tree as a delegate and takes the hit it returns. The mask and working lists are
 * fields shared by these queries, so one query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Plantas.Platform.Core;

namespace Plantas.Platform.Physics;

public sealed partial class Physics3D
{
    /// <summary>
    /// Bound once in the constructor, so a ray cast makes no new delegate.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly List<IDynamicTreeProxy> _queryHits = new(WorkingSize);
    readonly List<Collider> _found = new(WorkingSize);
    /// <summary>
    /// The tree's filter callback receives only a proxy, so the mask reaches it through this field,
    /// which must be set before the tree is asked.
    /// </summary>
    LayerMask _queryMask;

    bool Accepts(IDynamicTreeProxy proxy, out Collider collider)
    {
        if (ColliderOf(proxy) is { } c)
        {
            collider = c;
            return _queryMask.Contains(PhysicsLayers.Of(collider.Object)) && (QueriesHitTriggers || !collider.IsTrigger);
        }
        // Callers may read the collider only when the result is true.
        collider = null!;
        return false;
    }

    bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy, out _);

    // A ray that starts inside a shape reports it at distance 0 with no normal: skip it, as a ray
    // cast from inside a body should find what lies beyond.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;

    /// <summary>The first collider on <paramref name="mask"/> along the ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask)
    {
        hit = default;
        float len = direction.Length();
        // Also keeps the division below away from zero. With a unit direction lambda is a
        // distance: direction (0,0,5) becomes (0,0,1), and lambda 3 puts the point 3 units away.
        if (len < 1e-12f || maxDistance <= 0) return false;
        var dir = direction / len;
        _queryMask = mask;
        if (!_world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (lambda > maxDistance || ColliderOf(proxy!) is not { } c) return false;
        hit.Collider = c;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        Vector3 n = normal;
        // Normalizing a zero vector would give NaN, and RayPost lets a zero normal through when
        // lambda is above 0.
        hit.Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.Zero;
        return true;
    }

    /// <summary>Colliders touching the sphere, by creation order; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, LayerMask mask)
    {
        FindSphere(center, radius, mask);
        return CopyFound(results);
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask mask)
    {
        FindSphere(center, radius, mask);
        return CopyFound(results);
    }

    /// <summary>Colliders touching the box (half extents, turned by <paramref name="rotation"/>), by creation order.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, LayerMask mask)
    {
        FindBox(center, halfExtents, rotation, mask);
        return CopyFound(results);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, LayerMask mask)
    {
        FindBox(center, halfExtents, rotation, mask);
        return CopyFound(results);
    }

    void FindSphere(Vector3 center, float radius, LayerMask mask)
    {
        // A negative radius would turn the bounding box inside out.
        radius = MathF.Max(0, radius);
        var r = new Vector3(radius);
        Gather(new JBoundingBox(center - r, center + r), mask);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        JVector c = center;
        // Backwards, so a removal shifts only entries already tested; the sorted order survives.
        for (int i = _found.Count - 1; i >= 0; i--)
        {
            var o = _found[i];
            // Tests the library body's pose, so a transform moved since the last sync still counts
            // at its old place.
            if (!NarrowPhase.Overlap(sphere, o.Shape!, identity, o.Owner!.Orientation, c, o.Owner.Position)) _found.RemoveAt(i);
        }
    }

    void FindBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, LayerMask mask)
    {
        halfExtents = Vector3.Abs(halfExtents);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half size of the upright box around the turned one. Half extents (1,2,3) turned 90
        // degrees about Z give (2,1,3).
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        Gather(new JBoundingBox(center - ext, center + ext), mask);
        var box = SupportPrimitives.CreateBox(halfExtents);
        JQuaternion q = rotation;
        JVector c = center;
        for (int i = _found.Count - 1; i >= 0; i--)
        {
            var o = _found[i];
            if (!NarrowPhase.Overlap(box, o.Shape!, q, o.Owner!.Orientation, c, o.Owner.Position)) _found.RemoveAt(i);
        }
    }

    void Gather(JBoundingBox box, LayerMask mask)
    {
        _queryMask = mask;
        _queryHits.Clear();
        _found.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        for (int i = 0; i < _queryHits.Count; i++)
            if (Accepts(_queryHits[i], out var c)) _found.Add(c);
        // Sorted before any cut in CopyFound, so a short span gets the earliest by id, whatever
        // order the tree reports.
        if (_found.Count > 1) _found.Sort(PhysicsCollider.ById);
    }

    int CopyFound(Span<Collider> results)
    {
        // Five found and room for three writes three and returns 3; a full span may mean more were
        // found.
        int n = Math.Min(results.Length, _found.Count);
        for (int i = 0; i < n; i++) results[i] = _found[i];
        // Keeps the working list from holding on to colliders between queries.
        _found.Clear();
        return n;
    }

    int CopyFound(List<Collider> results)
    {
        // Replaces whatever the caller's list held, and nothing found is cut off.
        results.Clear();
        results.AddRange(_found);
        _found.Clear();
        return results.Count;
    }
}
