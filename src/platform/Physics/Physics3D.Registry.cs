using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Plantas.Platform.Physics;

public sealed partial class Physics3D
{
    // A component keeps its library body while switched off (static, empty, out of the simulation),
    // so a pooled object switched on again makes none; the body leaves the world with the component.

    JBody NewBody()
    {
        var jb = _world.CreateRigidBody();
        jb.BeginCollide += _onBeginCollide;
        jb.MotionType = MotionType.Static;
        return jb;
    }

    /// <summary>The library body of a rigid body, with room for a crowd's contacts (<see cref="LibraryRoom"/>).</summary>
    JBody NewMovingBody()
    {
        var jb = NewBody();
        LibraryRoom.Make(jb);
        return jb;
    }

    /// <summary>A body whose shapes have all gone leaves the simulation, kept for its component; one held by a joint leaves the world.</summary>
    JBody? Park(JBody jb)
    {
        jb.Tag = null;
        if (jb.Constraints.Count > 0)
        {
            _world.Remove(jb);
            return null;
        }
        jb.MotionType = MotionType.Static;
        return jb;
    }

    void OnComponentRemoved(Component c)
    {
        if (_disposed) return;
        if (c is RigidBody { Kept: { } body } rb)
        {
            rb.Kept = null;
            _world.Remove(body);
        }
        else if (c is Collider { KeptOwner: { } owner } col)
        {
            col.KeptOwner = null;
            _world.Remove(owner);
        }
    }

    // Bodies and colliders made ready at this load, waiting to be switched on: the lists get
    // room for them now. Counted from each scene's unloading; the room made stays.
    int _readyBodies, _readyColliders, _readyStatic;

    void IEngineModule.SceneUnloading(Scene scene) => _readyBodies = _readyColliders = _readyStatic = 0;

    /// <summary>Makes ahead what switching a body on would make: its library body (an object waiting in a pool).</summary>
    internal void Prepare(RigidBody b)
    {
        if (b.Module != null) return;
        b.Kept ??= NewMovingBody();
        b.Colliders.EnsureCapacity(4);
        _bodies.EnsureCapacity(_bodies.Count + ++_readyBodies);
    }

    /// <summary>Makes ahead what switching a collider on would make: its shape, and its static body when no rigid body holds it.</summary>
    internal void Prepare(Collider c)
    {
        if (c.Module != null) return;
        _colliders.EnsureCapacity(_colliders.Count + ++_readyColliders);
        MakeRoomForBodyBoxes();
        var t = c.Transform;
        var scale = t.LossyScale;
        RigidBody? body = null;
        for (var o = c.Object; o != null && body == null; o = o.Parent)
            if (o.GetComponent<RigidBody>() is { Enabled: true } rb) body = rb;
        if (body == null)
        {
            _static.EnsureCapacity(_static.Count + ++_readyStatic);
            c.ShapeFor(scale, c.Center * scale, c.AxisRotation);
            c.KeptOwner ??= NewBody();
        }
        else
        {
            var (offset, turn) = PoseInBody(t, body.Transform, c.Center);
            c.ShapeFor(scale, offset, Quaternion.Normalize(turn * c.AxisRotation));
        }
    }

    internal void Add(RigidBody b)
    {
        if (b.Module != null) return;
        b.Module = this;
        var t = b.Transform;
        var jb = b.Kept ?? NewMovingBody();
        b.Kept = null;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.Tag = b;
        b.Configure(jb);
        b.PlacedAtTransform();
        _bodies.Add(b);

        _scratch.Clear();
        b.Object.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (c.Module != this || FindBody(c) != b) continue;
            Detach(c);
            Attach(c, b);
        }
        _scratch.Clear();
    }

    internal void Remove(RigidBody b)
    {
        if (b.Module != this) return;
        _moving.Clear();
        _moving.AddRange(b.Colliders);
        foreach (var c in _moving) Detach(c);
        var jb = b.Jb!;
        b.Release();
        b.Kept = Park(jb);
        b.Module = null;
        _bodies.Remove(b);
        b.Transform.ClearRenderPose();
        // A collider that is being switched off or removed with the body (a pooled object put away)
        // goes in its own handler next: it gets no stand-in body for the moment in between.
        foreach (var c in _moving)
            if (c.IsActiveAndEnabled) Attach(c, FindBody(c));
        _moving.Clear();
    }

    internal void Add(Collider c)
    {
        if (c.Module != null) return;
        c.Module = this;
        _colliders.Add(c);
        MakeRoomForBodyBoxes();
        _events.Track(c);
        Attach(c, FindBody(c));
    }

    internal void Remove(Collider c)
    {
        if (c.Module != this) return;
        Detach(c);
        _colliders.Remove(c);
        _events.Forget(c);
        c.Module = null;
    }

    /// <summary>Makes a collider's shape again after a change of size, trigger flag or scale.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.Module != this) return;
        Detach(c);
        _events.Track(c);
        Attach(c, FindBody(c));
    }

    RigidBody? FindBody(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
            foreach (var comp in o.ComponentList)
                if (comp is RigidBody rb && rb.Module == this) return rb;
        return null;
    }

    void Attach(Collider c, RigidBody? body)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        RigidBodyShape shape;
        JBody owner;
        if (body == null)
        {
            owner = c.KeptOwner ?? NewBody();
            c.KeptOwner = null;
            owner.Position = t.Position;
            owner.Orientation = t.Rotation;
            owner.Tag = c;
            shape = c.ShapeFor(scale, c.Center * scale, c.AxisRotation);
            owner.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _static.Add(c);
        }
        else
        {
            owner = body.Jb!;
            var (offset, turn) = PoseInBody(t, body.Transform, c.Center);
            shape = c.ShapeFor(scale, offset, Quaternion.Normalize(turn * c.AxisRotation));
            owner.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.SetMassInertia(body.Mass);
            owner.SetActivationState(true);
            body.Colliders.Add(c);
        }
        c.BodyComponent = body;
        c.Owner = owner;
        c.Shape = shape;
        c.MarkSynced(withScale: true);
    }

    void Detach(Collider c)
    {
        if (c.Shape == null || c.Owner == null) return;
        if (c.Body == null)
        {
            c.Owner.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.KeptOwner = Park(c.Owner);
            _static.Remove(c);
        }
        else
        {
            c.Owner.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Owner.SetMassInertia(c.Body.Mass);
            c.Owner.SetActivationState(true);
            c.Body.Colliders.Remove(c);
        }
        c.Shape = null;
        c.Owner = null;
        c.BodyComponent = null;
    }

    /// <summary>
    /// Where <paramref name="center"/> of a collider's transform lies in its body's frame, and how the
    /// collider is turned there, from the local poses between the two: the same wherever the object
    /// stands, so a pooled object's shape is made once.
    /// </summary>
    static (Vector3 Offset, Quaternion Turn) PoseInBody(Transform t, Transform body, Vector3 center)
    {
        var p = center;
        var q = Quaternion.Identity;
        for (var x = t; x != body && x != null; x = x.Parent)
        {
            p = Vector3.Transform(p * x.LocalScale, x.LocalRotation) + x.LocalPosition;
            q = x.LocalRotation * q;
        }
        // The body's own scale, and the scale above it, stretch the offset; the library body has none.
        return (p * body.LossyScale, q);
    }

    internal static RigidBodyShape Place(Collider c, RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1) > 1e-6f;
        if (offset.LengthSquared() < 1e-12f && !turned) return shape;
        return new ColliderPlaced(c, shape, offset, JMatrix.CreateFromQuaternion(rotation));
    }

    /// <summary>The collider of a shape in this world's tree; null for anything else.</summary>
    static Collider? ColliderOf(IDynamicTreeProxy proxy) => (proxy as IColliderShape)?.Collider;
}
