using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Physics;

public sealed partial class Physics3D
{
    bool ITriggerOverlaps<Collider>.AddCandidates(Collider trigger, List<Collider> candidates)
    {
        if (trigger.Shape == null) return false;
        var box = trigger.Shape.WorldBoundingBox;
        if (trigger.BodyComponent == null)
        {
            // A trigger on no body pairs only with colliders on bodies: their boxes in the tree,
            // gathered once a step, are tested against its own as the tree's query tests them,
            // cheaper than a walk of the whole tree per trigger.
            if (_bodyBoxesStep != _steps) GatherBodyBoxes();
            for (int i = 0; i < _bodyBoxes.Count; i++)
                if (!_bodyBoxes[i].Box.Disjoint(box)) candidates.Add(_bodyBoxes[i].Collider);
            return true;
        }
        var sink = new CandidateSink(candidates);
        _world.DynamicTree.Query(ref sink, box);
        return true;
    }

    readonly record struct BodyBox(TreeBox Box, Collider Collider);

    // The boxes of the colliders on bodies after the last step, and the step they were gathered at.
    readonly List<BodyBox> _bodyBoxes = new(WorkingSize);
    long _steps, _bodyBoxesStep = -1;

    void GatherBodyBoxes()
    {
        _bodyBoxes.Clear();
        var nodes = _world.DynamicTree.Nodes;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var colliders = _bodies[i].Colliders;
            for (int k = 0; k < colliders.Count; k++)
                if (colliders[k].Shape is { } shape) _bodyBoxes.Add(new BodyBox(nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox, colliders[k]));
        }
        _bodyBoxesStep = _steps;
    }

    /// <summary>Room for every collider to stand on a body, so that gathering the boxes never grows the list in play.</summary>
    void MakeRoomForBodyBoxes() => _bodyBoxes.EnsureCapacity(_colliders.Capacity);

    /// <summary>
    /// Takes a trigger query's hits from the tree straight into the candidates, colliders only: a
    /// struct the query is made for, where a list of proxies in between cost a call through an
    /// interface per hit (every trigger is queried every step).
    /// </summary>
    readonly struct CandidateSink(List<Collider> candidates) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (ColliderOf(proxy) is { } c) candidates.Add(c);
        }
    }

    bool ITriggerOverlaps<Collider>.Overlap(Collider trigger, Collider other)
    {
        var ta = trigger.Owner!;
        var ob = other.Owner!;
        return NarrowPhase.Overlap(trigger.Shape!, other.Shape!, ta.Orientation, ob.Orientation, ta.Position, ob.Position);
    }

    static void OnEnter(Component c, Collider other) => (c as ITriggerEnter)?.OnTriggerEnter(other);
    static void OnStay(Component c, Collider other) => (c as ITriggerStay)?.OnTriggerStay(other);
    static void OnExit(Component c, Collider other) => (c as ITriggerExit)?.OnTriggerExit(other);
    static void OnContact(Component c, Collision collision) => (c as ICollisionEnter)?.OnCollisionEnter(collision);
    static bool Heard(Collider c) => PhysicsEventDispatcher<Collider>.Heard<ICollisionEnter>(c);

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
        // The library's first body holds the shape of the first key.
        if (ShapeOf(arb.Body1, cd.Key.Key1) is not { } a || ShapeOf(arb.Body2, cd.Key.Key2) is not { } b) return;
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

    static Collider? ShapeOf(Jitter2.Dynamics.RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId) return ColliderOf(shapes[i]);
        return null;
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
            if (Heard(pc.A)) _events.Send(pc.A, Report(pc, pc.B, -1, pc.VelocityB - pc.VelocityA), OnContact);
            if (Heard(pc.B)) _events.Send(pc.B, Report(pc, pc.A, 1, pc.VelocityA - pc.VelocityB), OnContact);
        }
        _contacts.Clear();
    }

    static Collision Report(in PendingContact pc, Collider other, float sign, Vector3 relativeVelocity) =>
        new(other, pc.Count,
            new ContactPoint(pc.P0, pc.N0 * sign), new ContactPoint(pc.P1, pc.N1 * sign),
            new ContactPoint(pc.P2, pc.N2 * sign), new ContactPoint(pc.P3, pc.N3 * sign),
            relativeVelocity);

    // Solid pairs only: triggers never get contacts, and the layer matrix decides the rest.
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderOf(proxyA) is not { } a || ColliderOf(proxyB) is not { } b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return PhysicsLayers.Collide(_layers, a.Object, b.Object);
    }
}
