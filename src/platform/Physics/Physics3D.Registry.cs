using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Plantas.Platform.Physics;

public sealed partial class Physics3D
{
    internal void Add(RigidBody b)
    {
        if (b.Module != null) return;
        b.Module = this;
        var t = b.Transform;
        var jb = _world.CreateRigidBody();
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.Tag = b;
        jb.BeginCollide += _onBeginCollide;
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
        _world.Remove(jb);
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
        var shape = c.CreateShape(scale);
        JBody owner;
        if (body == null)
        {
            owner = _world.CreateRigidBody();
            owner.Position = t.Position;
            owner.Orientation = t.Rotation;
            owner.MotionType = MotionType.Static;
            owner.Tag = c;
            owner.BeginCollide += _onBeginCollide;
            shape = Place(shape, c.Center * scale, c.AxisRotation);
            owner.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _static.Add(c);
        }
        else
        {
            owner = body.Jb!;
            var bt = body.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            var offset = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inv);
            shape = Place(shape, offset, Quaternion.Normalize(inv * t.Rotation * c.AxisRotation));
            owner.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.SetMassInertia(body.Mass);
            owner.SetActivationState(true);
            body.Colliders.Add(c);
        }
        c.BodyComponent = body;
        c.Owner = owner;
        c.Shape = shape;
        c.MarkSynced(withScale: true);
        _byShape[shape] = c;
        _byShapeId[shape.ShapeId] = c;
    }

    void Detach(Collider c)
    {
        if (c.Shape == null || c.Owner == null) return;
        _byShape.Remove(c.Shape);
        _byShapeId.Remove(c.Shape.ShapeId);
        if (c.Body == null)
        {
            _world.Remove(c.Owner);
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

    static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1) > 1e-6f;
        if (offset.LengthSquared() < 1e-12f && !turned) return shape;
        return new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation));
    }
}
