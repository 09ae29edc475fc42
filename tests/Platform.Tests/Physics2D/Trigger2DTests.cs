/*
 * Checks when trigger events arrive and how many there are, in ordinary and awkward cases. Most
 * tests put a listening zone and some bodies in a scene, step the loop, then compare the counters
 * with a shared journal of names. The cases include sleeping bodies, colliders removed while
 * inside, layers that ignore each other, zones built of several boxes, and handlers that change
 * the scene while an event is being delivered.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics2D;

namespace Plantas.Platform.Tests.Physics2D;

public class Trigger2DTests
{
    const float Step = 0.02f;

    sealed class Walker2D : Component
    {
        protected internal override void OnFixedUpdate()
        {
            var rb = GetComponent<RigidBody2D>()!;
            // Moves 0.1 units per step of 0.02 s, starting from the body's current position rather
            // than the transform's.
            rb.MovePosition(rb.Position + new Vector2(5 * Time.DeltaTime, 0));
        }
    }

    [Fact]
    public void A_kinematic_body_walking_through_a_static_sensor_enters_stays_and_exits_once()
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog2D zone = null!, walker = null!;
        h.Load("T", _ =>
        {
            zone = Build2D.Log(Build2D.Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true), journal);
            var w = Build2D.Circle("walker", new Vector2(-4, 0), type: RigidBodyType2D.Kinematic);
            w.AddComponent<Walker2D>();
            walker = Build2D.Log(w, journal);
        });
        // A hundred steps take the walker from x = -4 to about 6, right through the zone and out.
        h.Step(100, Step);

        Assert.Equal(new[] { 1, 1, 1, 1 }, new[] { zone.Enters, zone.Exits, walker.Enters, walker.Exits });
        // The shapes overlap while the centre is between -1.5 and 1.5: 3 units, or about 30 steps.
        // The range leaves room for the enter step and for rounding at the edges.
        Assert.InRange(zone.Stays, 28, 30);
        Assert.Equal("zone.enter:walker", journal[0]);
        // Both sides hear the exit, the zone first, so its entry is the last but one.
        Assert.Equal("zone.exit:walker", journal[^2]);
    }

    [Fact]
    public void A_body_sleeping_inside_a_sensor_keeps_getting_stay()
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog2D zone = null!;
        RigidBody2D ball = null!;
        h.Load("T", _ =>
        {
            Build2D.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
            zone = Build2D.Log(Build2D.Box("zone", new Vector2(0, 1), new Vector2(4, 2), trigger: true), journal);
            // Starts resting on the floor at y = 0.5, already inside the zone, so it can fall
            // asleep there.
            ball = Build2D.Circle("ball", new Vector2(0, 0.5f)).GetComponent<RigidBody2D>()!;
        });
        h.StepUntil(() => ball.IsSleeping, 3000, Step);
        int before = zone.Stays;
        h.Step(40, Step);

        Assert.True(ball.IsSleeping);
        // One stay per step, exactly, although the sleeping ball no longer moves.
        Assert.Equal(before + 40, zone.Stays);
        Assert.Equal(0, zone.Exits);
    }

    public enum Removal { Deactivate, DisableCollider, Destroy }

    [Theory]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.Destroy)]
    public void A_collider_removed_while_inside_raises_exit_on_the_next_step(Removal how)
    {
        using var h = new Harness();
        var journal = new List<string>();
        EventLog2D zone = null!;
        SceneObject ball = null!;
        h.Load("T", _ =>
        {
            zone = Build2D.Log(Build2D.Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true), journal);
            ball = Build2D.Circle("ball", Vector2.Zero);
            ball.GetComponent<RigidBody2D>()!.GravityScale = 0;
        });
        // Lets the enter event arrive first; without it there would be nothing to exit from.
        h.Step(3, Step);
        switch (how)
        {
            case Removal.Deactivate: ball.SetActive(false); break;
            case Removal.DisableCollider: ball.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            case Removal.Destroy: SceneObject.Destroy(ball); break;
        }
        h.Step(2, Step);

        Assert.Equal(1, zone.Enters);
        Assert.Equal(1, zone.Exits);
        // The journal entry is built from the other collider's name when the exit arrives, so that
        // name must still be readable after the object is destroyed.
        Assert.Equal("zone.exit:ball", journal[^1]);
    }

    [Fact]
    public void The_layer_matrix_filters_sensors_and_solid_contacts()
    {
        using var h = new Harness();
        // Set before the scene loads, so the pair is already ignored when the first bodies appear.
        h.Engine.Layers.SetCollision(8, 9, false);
        var journal = new List<string>();
        EventLog2D zone = null!;
        SceneObject ghost = null!, solid = null!;
        h.Load("T", _ =>
        {
            Build2D.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1), layer: 8);
            zone = Build2D.Log(Build2D.Box("zone", new Vector2(0, 2), new Vector2(20, 4), trigger: true, layer: 8), journal);
            // Ghost starts inside the zone and above the floor, both on layer 8, so one ignored
            // pair tests the sensor and the solid contact together.
            ghost = Build2D.Circle("ghost", new Vector2(-2, 2), layer: 9);
            solid = Build2D.Circle("solid", new Vector2(2, 2), layer: 0);
        });
        h.Step(100, Step);

        Assert.DoesNotContain(journal, s => s.Contains("ghost"));
        Assert.Contains("zone.enter:solid", journal);
        // The floor's underside is at y = -1, so ghost has passed right through, while solid rests
        // near y = 0.5.
        Assert.True(ghost.Transform.Position.Y < -1);
        Assert.True(solid.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void A_pearl_entering_a_zone_twice_without_leaving_counts_once()
    {
        using var h = new Harness();
        var journal = new List<string>();
        PearlZone zone = null!;
        SceneObject pearl = null!;
        h.Load("T", _ =>
        {
            // The zone is made of two overlapping boxes: a pearl in the middle enters both.
            var z = new SceneObject("overflow");
            foreach (var dx in new[] { -1f, 1f })
            {
                // The boxes cover x -2.5 to 0.5 and -0.5 to 2.5, so they share the strip from -0.5
                // to 0.5 that holds the pearl.
                var box = z.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(3, 3);
                box.Offset = new Vector2(dx, 0);
                box.IsTrigger = true;
            }
            zone = z.AddComponent<PearlZone>();
            Build2D.Log(z, journal);
            pearl = Build2D.Circle("pearl", Vector2.Zero, 0.3f);
            pearl.Tag = "2D_Boba";
            pearl.GetComponent<RigidBody2D>()!.GravityScale = 0;
            // Also lies in both boxes, but its tag differs, so the zone must not list it.
            var liquid = Build2D.Circle("liquid", new Vector2(0, 1), 0.2f);
            liquid.Tag = "Metaball_liquid";
            liquid.GetComponent<RigidBody2D>()!.GravityScale = 0;
        });
        h.Step(5, Step);

        // The journal proves that two enters really arrived, so the single entry below comes from
        // the zone's own check.
        Assert.Equal(2, journal.Count(s => s == "overflow.enter:pearl"));
        Assert.Same(pearl, Assert.Single(zone.Inside));
        // A jump far outside leaves both boxes at once; the first exit empties the list and the
        // second finds nothing to remove.
        pearl.Transform.Position = new Vector3(20, 0, 0);
        h.Step(2, Step);
        Assert.Empty(zone.Inside);
    }

    /// <summary>Removes what touches it and drops a replacement, inside the event.</summary>
    sealed class Remover : Component, ITriggerStay2D
    {
        public int Removed;
        public void OnTriggerStay2D(Collider2D other)
        {
            other.Object.SetActive(false);
            Removed++;
            // Replacements go to x = 12, 14, 16 at y = 5, clear of the drain and of each other, so
            // they cause no further events.
            var fresh = Build2D.Circle("fresh" + Removed, new Vector2(10 + Removed * 2, 5));
            fresh.GetComponent<RigidBody2D>()!.GravityScale = 0;
        }
    }

    [Fact]
    public void Bodies_can_be_removed_and_added_from_inside_a_trigger_event()
    {
        using var h = new Harness();
        Remover remover = null!;
        var journal = new List<string>();
        EventLog2D log = null!;
        h.Load("T", _ =>
        {
            var z = Build2D.Box("drain", Vector2.Zero, new Vector2(4, 4), trigger: true);
            remover = z.AddComponent<Remover>();
            log = Build2D.Log(z, journal);
            for (int i = 0; i < 3; i++) Build2D.Circle("p" + i, new Vector2(i - 1, 0), 0.2f).GetComponent<RigidBody2D>()!.GravityScale = 0;
        });
        h.Step(5, Step);

        Assert.Equal(3, remover.Removed);
        Assert.Equal(3, log.Exits);
        // Three old bodies gone and three fresh ones present; the drain has a collider but no body
        // and is not counted.
        Assert.Equal(3, PhysicsWorld2D.Of(h.Engine).BodyCount);
    }
}
