using nkast.Aether.Physics2D.Collision;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Plantas.Platform.Physics2D;

public sealed partial class PhysicsWorld2D
{
    bool Collect(Fixture f)
    {
        if (f.Tag is Collider2D o && Pairs(_querying!, o)) _candidates.Add(o);
        return true;
    }

    void FindTriggerPairs()
    {
        _pairs.Begin();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var f = t.Fixture;
            if (f == null) continue;
            t.Owner!.GetTransform(out ATransform xf);
            f.Shape.ComputeAABB(out AABB box, ref xf, 0);
            _candidates.Clear();
            _querying = t;
            _world.QueryAABB(_collect, ref box);
            _querying = null;
            if (_candidates.Count > 1) _candidates.Sort(s_byId);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                if (k > 0 && _candidates[k - 1] == o) continue;
                o.Owner!.GetTransform(out ATransform xo);
                if (ACollision.TestOverlap(f.Shape, 0, o.Fixture!.Shape, 0, ref xf, ref xo))
                    _pairs.Add(PairTracker<Collider2D>.KeyOf(t.Id, o.Id), t, o);
            }
        }
    }

    bool Pairs(Collider2D trigger, Collider2D other)
    {
        if (other == trigger || other.Owner == trigger.Owner || other.Fixture == null) return false;
        if (trigger.Body == null && other.Body == null) return false;
        if (other.IsTrigger && other.Id < trigger.Id) return false;
        return PhysicsLayers.Collide(_layers, trigger.Object, other.Object);
    }

    void IPairSink<Collider2D>.Enter(Collider2D a, Collider2D b) => SendPair(Enter, a, b);
    void IPairSink<Collider2D>.Stay(Collider2D a, Collider2D b) => SendPair(Stay, a, b);
    void IPairSink<Collider2D>.Exit(Collider2D a, Collider2D b) => SendPair(Exit, a, b);

    void SendPair(int kind, Collider2D a, Collider2D b)
    {
        var aBody = a.Body?.Object;
        var bBody = b.Body?.Object;
        Send(a.Object, kind, b);
        if (aBody != null && aBody != a.Object) Send(aBody, kind, b);
        Send(b.Object, kind, a);
        if (bBody != null && bBody != b.Object) Send(bBody, kind, a);
    }

    void Send(SceneObject o, int kind, Collider2D other)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Enter: (c as ITriggerEnter2D)?.OnTriggerEnter2D(other); break;
                    case Stay: (c as ITriggerStay2D)?.OnTriggerStay2D(other); break;
                    default: (c as ITriggerExit2D)?.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { _engine.ReportException(e, c); }
        }
    }
}
