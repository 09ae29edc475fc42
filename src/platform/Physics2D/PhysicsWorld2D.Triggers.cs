/*
 * Answers which colliders a trigger overlaps and passes enter, stay and exit on to the components
 * that listen. AddCandidates gathers colliders coarsely by bounding box, and Overlap then tests
 * one pair by exact shape. Both read the library bodies' transforms, not the scene's.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Plantas.Platform.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Set only while AddCandidates runs its query; Collect writes into it.
    /// </summary>
    List<Collider2D>? _collecting;

    bool Collect(Fixture f)
    {
        if (f.Tag is Collider2D o) _collecting!.Add(o);
        // True lets the query go on to the next fixture.
        return true;
    }

    /// <summary>
    /// Returns false when the trigger has no fixture to query with. Candidates are not filtered by
    /// layer, and the trigger itself may be among them.
    /// </summary>
    bool ITriggerOverlaps<Collider2D>.AddCandidates(Collider2D trigger, List<Collider2D> candidates)
    {
        var f = trigger.Fixture;
        if (f == null) return false;
        trigger.Owner!.GetTransform(out ATransform xf);
        f.Shape.ComputeAABB(out AABB box, ref xf, 0);
        _collecting = candidates;
        _world.QueryAABB(_collect, ref box);
        _collecting = null;
        return true;
    }

    bool ITriggerOverlaps<Collider2D>.Overlap(Collider2D trigger, Collider2D other)
    {
        trigger.Owner!.GetTransform(out ATransform xf);
        other.Owner!.GetTransform(out ATransform xo);
        var a = trigger.Fixture!.Shape;
        var b = other.Fixture!.Shape;
        // Circles against boxes or circles go through the contact routines: the general test builds a
        // distance proxy, which allocates for a circle, and a zone full of balls tests many each step.
        var m = new Manifold();
        switch (a, b)
        {
            case (PolygonShape p, CircleShape c):
                ACollision.CollidePolygonAndCircle(ref m, p, ref xf, c, ref xo);
                return m.PointCount > 0;
            case (CircleShape c, PolygonShape p):
                // The routine wants the polygon first, so the transforms swap along with the
                // shapes.
                ACollision.CollidePolygonAndCircle(ref m, p, ref xo, c, ref xf);
                return m.PointCount > 0;
            case (CircleShape c1, CircleShape c2):
                ACollision.CollideCircles(ref m, c1, ref xf, c2, ref xo);
                return m.PointCount > 0;
        }
        return ACollision.TestOverlap(a, 0, b, 0, ref xf, ref xo);
    }

    /// <summary>
    /// A component without the matching interface is passed over by the null-conditional call.
    /// </summary>
    static void OnEnter(Component c, Collider2D other) => (c as ITriggerEnter2D)?.OnTriggerEnter2D(other);
    static void OnStay(Component c, Collider2D other) => (c as ITriggerStay2D)?.OnTriggerStay2D(other);
    static void OnExit(Component c, Collider2D other) => (c as ITriggerExit2D)?.OnTriggerExit2D(other);
}
