using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Physics;

public sealed partial class Physics3D
{
    void FindTriggerPairs()
    {
        _pairs.Begin();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.Shape == null) continue;
            _hits.Clear();
            _world.DynamicTree.Query(_hits, t.Shape.WorldBoundingBox);
            _candidates.Clear();
            for (int h = 0; h < _hits.Count; h++)
                if (_hits[h] is RigidBodyShape s && _byShape.TryGetValue(s, out var o) && Pairs(t, o)) _candidates.Add(o);
            if (_candidates.Count > 1) _candidates.Sort(s_byId);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                var ta = t.Owner!;
                var ob = o.Owner!;
                if (NarrowPhase.Overlap(t.Shape, o.Shape!, ta.Orientation, ob.Orientation, ta.Position, ob.Position))
                    _pairs.Add(PairTracker<Collider>.KeyOf(t.Id, o.Id), t, o);
            }
        }
    }

    bool Pairs(Collider trigger, Collider other)
    {
        if (other == trigger || other.Owner == trigger.Owner) return false;
        if (trigger.Body == null && other.Body == null) return false;
        if (other.IsTrigger && other.Id < trigger.Id) return false;
        return PhysicsLayers.Collide(_layers, trigger.Object, other.Object);
    }

    void IPairSink<Collider>.Enter(Collider a, Collider b) => SendPair(Enter, a, b);
    void IPairSink<Collider>.Stay(Collider a, Collider b) => SendPair(Stay, a, b);
    void IPairSink<Collider>.Exit(Collider a, Collider b) => SendPair(Exit, a, b);

    void SendPair(int kind, Collider a, Collider b)
    {
        var aBody = a.Body?.Object;
        var bBody = b.Body?.Object;
        Send(a.Object, kind, b);
        if (aBody != null && aBody != a.Object) Send(aBody, kind, b);
        Send(b.Object, kind, a);
        if (bBody != null && bBody != b.Object) Send(bBody, kind, a);
    }

    void Send(SceneObject o, int kind, Collider other)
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
                    case Enter: (c as ITriggerEnter)?.OnTriggerEnter(other); break;
                    case Stay: (c as ITriggerStay)?.OnTriggerStay(other); break;
                    default: (c as ITriggerExit)?.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { _engine.ReportException(e, c); }
        }
    }

    // ---- contacts ----

    struct PendingContact
    {
        public Collider A, B;
        public Vector3 VelocityA, VelocityB;
        public int Count;
        public Vector3 P0, P1, P2, P3;
        public Vector3 N0, N1, N2, N3;
    }

    void OnBeginCollide(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        if (!_contactKeys.Add((cd.Key.Key1, cd.Key.Key2))) return;
        if (!_byShapeId.TryGetValue(cd.Key.Key1, out var c1) || !_byShapeId.TryGetValue(cd.Key.Key2, out var c2)) return;
        var a = c1.Owner == arb.Body1 ? c1 : c2;
        var b = a == c1 ? c2 : c1;
        var pc = new PendingContact { A = a, B = b, VelocityA = arb.Body1.Velocity, VelocityB = arb.Body2.Velocity };
        Vector3 origin = arb.Body1.Position;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var p = origin + (Vector3)c.RelativePosition1;
            Vector3 n = c.Normal;
            switch (pc.Count++)
            {
                case 0: pc.P0 = p; pc.N0 = n; break;
                case 1: pc.P1 = p; pc.N1 = n; break;
                case 2: pc.P2 = p; pc.N2 = n; break;
                default: pc.P3 = p; pc.N3 = n; break;
            }
        }
        if (pc.Count > 0) _contacts.Add(pc);
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    void DeliverContacts()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            var pc = _contacts[i];
            // Body1's side sees normals pointing back at it; Body2's side sees them as they are.
            if (WantsContacts(pc.A)) SendContact(pc.A, new Collision(pc.B, Points(pc, -1), pc.VelocityB - pc.VelocityA));
            if (WantsContacts(pc.B)) SendContact(pc.B, new Collision(pc.A, Points(pc, 1), pc.VelocityA - pc.VelocityB));
        }
        _contacts.Clear();
    }

    static ContactPoint[] Points(in PendingContact pc, float sign)
    {
        var pts = new ContactPoint[pc.Count];
        for (int i = 0; i < pc.Count; i++)
            pts[i] = i switch
            {
                0 => new ContactPoint(pc.P0, pc.N0 * sign),
                1 => new ContactPoint(pc.P1, pc.N1 * sign),
                2 => new ContactPoint(pc.P2, pc.N2 * sign),
                _ => new ContactPoint(pc.P3, pc.N3 * sign),
            };
        return pts;
    }

    static bool WantsContacts(Collider c)
    {
        if (Wants(c.Object)) return true;
        var bo = c.Body?.Object;
        return bo != null && bo != c.Object && Wants(bo);
    }

    static bool Wants(SceneObject o)
    {
        foreach (var comp in o.ComponentList)
            if (comp is ICollisionEnter && comp.IsActiveAndEnabled) return true;
        return false;
    }

    void SendContact(Collider self, Collision collision)
    {
        SendContact(self.Object, collision);
        var bo = self.Body?.Object;
        if (bo != null && bo != self.Object) SendContact(bo, collision);
    }

    void SendContact(SceneObject o, Collision collision)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not ICollisionEnter h || !c.IsActiveAndEnabled) continue;
            try { h.OnCollisionEnter(collision); }
            catch (Exception e) { _engine.ReportException(e, c); }
        }
    }

    // Solid pairs only: triggers never get contacts, and the layer matrix decides the rest.
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!_byShape.TryGetValue(sa, out var a) || !_byShape.TryGetValue(sb, out var b)) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return PhysicsLayers.Collide(_layers, a.Object, b.Object);
    }
}
