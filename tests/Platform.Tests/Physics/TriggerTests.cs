/*
 * Specifies when trigger events are raised, who hears them and in what order. The tests place
 * bodies and triggers with Build, attach EventLogs, step the harness and then compare counters or
 * the shared journal. An overlap gives one enter, a stay on each later step while it lasts, and
 * one exit when it ends, including when a collider is removed and not just moved away. Further
 * tests cover layers, static pairs and colliders on a body's children.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;

namespace Plantas.Platform.Tests.Physics;

using Physics = Plantas.Platform.Physics.Physics;

public class TriggerTests
{
    const float Step = 0.02f;

    [Fact]
    public void A_body_walking_through_a_trigger_enters_stays_and_exits_once_and_both_sides_hear_it()
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog zone = null!, walker = null!;
        h.Load("T", _ =>
        {
            zone = Build.Log(Build.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true), journal);
            var w = Build.Ball("walker", new Vector3(-4, 0, 0), kinematic: true);
            w.AddComponent<Walker>();
            walker = Build.Log(w, journal);
        });

        h.Step(100, Step); // 10 units at 5 units/s: from x = -4 to x = 6

        Assert.Equal(1, zone.Enters);
        Assert.Equal(1, zone.Exits);
        Assert.Equal(1, walker.Enters);
        Assert.Equal(1, walker.Exits);
        // Overlap while the ball's centre is within 1.5 of the zone's centre: 3 units = 30 steps, the first being the enter.
        Assert.InRange(zone.Stays, 28, 30);
        Assert.Equal(zone.Stays, walker.Stays);
        // Both logs write to the same list, so positions show the order: the trigger's object
        // hears enter and exit before the body's object does.
        Assert.Equal("zone.enter:walker", journal[0]);
        Assert.Equal("walker.enter:zone", journal[1]);
        Assert.Equal("walker.exit:zone", journal[^1]);
        Assert.Equal("zone.exit:walker", journal[^2]);
    }

    [Fact]
    public void A_body_sleeping_inside_a_trigger_keeps_getting_stay()
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog zone = null!;
        RigidBody box = null!;
        h.Load("T", _ =>
        {
            // The floor's top is at y = 0 and the crate starts exactly on it, so it can settle and
            // fall asleep inside the zone. Floor and zone are both static and add no events to the
            // count.
            Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            zone = Build.Log(Build.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true), journal);
            var o = Build.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
            box = o.AddComponent<RigidBody>();
        });

        // Stepping ends as soon as the body sleeps; 2000 steps, or 40 simulated seconds, is the
        // upper limit.
        h.StepUntil(() => box.IsSleeping, 2000, Step);
        int before = zone.Stays;
        h.Step(50, Step);

        // Checked again after the 50 steps: had the crate woken, the stays would not prove
        // anything about sleeping bodies.
        Assert.True(box.IsSleeping);
        // One stay per step, no more and no less, is required of a sleeping body.
        Assert.Equal(before + 50, zone.Stays);
        Assert.Equal(0, zone.Exits);
    }

    public enum Removal { Deactivate, DisableCollider, Destroy, DestroyCollider }

    /// <summary>
    /// Four ways for a collider to vanish while overlapping; none of them moves it out of the zone,
    /// so the exit must come from the removal itself.
    /// </summary>
    [Theory]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyCollider)]
    public void A_collider_removed_while_inside_raises_exit_on_the_next_step(Removal how)
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog zone = null!;
        SceneObject ball = null!;
        h.Load("T", _ =>
        {
            zone = Build.Log(Build.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true), journal);
            ball = Build.Ball("ball", Vector3.Zero, gravity: false);
        });
        h.Step(3, Step);
        Assert.Equal(1, zone.Enters);
        Assert.Equal(0, zone.Exits);

        switch (how)
        {
            case Removal.Deactivate: ball.SetActive(false); break;
            case Removal.DisableCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Removal.Destroy: SceneObject.Destroy(ball); break;
            case Removal.DestroyCollider: SceneObject.Destroy(ball.GetComponent<SphereCollider>()); break;
        }
        h.Step(1, Step);
        h.Step(1, Step);

        // Exactly one exit after two steps means that the ended overlap is not reported again, and
        // the exit being last in the journal means that no stay follows it.
        Assert.Equal(1, zone.Exits);
        Assert.Equal(0, zone.Enters - zone.Exits);
        Assert.Equal("zone.exit:ball", journal[^1]);

        // The deactivated ball still exists and can come back. A second enter shows that the
        // earlier overlap was forgotten and the return counts as a new one.
        if (how == Removal.Deactivate)
        {
            ball.SetActive(true);
            h.Step(2, Step);
            Assert.Equal(2, zone.Enters);
        }
    }

    /// <summary>
    /// Here the trigger vanishes and the listener is the body, the reverse of the removal test
    /// above.
    /// </summary>
    [Fact]
    public void Deactivating_the_trigger_itself_tells_the_body_it_left()
    {
        using var h = new Harness();
        var journal = new List<string>();
        SceneObject zone = null!;
        EventLog ball = null!;
        h.Load("T", _ =>
        {
            zone = Build.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            ball = Build.Log(Build.Ball("ball", Vector3.Zero, gravity: false), journal);
        });
        h.Step(2, Step);
        zone.SetActive(false);
        h.Step(1, Step);

        Assert.Equal(new[] { 1, 1 }, new[] { ball.Enters, ball.Exits });
    }

    [Fact]
    public void The_layer_matrix_keeps_triggers_and_contacts_apart()
    {
        using var h = new Harness();
        // Set before loading, so the pair is already disabled on the first step. This one entry
        // has to silence both the zone's events and the floor's contact, since both are on layer 8
        // and the ball is on 9.
        h.Engine.Layers.SetCollision(8, 9, false);
        var journal = new List<string>();
        EventLog zone = null!;
        SceneObject ball = null!;
        h.Load("T", _ =>
        {
            Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 8);
            zone = Build.Log(Build.Box("zone", new Vector3(0, 3, 0), new Vector3(4, 4, 4), trigger: true, layer: 8), journal);
            ball = Build.Ball("ball", new Vector3(0, 3, 0), layer: 9);
            // The control ball: x = 6 is above the floor, which reaches x = 10, but outside the
            // zone, which ends at x = 2, so it cannot raise the zone's counters.
            Build.Ball("other", new Vector3(6, 3, 0), layer: 0);
        });
        h.Step(60, Step);

        Assert.Equal(0, zone.Enters + zone.Stays);
        Assert.True(ball.Transform.Position.Y < -1, "a ball on a layer that ignores the floor falls through it");
        // At rest the centre is one radius, 0.5, above the floor's top at y = 0; 0.4 leaves room
        // for slight sinking.
        Assert.True(SceneObject.Find("other")!.Transform.Position.Y > 0.4f, "a ball on another layer rests on the floor");
    }

    [Fact]
    public void Two_static_colliders_raise_nothing_but_a_kinematic_body_in_a_static_trigger_does()
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog zone = null!;
        h.Load("T", _ =>
        {
            // All three boxes overlap at the origin and none has a RigidBody, so even the two
            // triggers must stay silent.
            zone = Build.Log(Build.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true), journal);
            Build.Box("wall", Vector3.Zero, Vector3.One);
            Build.Box("sensor", Vector3.Zero, Vector3.One, trigger: true);
        });
        h.Step(5, Step);
        Assert.Empty(journal);

        // Added after loading, the ball must be picked up by the very next step. Being kinematic
        // does not matter: one body in the pair is enough for an event.
        Build.Ball("kinematic", Vector3.Zero, kinematic: true);
        h.Step(1, Step);
        Assert.Equal(new[] { "zone.enter:kinematic" }, journal);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_belongs_to_it_and_its_body_object_hears_events()
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog player = null!;
        h.Load("T", _ =>
        {
            // The zone covers z 2 to 4. The player's own sphere ends at z = 0.5, so only the feet
            // at z = 3 can touch it.
            Build.Box("zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
            var p = Build.Ball("player", Vector3.Zero, kinematic: true);
            player = Build.Log(p, journal);
            var feet = new SceneObject("feet");
            feet.Transform.SetParent(p.Transform, false);
            feet.Transform.LocalPosition = new Vector3(0, 0, 3);
            feet.AddComponent<SphereCollider>().Radius = 0.2f;
        });
        h.Step(2, Step);

        var feetCollider = SceneObject.Find("feet")!.GetComponent<SphereCollider>()!;
        Assert.Same(SceneObject.Find("player")!.GetComponent<RigidBody>(), feetCollider.AttachedRigidBody);
        // The log is on the player and not on the feet, so the event has travelled from the
        // child's collider to the object that holds the body.
        Assert.Equal("player.enter:zone", journal[0]);
    }

    [Fact]
    public void A_layer_outside_the_32_counts_as_the_default_layer()
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog zone = null!;
        h.Load("T", _ =>
        {
            zone = Build.Log(Build.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true), journal);
            // Layer 40 is past the last of the 32 layers, yet the ball must still meet the zone on
            // layer 0 and raise its enter.
            Build.Ball("odd", Vector3.Zero, gravity: false, layer: 40);
        });
        h.Step(2, Step);
        Assert.Equal(1, zone.Enters);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20, LayerMask.FromNames("Default")));
    }
}
