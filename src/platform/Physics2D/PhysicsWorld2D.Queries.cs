/*
 * Answers ray, point and swept-box questions against the 2D world. Each query stores its mask,
 * lets the library call back with fixtures, and has Accepts filter them. A ray narrows down to its
 * best hit inside the callback, while point and box queries first gather candidates from a
 * bounding-box search, sort them by collider id and then test the exact shapes. The mask,
 * candidate list and best hit are fields shared by these steps, so one query must finish before
 * the next begins.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Plantas.Platform.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>How far a cast with no length limit reaches.</summary>
    public const float UnlimitedDistance = 10000f;

    readonly RayCastReportFixtureDelegate _rayReport;
    readonly List<Collider2D> _castCandidates = new();
    QueryReportFixtureDelegate? _castCollect;
    LayerMask _castMask;
    RaycastHit2D _best;

    /// <summary>
    /// Reads _castMask, which the query must set before it calls the library.
    /// </summary>
    bool Accepts(Collider2D c) =>
        c.Fixture != null && _castMask.Contains(PhysicsLayers.Of(c.Object)) && (QueriesHitTriggers || !c.IsTrigger);

    float RayReport(Fixture f, AVec point, AVec normal, float fraction)
    {
        // -1 tells the library to ignore this fixture and carry on with the ray at its present
        // length.
        if (f.Tag is not Collider2D c || !Accepts(c)) return -1;
        // Fixtures arrive in tree order, not by distance, so the nearest is kept here; at equal
        // fractions the lower id wins, which keeps the result repeatable.
        if (_best.Collider == null || fraction < _best.Fraction || (fraction == _best.Fraction && c.Id < _best.Collider.Id))
        {
            _best.Collider = c;
            _best.Point = new Vector2(point.X, point.Y);
            _best.Normal = new Vector2(normal.X, normal.Y);
            _best.Fraction = fraction;
        }
        // Shortens the ray to this hit, so the library can skip whatever lies farther away.
        return fraction;
    }

    bool CastCollect(Fixture f)
    {
        // The list holds a collider once even if its fixture is reported again.
        if (f.Tag is Collider2D c && Accepts(c) && !_castCandidates.Contains(c)) _castCandidates.Add(c);
        return true;
    }

    /// <summary>
    /// The first collider on <paramref name="mask"/> along the ray. A collider holding the start point is
    /// not reported (the ray looks out of it).
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask)
    {
        if (direction.LengthSquared() < 1e-12f) return default;
        // NaN and infinity count as no limit, which keeps the end point finite; a zero or negative
        // length finds nothing.
        distance = float.IsFinite(distance) ? distance : UnlimitedDistance;
        if (distance <= 0) return default;
        var dir = Vector2.Normalize(direction);
        _castMask = mask;
        _best = default;
        var end = origin + dir * distance;
        _world.RayCast(_rayReport, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        var hit = _best;
        _best = default;
        // The fraction is a share of the length after the limit: 0.25 of a 20 unit ray is 5, of an
        // unlimited one 2500.
        if (hit.Collider != null) hit.Distance = hit.Fraction * distance;
        return hit;
    }

    // A check that casts every step casts the same box: its shape is made once per size.
    PolygonShape? _castBox;
    DistanceProxy _castProxy;
    float _castHx, _castHy;

    /// <summary>
    /// Also refreshes _castProxy, so call this before reading that field.
    /// </summary>
    PolygonShape CastBox(float hx, float hy)
    {
        if (_castBox == null || hx != _castHx || hy != _castHy)
        {
            _castBox = new PolygonShape(PolygonTools.CreateRectangle(hx, hy), 1f);
            _castProxy = new DistanceProxy(_castBox, 0);
            (_castHx, _castHy) = (hx, hy);
        }
        return _castBox;
    }

    /// <summary>The collider on <paramref name="mask"/> whose shape holds <paramref name="point"/> (the first made, when several do), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, LayerMask mask)
    {
        var p = new AVec(point.X, point.Y);
        // This tiny box only gathers candidates; TestPoint below decides on the exact shape.
        var box = new AABB(new AVec(point.X - 1e-4f, point.Y - 1e-4f), new AVec(point.X + 1e-4f, point.Y + 1e-4f));
        _castMask = mask;
        _castCandidates.Clear();
        _world.QueryAABB(_castCollect ??= CastCollect, ref box);
        // Sorted by id, so the loop can stop at the first shape that holds the point.
        _castCandidates.Sort(PhysicsCollider.ById);
        Collider2D? found = null;
        foreach (var c in _castCandidates)
            if (c.Fixture!.TestPoint(ref p)) { found = c; break; }
        _castCandidates.Clear();
        return found;
    }

    /// <summary>
    /// Sweeps a box (full size, turned by <paramref name="angle"/> degrees) from <paramref name="origin"/> along
    /// <paramref name="direction"/> and reports the first collider it meets. A collider the box already
    /// overlaps at the start is met at distance 0.
    /// </summary>
    public RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, LayerMask mask)
    {
        // A negative length becomes 0, which leaves only the overlap test at the start.
        distance = float.IsFinite(distance) ? MathF.Max(0, distance) : UnlimitedDistance;
        var dir = direction.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(direction);
        float radians = angle * MathF.PI / 180f;
        var box = CastBox(MathF.Max(1e-3f, MathF.Abs(size.X) * 0.5f), MathF.Max(1e-3f, MathF.Abs(size.Y) * 0.5f));
        var start = new ATransform(new AVec(origin.X, origin.Y), radians);
        var endPos = origin + dir * distance;
        box.ComputeAABB(out AABB a, ref start, 0);
        var endXf = new ATransform(new AVec(endPos.X, endPos.Y), radians);
        box.ComputeAABB(out AABB b, ref endXf, 0);
        // The box slides without turning, so the union of its start and end bounds covers the
        // whole path.
        a.Combine(ref b);

        _castMask = mask;
        _castCandidates.Clear();
        _world.QueryAABB(_castCollect ??= CastCollect, ref a);
        _castCandidates.Sort(PhysicsCollider.ById);

        RaycastHit2D best = default;
        var proxyA = _castProxy;
        foreach (var c in _castCandidates)
        {
            c.Owner!.GetTransform(out ATransform xo);
            float t;
            // Overlap is tested first and gives time 0, so the sweep below only handles shapes
            // that start apart.
            if (ACollision.TestOverlap(box, 0, c.Fixture!.Shape, 0, ref start, ref xo)) t = 0;
            else
            {
                if (distance <= 0 || dir == Vector2.Zero) continue;
                // The box goes from start to end at a constant angle while the collider is held
                // still, so the resulting time is the fraction of the path travelled before
                // contact.
                var input = new TOIInput
                {
                    ProxyA = proxyA,
                    ProxyB = new DistanceProxy(c.Fixture.Shape, 0),
                    SweepA = new Sweep { C0 = start.p, C = endXf.p, A0 = radians, A = radians },
                    SweepB = new Sweep { C0 = xo.p, C = xo.p, A0 = c.Owner.Rotation, A = c.Owner.Rotation },
                    TMax = 1f,
                };
                TimeOfImpact.CalculateTimeOfImpact(out TOIOutput output, ref input);
                if (output.State != TOIOutputState.Touching) continue;
                t = output.T;
            }
            // Candidates come in id order, so on equal times the lower id stays.
            if (best.Collider != null && t >= best.Fraction) continue;
            best.Collider = c;
            best.Fraction = t;
            best.Distance = t * distance;
            var at = origin + dir * best.Distance;
            var xa = new ATransform(new AVec(at.X, at.Y), radians);
            // Places the box where it met the collider and asks for the closest points there: the
            // one on the collider becomes the hit point, and the normal runs from it towards the
            // box.
            var din = new DistanceInput { ProxyA = proxyA, ProxyB = new DistanceProxy(c.Fixture.Shape, 0), TransformA = xa, TransformB = xo, UseRadii = true };
            var cache = new SimplexCache();
            Distance.ComputeDistance(out DistanceOutput dout, out cache, din);
            best.Point = new Vector2(dout.PointB.X, dout.PointB.Y);
            var n = new Vector2(dout.PointA.X - dout.PointB.X, dout.PointA.Y - dout.PointB.Y);
            // Overlapping or touching shapes can have closest points that coincide and give no
            // direction, so the normal then faces back along the cast; without a cast direction it
            // is zero.
            best.Normal = n.LengthSquared() > 1e-10f ? Vector2.Normalize(n) : -dir;
        }
        _castCandidates.Clear();
        return best;
    }
}
