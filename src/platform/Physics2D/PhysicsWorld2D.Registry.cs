/*
 * Puts bodies and colliders into the library world and takes them out again, keeping each fixture
 * on the right owner. Add and Remove check Module, then act through AddNow or RemoveNow at once,
 * or queue the change in _deferred while the library world is locked. A collider hangs on the
 * nearest simulated body at or above its object, or else on a static library body of its own. When
 * a body comes or goes, Detach and Attach therefore move the colliders concerned to their new
 * owner.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Plantas.Platform.Physics2D;

public sealed partial class PhysicsWorld2D
{
    internal void Add(RigidBody2D b)
    {
        if (b.Module != null) return;
        // Claimed before the lock check, so a second Add returns early even while the first is
        // still queued.
        b.Module = this;
        if (_world.IsLocked) { _deferred.Add((b, true)); return; }
        AddNow(b);
    }

    internal void Remove(RigidBody2D b)
    {
        if (b.Module != this) return;
        if (_world.IsLocked) { _deferred.Add((b, false)); return; }
        RemoveNow(b);
    }

    internal void Add(Collider2D c)
    {
        if (c.Module != null) return;
        c.Module = this;
        if (_world.IsLocked) { _deferred.Add((c, true)); return; }
        AddNow(c);
    }

    internal void Remove(Collider2D c)
    {
        if (c.Module != this) return;
        if (_world.IsLocked) { _deferred.Add((c, false)); return; }
        RemoveNow(c);
    }

    internal void Rebuild(Collider2D c)
    {
        // A collider whose add is still queued needs no rebuild, because AddNow will read its
        // values as they are then.
        if (c.Module != this || !_colliders.Contains(c)) return;
        if (_world.IsLocked) { _deferred.Add((c, false)); _deferred.Add((c, true)); return; }
        Detach(c);
        _events.Track(c);
        Attach(c, FindBody(c));
    }

    void ApplyDeferred()
    {
        // Replayed in queue order, so an add followed by a remove of the same item ends with it
        // removed.
        for (int i = 0; i < _deferred.Count; i++)
        {
            var (item, add) = _deferred[i];
            switch (item)
            {
                case RigidBody2D b when add: AddNow(b); break;
                case RigidBody2D b: RemoveNow(b); break;
                case Collider2D c when add: AddNow(c); break;
                case Collider2D c: RemoveNow(c); break;
            }
        }
        _deferred.Clear();
    }

    void AddNow(RigidBody2D b)
    {
        if (_bodies.Contains(b)) return;
        var t = b.Transform;
        var p = t.Position;
        b.SyncedAngle = AngleOf(t.Rotation);
        var ab = _world.CreateBody(new AVec(p.X, p.Y), b.SyncedAngle, RigidBody2D.ToLibrary(b.BodyType));
        b.Configure(ab);
        b.PlacedAtTransform();
        _bodies.Add(b);
        b.ApplyMass();

        // Colliders registered earlier may hang on an outer body or on a static one of their own.
        // Those whose nearest body is now b move over; FindBody can return b because Configure has
        // set its Ab.
        var mine = new List<Collider2D>();
        b.Object.GetComponentsInChildren(mine);
        foreach (var c in mine)
        {
            if (c.Module != this || !_colliders.Contains(c) || FindBody(c) != b) continue;
            Detach(c);
            Attach(c, b);
        }
    }

    void RemoveNow(RigidBody2D b)
    {
        // A body that never got a library body still gives up its claim, so that a later Add is
        // accepted.
        if (!_bodies.Remove(b)) { b.Module = null; return; }
        // Copied because Detach removes entries from b.Colliders.
        var moving = new List<Collider2D>(b.Colliders);
        foreach (var c in moving) Detach(c);
        var ab = b.Ab!;
        // Release clears Ab, so FindBody below passes over b and the colliders go to an outer body
        // or become static.
        b.Release();
        _world.Remove(ab);
        b.Module = null;
        b.Transform.ClearRenderPose();
        foreach (var c in moving) Attach(c, FindBody(c));
    }

    void AddNow(Collider2D c)
    {
        if (_colliders.Contains(c)) return;
        _colliders.Add(c);
        _events.Track(c);
        Attach(c, FindBody(c));
    }

    void RemoveNow(Collider2D c)
    {
        Detach(c);
        _colliders.Remove(c);
        _events.Forget(c);
        c.Module = null;
    }

    RigidBody2D? FindBody(Collider2D c)
    {
        // Bodies without a library body yet are passed over; their own AddNow fetches the
        // colliders later.
        for (var o = c.Object; o != null; o = o.Parent)
            foreach (var comp in o.ComponentList)
                if (comp is RigidBody2D rb && rb.Ab != null && rb.Module == this) return rb;
        return null;
    }

    void Attach(Collider2D c, RigidBody2D? body)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var offset = new Vector2(c.Offset.X * scale.X, c.Offset.Y * scale.Y);
        ABody owner;
        Vector2 center;
        float angle;
        if (body == null)
        {
            var p = t.Position;
            owner = _world.CreateBody(new AVec(p.X, p.Y), AngleOf(t.Rotation), BodyType.Static);
            owner.Tag = c;
            // The static owner already has the collider's position and angle, so only the scaled
            // offset is left for the shape.
            center = offset;
            angle = 0;
            _static.Add(c);
        }
        else
        {
            owner = body.Ab!;
            var world = t.TransformPoint(new Vector3(c.Offset, 0));
            var bp = body.Transform.Position;
            float bodyAngle = AngleOf(body.Transform.Rotation);
            float cos = MathF.Cos(-bodyAngle), sin = MathF.Sin(-bodyAngle);
            var d = new Vector2(world.X - bp.X, world.Y - bp.Y);
            // Turns the world offset back into the body's frame. With the body at (1, 0) turned
            // 90° and the collider's centre at (1, 2), d is (0, 2) and center becomes (2, 0).
            center = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            angle = AngleOf(t.Rotation) - bodyAngle;
            body.Colliders.Add(c);
        }
        var fixture = owner.CreateFixture(c.CreateShape(scale, center, angle));
        fixture.Tag = c;
        fixture.IsSensor = c.IsTrigger;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Bounciness;
        c.BodyComponent = body;
        c.Owner = owner;
        c.Fixture = fixture;
        c.MarkSynced(withScale: true);
        // Must follow the Fixture assignment, since without a fixture only the layer is recorded.
        SetCategories(c);
        body?.ApplyMass();
        owner.Awake = true;
    }

    void SetCategories(Collider2D c)
    {
        int layer = PhysicsLayers.Of(c.Object);
        c.SyncedLayer = layer;
        if (c.Fixture == null) return;
        // One bit per layer: layer 3 that collides with layers 0 and 3 gets category 8 and mask 9.
        uint collides = 0;
        for (int i = 0; i < 32; i++)
            if (_layers.Collide(layer, i)) collides |= 1u << i;
        c.Fixture.CollisionCategories = (Category)(int)(1u << layer);
        // Triggers take no part in the solver: their overlaps come from queries.
        c.Fixture.CollidesWith = c.IsTrigger ? Category.None : (Category)(int)collides;
    }

    void Detach(Collider2D c)
    {
        if (c.Fixture == null || c.Owner == null) return;
        if (c.Body == null)
        {
            // The owner was made for this collider alone, so it goes together with its fixture.
            _world.Remove(c.Owner);
            _static.Remove(c);
        }
        else
        {
            c.Owner.Remove(c.Fixture);
            c.Body.Colliders.Remove(c);
            // Set again from the fixtures that remain, after this one is off the body.
            c.Body.ApplyMass();
            c.Owner.Awake = true;
        }
        // A cleared fixture makes a repeated Detach do nothing.
        c.Fixture = null;
        c.Owner = null;
        c.BodyComponent = null;
    }
}
