using nkast.Aether.Physics2D.Collision;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Plantas.Platform.Physics2D;

public sealed partial class PhysicsWorld2D
{
    List<Collider2D>? _collecting;

    bool Collect(Fixture f)
    {
        if (f.Tag is Collider2D o) _collecting!.Add(o);
        return true;
    }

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
        return ACollision.TestOverlap(trigger.Fixture!.Shape, 0, other.Fixture!.Shape, 0, ref xf, ref xo);
    }

    static void OnEnter(Component c, Collider2D other) => (c as ITriggerEnter2D)?.OnTriggerEnter2D(other);
    static void OnStay(Component c, Collider2D other) => (c as ITriggerStay2D)?.OnTriggerStay2D(other);
    static void OnExit(Component c, Collider2D other) => (c as ITriggerExit2D)?.OnTriggerExit2D(other);
}
