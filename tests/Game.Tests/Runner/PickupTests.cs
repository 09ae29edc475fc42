/*
 * Drives the pickups with small test bodies instead of the runner, which stands still because no
 * test here starts the level. A body is put inside a packet's volume and the level stepped, and
 * the physics then reports the entry. Results are read from the OnGrow event, the haptic entries
 * in the engine's trace, the sounds played and the pooled sparkles and popups that are active at
 * that moment. Timing counts in steps, 60 to the second.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.UI;
using Plantas.Runner;
using Plantas.Shell;

namespace Plantas.Tests.Runner;

/// <summary>Seed packets on the runner's track: collected once, a sparkle, a tap and a streak of "+N" popups.</summary>
public class PickupTests
{
    /// <summary>A body that enters volumes, placed where a test wants it.</summary>
    static SceneObject Body(string name, Vector3 at)
    {
        // Kinematic, so that gravity and contacts leave it where the test puts it. The position is
        // set before any step runs, so the physics first meets the body at its intended place.
        var o = new SceneObject(name);
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        o.Transform.Position = at;
        return o;
    }

    /// <summary>The first seed packet of the level, with the runner held back at the start so it collects nothing by itself.</summary>
    static Collectable Packet(RunnerLevel l, int index = 0) => l.All<Collectable>()[index];

    /// <summary>
    /// Aims 0.7 above the packet's own origin. The events and popups are compared with the origin
    /// itself, so the two points must not be mixed up.
    /// </summary>
    static Vector3 Middle(Collectable c) => c.Transform.Position + new Vector3(0, 0.7f, 0);

    [Fact]
    public void A_packet_is_collected_once_by_the_first_collider_even_when_two_enter_together()
    {
        using var l = new RunnerLevel();
        var packet = Packet(l);
        int heard = 0;
        var at = Vector3.Zero;
        Collectable.OnGrow += p => { heard++; at = p; };
        // Counted beforehand because only the increase matters; the trace may already hold taps
        // from booting the level.
        int taps = l.G.Engine.Trace.Events.Count(e => e.Kind == "haptic");

        // Both bodies are in place before the first step, so they enter in the same one, and the
        // second has to be turned away by a packet that is already collected.
        Body("A", Middle(packet));
        Body("B", Middle(packet) + new Vector3(0.1f, 0, 0));
        l.G.Step(2);

        Assert.Equal(1, heard);
        Assert.Equal(packet.Transform.Position, at);
        Assert.False(packet.Object.ActiveSelf);
        Assert.Equal(taps + 1, l.G.Engine.Trace.Events.Count(e => e.Kind == "haptic"));
        var sparkle = l.All<Platform.Rendering.ParticleEffect>().Where(e => e.Name == "Collect" && e.Object.ActiveSelf).ToList();
        Assert.Single(sparkle);
        Assert.Equal(packet.Transform.Position, sparkle[0].Transform.Position);

        // Shown again, it stays collected: a body in its volume changes nothing.
        packet.Object.SetActive(true);
        // A and B still stand in the volume when the packet comes back, so these steps test them
        // before C enters afresh.
        l.G.Step(3);
        Body("C", Middle(packet) + new Vector3(0, 0.2f, 0));
        l.G.Step(3);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_streak_counts_up_in_popups_over_the_pickups_and_starts_again_two_seconds_after_the_last()
    {
        using var l = new RunnerLevel();
        var popups = new List<(string Text, Vector3 At)>();
        var packets = l.All<Collectable>();
        // Parked 50 units up, clear of the packets, and brought down for one pickup at a time.
        var collector = Body("Collector", new Vector3(0, 50, 0));

        void Collect(Collectable c)
        {
            collector.Transform.Position = Middle(c);
            l.G.Step(2);
            // Popups from earlier pickups may still be showing. True sorts before false in
            // descending order, so the one standing on this packet comes first; if none does,
            // another is taken and the position check at the end fails.
            var shown = l.All<WorldPopup>().Where(p => p.Object.ActiveSelf).OrderByDescending(p => p.Transform.Position == c.Transform.Position).First();
            popups.Add((shown.Transform.GetChild(0).Object.GetComponent<TextLabel>()!.Text, shown.Transform.Position));
            collector.Transform.Position = new Vector3(0, 50, 0);
        }

        Collect(packets[0]);
        // With the 2 steps inside Collect this makes 30, well within the two seconds that keep a
        // streak going.
        l.G.Step(28); // half a second apart
        Collect(packets[1]);
        l.G.Step(28);
        Collect(packets[2]);
        // 120 steps are two seconds; the one extra carries the streak past its end, so the next
        // pickup is "+1" again.
        l.G.Step(121); // the third's 2 s have run out
        Collect(packets[3]);
        Collect(packets[4]);

        Assert.Equal(new[] { "+1", "+2", "+3", "+1", "+2" }, popups.Select(p => p.Text));
        // Each popup stands where its packet was, not where the collector was.
        for (int i = 0; i < 5; i++) Assert.Equal(packets[i].Transform.Position, popups[i].At);
        var pitches = l.G.Sink.Played.Where(p => p.Name == "Pickup").Select(p => p.Pitch).ToList();
        Assert.Equal(5, pitches.Count);
        // The pitch climbs with the streak and falls back to exactly its first value when the
        // count restarts.
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2] && pitches[3] == pitches[0], string.Join(", ", pitches));
    }

    [Fact]
    public void With_the_counter_off_a_pickup_shows_no_popup_and_counts_nothing_but_still_sparkles_hides_and_taps()
    {
        using var l = new RunnerLevel();
        var counter = l.All<CounterUI>().Single();
        counter.Enabled = false;
        var packet = Packet(l);
        int taps = l.G.Engine.Trace.Events.Count(e => e.Kind == "haptic");
        Body("A", Middle(packet));
        l.G.Step(2);

        Assert.False(packet.Object.ActiveSelf);
        Assert.Equal(0, counter.m_Counter);
        Assert.DoesNotContain(l.All<WorldPopup>(), p => p.Object.ActiveSelf);
        Assert.Contains(l.All<Platform.Rendering.ParticleEffect>(), e => e.Name == "Collect" && e.Object.ActiveSelf);
        Assert.Equal(taps + 1, l.G.Engine.Trace.Events.Count(e => e.Kind == "haptic"));

        counter.Enabled = true;
        // Takes the second packet, since the first is already collected. A count of 1 shows that
        // the pickup made while the counter was off was not added later.
        Body("B", Middle(Packet(l, 1)));
        l.G.Step(2);
        Assert.Equal(1, counter.m_Counter);
    }

    [Fact]
    public void A_popup_rises_and_goes_back_to_its_pool_by_itself()
    {
        using var l = new RunnerLevel();
        var packet = Packet(l);
        Body("A", Middle(packet));
        l.G.Step(2);
        var popup = l.All<WorldPopup>().Single(p => p.Object.ActiveSelf);
        // Turns seconds into steps. The cast drops a fraction and the extra step makes up for it:
        // 0.99 s gives 59.4, cut to 59, plus 1 is 60.
        l.G.Step((int)(popup.Lifetime * 60) + 1);
        Assert.False(popup.Object.ActiveSelf);
    }
}
