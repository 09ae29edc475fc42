/*
 * Tests the 3D physics components by building small scenes in a headless engine, stepping it and
 * reading back velocities, positions, contacts and the library's own body list. BodyTests covers
 * single bodies: forces, pooling, kinematic moves, contacts and interpolation. WorldTests covers
 * whole scenes: repeatability, scene changes and removed bodies; PhysicsDumpTests covers the state
 * dump and some library checks. Scenes are built in the Load callback and usually stepped once
 * before a test acts on them. Frame times decide how many physics steps of 0.02 s run, so they are
 * part of what is tested.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Physics;
using Plantas.Platform.Physics2D;

namespace Plantas.Platform.Tests.Physics;

using Physics = Plantas.Platform.Physics.Physics;

public class BodyTests
{
    /// <summary>
    /// Equal to the length of a physics step, so a frame of this length runs exactly one.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>Adds one force in the first physics step after it is armed.</summary>
    sealed class Pusher : Component
    {
        public Vector3 Force;
        public ForceMode Mode;
        public bool Armed;

        protected internal override void OnFixedUpdate()
        {
            if (!Armed) return;
            // Disarming first limits the force to one step. Adding it from OnFixedUpdate puts it
            // ahead of the simulation of that same step, which is why its effect shows after one
            // frame.
            Armed = false;
            GetComponent<RigidBody>()!.AddForce(Force, Mode);
        }
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N × 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² × 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_velocity_in_the_step_it_is_added(ForceMode mode, float expected)
    {
        using var h = new Harness();
        Pusher p = null!;
        RigidBody rb = null!;
        h.Load("T", _ =>
        {
            var o = Build.Ball("ball", Vector3.Zero, gravity: false);
            rb = o.GetComponent<RigidBody>()!;
            rb.Mass = 2;
            rb.AngularDrag = 0;
            p = o.AddComponent<Pusher>();
        });
        h.Step(1, Step);
        p.Force = new Vector3(10, 0, 0);
        p.Mode = mode;
        p.Armed = true;
        h.Step(1, Step);

        Assert.Equal(expected, rb.Velocity.X, 4);
        // A second step with nothing added must leave the velocity alone: a force may not carry
        // over into the next step.
        h.Step(1, Step);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    /// <summary>Notes, when switched off, whether the collider after it is held by a physics body.</summary>
    sealed class OwnerProbe : Component
    {
        public bool HeldWhileSwitchingOff;
        /// <summary>
        /// An Owner that is not null means a physics body still holds the collider at the moment
        /// the object goes inactive.
        /// </summary>
        protected internal override void OnDisable() => HeldWhileSwitchingOff = GetComponent<SphereCollider>()!.Owner != null;
    }

    [Fact]
    public void Switching_a_body_off_with_its_collider_makes_no_stand_in_body_and_switching_it_on_again_collides()
    {
        using var h = new Harness();
        SceneObject pooled = null!;
        OwnerProbe probe = null!;
        h.Load("T", _ =>
        {
            // The body comes first, as on a pooled Planta: its handler runs before the collider's,
            // and the probe's between the two.
            pooled = new SceneObject("pooled");
            pooled.AddComponent<RigidBody>().IsKinematic = true;
            probe = pooled.AddComponent<OwnerProbe>();
            pooled.AddComponent<SphereCollider>().Radius = 0.5f;
            Build.Box("floor", new Vector3(0, -1, 0), new Vector3(10, 1, 10));
        });
        h.Step(1, Step);
        var world = Physics3D.Of(h.Engine).World;
        int bodies = world.RigidBodies.Count;
        // Counts only library bodies that carry shapes, because the world's list may also hold
        // empty ones kept for reuse. Here these are the pooled sphere's body and the floor's.
        int Holding() => world.RigidBodies.Count(b => b.Shapes.Count > 0);
        Assert.Equal(2, Holding());

        pooled.SetActive(false);
        Assert.False(probe.HeldWhileSwitchingOff);
        Assert.Equal(1, Holding());

        pooled.SetActive(true);
        h.Step(1, Step);
        // The switched-off body was kept for it: no library body was made either way.
        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.Equal(2, Holding());
        var collider = pooled.GetComponent<SphereCollider>()!;
        Assert.Same(pooled.GetComponent<RigidBody>(), collider.Body);
        // The floor's top is at -0.5, out of reach of a sphere of radius 0.1 around the origin, so
        // the single hit is the pooled collider.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, new Collider[4], new LayerMask(~0u)));

        // The body alone switched off: the collider stays in the world on a static body of its own.
        pooled.GetComponent<RigidBody>()!.Enabled = false;
        Assert.NotNull(collider.Owner);
        Assert.Null(collider.Body);
    }

    [Fact]
    public void A_pooled_object_switched_on_again_elsewhere_keeps_its_body_and_shapes_where_they_belong_and_allocates_nothing()
    {
        using var h = new Harness();
        SceneObject pooled = null!;
        h.Load("T", _ =>
        {
            // A body with a collider of its own and one on a turned, scaled child, off to one side.
            pooled = new SceneObject("pooled");
            pooled.AddComponent<RigidBody>().IsKinematic = true;
            pooled.AddComponent<SphereCollider>().Radius = 0.25f;
            var arm = new SceneObject("arm");
            arm.Transform.SetParent(pooled.Transform, keepWorldPose: false);
            arm.Transform.LocalPosition = new Vector3(0, 0, 1);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            arm.Transform.LocalScale = new Vector3(2, 1, 1);
            arm.AddComponent<BoxCollider>().Center = new Vector3(0.5f, 0, 0);
        });
        h.Step(1, Step);
        var hits = new Collider[4];
        var arm = pooled.Transform.Find("arm")!.Object.GetComponent<BoxCollider>()!;
        // Kept for comparing by reference: moving the object must reuse this very shape, and only
        // a change of size may replace it.
        var made = arm.Shape;

        // Copies what a pool does: switch off, place while inactive, switch on, then step so that
        // the world takes up the new pose.
        void SpawnAt(Vector3 at, float yaw)
        {
            pooled.SetActive(false);
            pooled.Transform.Position = at;
            pooled.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            pooled.SetActive(true);
            h.Step(1, Step);
        }

        // In the parent's frame the box lies along −z from −1 to 1 (the arm's x, stretched 2 ×, turned
        // by the arm's quarter turn); the parent's own quarter turn lays it along world x.
        SpawnAt(new Vector3(10, 0, 0), MathF.PI / 2);
        Assert.Same(made, arm.Shape);
        // The box now spans x from 9 to 11, so 10.9 lies inside it, while the sphere collider of
        // radius 0.25 at x = 10 is too far away to count. The query at z = 0.9 below would hit
        // only if the parent's turn had been lost, as the box reaches just 0.5 to that side.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(10.9f, 0, 0), 0.05f, hits, new LayerMask(~0u)));
        Assert.Same(arm, hits[0]);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(10, 0, 0.9f), 0.05f, hits, new LayerMask(~0u)));

        // These spawns come before the measurement so that one-time costs, such as lists growing
        // to size, are not counted in it.
        for (int i = 0; i < 5; i++) SpawnAt(new Vector3(i, 0, -i), i);
        // The counter covers this thread only, so work on other threads cannot disturb the
        // expected zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) SpawnAt(new Vector3(i * 0.7f, 1, i), i * 0.3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(made, arm.Shape);

        // A change of size makes the shape again.
        arm.Size = new Vector3(2, 2, 2);
        Assert.NotSame(made, arm.Shape);
    }

    [Theory]
    [InlineData(1.0f, 8.75f)]   // nearest surface point 0.5 from the centre: 1 − 0.5/4
    [InlineData(2.5f, 5f)]      // 2 away: half strength
    [InlineData(4.5f, 0f)]      // nearest point exactly at the radius
    [InlineData(8f, 0f)]        // beyond the radius
    public void Explosion_force_falls_off_linearly_to_nothing_at_the_radius(float distance, float expectedSpeed)
    {
        using var h = new Harness();
        RigidBody rb = null!;
        h.Load("T", _ => rb = Build.Ball("ball", new Vector3(distance, 0, 0), gravity: false).GetComponent<RigidBody>()!);
        h.Step(1, Step);

        // VelocityChange ignores mass, so the force reads directly as speed. For the first case it
        // is 10 × (1 - 0.5 / 4) = 8.75. The velocity changes in the call itself, without another
        // step.
        rb.AddExplosionForce(10, Vector3.Zero, 4, 0, ForceMode.VelocityChange);

        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        Assert.Equal(0, rb.Velocity.Y, 4);
    }

    [Fact]
    public void Explosion_upward_modifier_lifts_the_body()
    {
        using var h = new Harness();
        RigidBody rb = null!;
        h.Load("T", _ => rb = Build.Ball("ball", new Vector3(2, 0, 0), gravity: false).GetComponent<RigidBody>()!);
        h.Step(1, Step);

        // A radius of 0 means no falloff: the full 10 arrives although the ball's surface is 1.5
        // away. The upward modifier of 2 only tilts the push, so the speed stays 10.
        rb.AddExplosionForce(10, Vector3.Zero, 0, 2, ForceMode.VelocityChange);

        Assert.True(rb.Velocity.Y > 0);
        Assert.Equal(10, rb.Velocity.Length(), 3);
    }

    [Fact]
    public void Kinematic_and_static_bodies_ignore_forces()
    {
        using var h = new Harness();
        RigidBody rb = null!;
        h.Load("T", _ => rb = Build.Ball("ball", Vector3.Zero, kinematic: true).GetComponent<RigidBody>()!);
        h.Step(1, Step);
        // Neither a force nor a velocity set by hand may move a kinematic body; after five steps
        // the position must be exactly zero.
        rb.AddForce(Vector3.UnitX * 100, ForceMode.VelocityChange);
        rb.Velocity = Vector3.UnitX;
        h.Step(5, Step);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
    }

    [Fact]
    public void Shapes_scaled_past_what_the_library_can_hold_are_held_at_its_limit_instead_of_ending_the_step()
    {
        using var h = new Harness();
        SceneObject huge = null!, ball = null!;
        h.Load("T", _ =>
        {
            huge = Build.Box("huge", Vector3.Zero, new Vector3(1e5f, 1, 1e5f));
            // The scale multiplies the size: 1e5 × 1e4 = 1e9 on the long sides. The ball's radius
            // is infinite from the start.
            huge.Transform.LocalScale = new Vector3(1e4f);
            ball = Build.Ball("ball", new Vector3(0, 1e4f, 0));
            ball.GetComponent<SphereCollider>()!.Radius = float.PositiveInfinity;
        });
        h.Step(3, Step);
        // The second round changes the size while the body is already in the world, with a NaN and
        // a huge value. The steps must complete without an exception and the ball's position must
        // stay finite.
        huge.GetComponent<BoxCollider>()!.Size = new Vector3(float.NaN, 1e30f, 1);
        h.Step(3, Step);
        Assert.True(float.IsFinite(ball.Transform.Position.Y));
    }

    sealed class Mover : Component
    {
        public Vector3 Target;
        public bool Go;
        /// <summary>
        /// Asks for the target again in each physics step while Go is set, so a test steers the
        /// body by changing Target between frames.
        /// </summary>
        protected internal override void OnFixedUpdate() { if (Go) GetComponent<RigidBody>()!.MovePosition(Target); }
    }

    [Fact]
    public void A_kinematic_move_arrives_in_the_next_step_and_pushes_a_dynamic_body()
    {
        using var h = new Harness();
        Mover mover = null!;
        SceneObject crate = null!;
        h.Load("T", _ =>
        {
            var k = Build.Box("pusher", new Vector3(-2, 0, 0), Vector3.One);
            k.AddComponent<RigidBody>().IsKinematic = true;
            mover = k.AddComponent<Mover>();
            crate = Build.Box("crate", new Vector3(0, 0, 0), Vector3.One);
            crate.AddComponent<RigidBody>().UseGravity = false;
        });
        h.Step(1, Step);

        mover.Target = new Vector3(-1.5f, 0, 0);
        mover.Go = true;
        h.Step(1, Step);
        // At -1.5 the pusher's front face is at -1, still clear of the crate, whose near face is
        // at -0.5. This checks the arrival alone, before any contact.
        Assert.Equal(-1.5f, mover.Transform.Position.X, 4);

        // Twenty moves of 0.1 end at -1.5 + 2 = 0.5, a speed of 5 m/s. The pusher's front is then
        // at 1, where a crate just touching it would have its centre at 1.5; the bound of 0.9
        // leaves room for overlap in the contact.
        for (int i = 1; i <= 20; i++)
        {
            mover.Target = new Vector3(-1.5f + i * 0.1f, 0, 0);
            h.Step(1, Step);
        }
        Assert.Equal(0.5f, mover.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 0.9f, $"the crate was pushed ahead, at {crate.Transform.Position.X}");
        Assert.True(crate.GetComponent<RigidBody>()!.Velocity.X > 0);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_or_MovePosition_places_it()
    {
        using var h = new Harness();
        RigidBody rb = null!;
        h.Load("T", _ => rb = Build.Ball("ball", Vector3.Zero, gravity: false).GetComponent<RigidBody>()!);
        h.Step(1, Step);

        // Gravity is off and the ball is at rest, so after the step it must be exactly where it
        // was put, whichever of the two ways was used.
        rb.Transform.Position = new Vector3(3, 0, 0);
        h.Step(1, Step);
        Assert.Equal(new Vector3(3, 0, 0), rb.Position);

        rb.MovePosition(new Vector3(5, 1, 0));
        h.Step(1, Step);
        Assert.Equal(new Vector3(5, 1, 0), rb.Transform.Position);
    }

    [Fact]
    public void Frozen_axes_stay_put()
    {
        using var h = new Harness();
        RigidBody rb = null!;
        h.Load("T", _ =>
        {
            rb = Build.Ball("ball", Vector3.Zero).GetComponent<RigidBody>()!;
            // Gravity is on here: over the 50 steps, one second in all, an unfrozen ball would
            // drop almost 5. The free x axis must still carry it about 1 at its speed of 1.
            rb.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
            rb.Velocity = new Vector3(1, 0, 0);
        });
        h.Step(50, Step);
        Assert.Equal(0, rb.Transform.Position.Y, 4);
        Assert.Equal(1, rb.Transform.Position.X, 1);
    }

    [Fact]
    public void A_contact_reports_the_other_object_points_on_the_touching_surface_and_the_relative_velocity()
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog ball = null!, floor = null!;
        h.Load("T", _ =>
        {
            // The floor's top is at y = 0 and the ball, of radius 0.5, starts with its centre at
            // 2, so it falls 1.5 and lands at about 5.4 m/s after some 0.55 s. The 60 steps cover
            // 1.2 s.
            floor = Build.Log(Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)), journal);
            ball = Build.Log(Build.Ball("ball", new Vector3(1, 2, 0)), journal);
        });
        h.Step(60, Step);

        var c = Assert.Single(ball.Contacts);
        Assert.Equal("floor", c.Object.Name);
        // The floor has a collider but no RigidBody, so the contact names the object and leaves
        // the body null. The floor's own contact below does carry the ball's body.
        Assert.Null(c.RigidBody);
        Assert.True(c.ContactCount >= 1);
        Assert.Equal(0, c.GetContact(0).Point.Y, 1);
        Assert.Equal(1, c.GetContact(0).Point.X, 1);
        Assert.True(c.GetContact(0).Normal.Y > 0.99f, "the ball's normal points from the floor to the ball");
        // The relative velocity is the other object's minus one's own: 0 - (-5.4) is positive for
        // the ball.
        Assert.True(c.RelativeVelocity.Y > 3, "the floor comes up at the falling ball");

        var f = Assert.Single(floor.Contacts);
        Assert.Equal("ball", f.Object.Name);
        Assert.NotNull(f.RigidBody);
        Assert.True(f.GetContact(0).Normal.Y < -0.99f);
        // One entry from each side: the ball stays on the floor without leaving it or being
        // reported a second time.
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void Bodies_are_drawn_between_their_last_two_steps()
    {
        using var h = new Harness();
        RigidBody rb = null!;
        h.Load("T", _ =>
        {
            rb = Build.Ball("ball", Vector3.Zero, gravity: false).GetComponent<RigidBody>()!;
            rb.Velocity = new Vector3(1, 0, 0);
            rb.AngularDrag = 0;
        });
        h.Step(1, Step);
        h.Step(1, 0.01f); // no physics step: half-way to the next one

        float drawn = rb.Transform.RenderMatrix.Translation.X;
        Assert.Equal(0.02f, rb.Transform.Position.X, 4);
        // The step took the ball from 0 to 0.02. Half a step of time is left over, so it is drawn
        // at 0.01, while Transform.Position keeps the stepped value.
        Assert.Equal(0.01f, drawn, 4);
    }
}

public class WorldTests
{
    /// <summary>
    /// Drops 30 balls in a loose, staggered pile so that many contacts happen, and returns where
    /// they end up. Frames of 1/60 s are shorter than a physics step, so the sharing of frame time
    /// among steps is repeated as well.
    /// </summary>
    static Vector3[] Run()
    {
        using var h = new Harness();
        var bodies = new List<RigidBody>();
        h.Load("T", _ =>
        {
            Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            for (int i = 0; i < 30; i++)
                bodies.Add(Build.Ball("b" + i, new Vector3((i % 5) * 0.7f, 1 + i * 0.6f, (i % 3) * 0.3f)).GetComponent<RigidBody>()!);
        });
        h.Step(150, 1f / 60f);
        return bodies.Select(b => b.Transform.Position).ToArray();
    }

    /// <summary>
    /// The positions are compared without a tolerance: a single difference in the order of bodies
    /// or contacts would be likely to show.
    /// </summary>
    [Fact]
    public void The_same_scene_runs_the_same_way_twice() => Assert.Equal(Run(), Run());

    [Fact]
    public void A_persistent_body_carries_over_to_the_next_scene_and_the_old_scene_leaves_the_world()
    {
        using var h = new Harness();
        SceneObject ball = null!;
        h.Load("A", _ =>
        {
            Build.Box("floorA", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            ball = Build.Ball("ball", new Vector3(0, 3, 0));
            SceneObject.DontDestroyOnLoad(ball);
        });
        // After 0.2 s the ball has fallen only about 0.2 and is still in the air above floorA when
        // the scene changes.
        h.Step(10, 0.02f);
        h.Load("B", _ => Build.Box("floorB", new Vector3(0, -5.5f, 0), new Vector3(20, 1, 20)));
        h.Step(200, 0.02f);

        var world = Physics3D.Of(h.Engine);
        // Only the ball has a RigidBody; the two colliders are the ball's and floorB's. The top of
        // floorB is at -5, so the ball rests at -5 + 0.5 = -4.5. Had floorA stayed in the world,
        // it would have stopped at 0.5.
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(2, world.ColliderCount);
        Assert.Equal(-4.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void Removing_a_body_leaves_its_colliders_static_and_adding_one_takes_them_back()
    {
        using var h = new Harness();
        SceneObject ball = null!;
        h.Load("T", _ => ball = Build.Ball("ball", new Vector3(0, 3, 0)));
        h.Step(10, 0.02f);
        var collider = ball.GetComponent<SphereCollider>()!;
        Assert.NotNull(collider.AttachedRigidBody);

        SceneObject.Destroy(ball.GetComponent<RigidBody>());
        h.Step(1, 0.02f);
        // Read after the step that follows the destruction. Ten steps later the height must be
        // exactly the same, because a static collider does not fall.
        float y = ball.Transform.Position.Y;
        h.Step(10, 0.02f);
        Assert.Null(collider.AttachedRigidBody);
        Assert.Equal(y, ball.Transform.Position.Y);
        // The ray shows that the collider is still in the world although its body is gone.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);

        // The new body must pick up the collider already on the object and fall under gravity
        // again.
        var rb = ball.AddComponent<RigidBody>();
        h.Step(10, 0.02f);
        Assert.Same(rb, collider.AttachedRigidBody);
        Assert.True(ball.Transform.Position.Y < y);
    }
}

public class PhysicsDumpTests
{
    [Fact]
    public void A_state_dump_of_a_physics_scene_stays_small_and_readable()
    {
        using var h = new Harness();
        // Puts 3D and 2D bodies in one scene, so the dump has to cover both kinds of component.
        h.Load("T", _ =>
        {
            Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            Build.Ball("ball", new Vector3(0, 2, 0));
            var b = new SceneObject("b2");
            b.AddComponent<CircleCollider2D>();
            b.AddComponent<RigidBody2D>();
        });
        h.Step(5, 0.02f);
        var json = Dump.ToJson(h.Engine);
        Assert.Contains("\"SphereCollider\"", json);
        // The limit catches a dump that swells by writing out far more than the components' own
        // state.
        Assert.True(json.Length < 20000, $"dump is {json.Length} characters");
    }

    [Fact]
    public void Interpolated_position_lies_between_steps_and_matches_where_the_body_is_drawn()
    {
        using var h = new Harness();
        RigidBody body = null!;
        h.Load("A", _ => body = Build.Ball("ball", Vector3.Zero, gravity: false).GetComponent<RigidBody>()!);
        body.Velocity = new Vector3(10, 0, 0);
        h.Step(3, 0.03f); // 0.09 s: four steps of 0.02 s and half a step left over
        var stepped = body.Transform.Position.X;
        var drawnAt = body.InterpolatedPosition.X;
        // At 10 m/s a step covers 0.2, so the fourth step ends at about 0.8 and the third at 0.6,
        // with the drawn position half-way at 0.7. The margins of 0.01 rule out both ends, so
        // returning either stepped position would fail.
        Assert.InRange(drawnAt, stepped - 0.2f + 0.01f, stepped - 0.01f);
        Assert.Equal(drawnAt, body.Transform.RenderMatrix.Translation.X, 4);
    }

    [Fact]
    public void The_library_sets_given_room_at_a_load_are_found_in_this_version_of_jitter2()
    {
        // An upgrade that renames them would bring back allocations in the first contacts of spawned bodies.
        Assert.True(LibraryRoom.FindsTheSets);
    }
}
