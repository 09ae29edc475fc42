/*
 * Runs multiply and evolve gates inside a simulated shop scene and checks what they do to the
 * Plantas that enter them. Each test places a gate through the level-data entry built by Gate,
 * fills the troop with Join, then either moves the farmer along z with WalkTo, so that followers
 * trail through the volume, or puts bodies in place directly. Results are read after stepping: the
 * follower list, each Planta's level, its multiplied and lock flags, and the recorded sounds.
 * Positions set by hand depend on the gate's z of 10, so the two have to change together.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Shell;
using Plantas.Tests.Farm;
using Plantas.Tests.Shop;
using Plantas.Troop;

namespace Plantas.Tests.Troop;

/// <summary>Multiply and evolve gates: the troop walks through them, they ask the troop's rules, once bought.</summary>
public class GateTests
{
    /// <summary>
    /// The $$ raw string keeps single braces as JSON and fills in double ones, so
    /// Gate("EvolveGate") gives an entry at [0, 0, 10].
    /// </summary>
    static string Gate(string template, float z = 10) => $$"""{ "template": "@templates/gate/{{template}}", "position": [0, 0, {{z}}] }""";

    /// <summary>Walks the farmer (a kinematic body) straight ahead at 5 units a second to <paramref name="z"/>, then lets the troop settle.</summary>
    static void WalkTo(ShopGame g, float z, Func<bool>? until = null)
    {
        var t = g.P.Object.Transform;
        while (t.Position.Z < z)
        {
            // The move comes before the step, so each simulated frame sees the farmer 5 * Dt
            // further on and the followers chase a steady target.
            t.Position += new Vector3(0, 0, 5 * GameHarness.Dt);
            g.H.Step();
            // Stopping here skips the 180 settling steps, which lets a caller look at a
            // short-lived state in the very frame it appears.
            if (until?.Invoke() == true) return;
        }
        g.H.Step(180);
    }

    /// <summary>
    /// With 10 slots the four followers gain four copies, making 8; with 6 slots there is room for
    /// two, so the count stops at 6 and two originals stay unmarked.
    /// </summary>
    [Theory]
    [InlineData(10, 8)]
    [InlineData(6, 6)]
    public void Four_Plantas_walking_through_an_open_multiply_gate_are_copied_once_each_while_there_is_room(int slots, int expected)
    {
        using var g = new ShopGame(new Vector3(0, 1, 0), slots, place: Gate("MultiplyGate"));
        var four = g.Join(4);
        g.H.Step(60);
        WalkTo(g, 24);

        Assert.Equal(expected, g.Troop.GetFollowCount());
        // Each copy marks its original; with the troop full the rest were refused and stay unmarked.
        Assert.Equal(expected - 4, four.Count(m => m.m_IsMultiplied));
        // Whatever is in the troop beyond the four originals is a copy, and copies carry the mark
        // too.
        Assert.All(g.Troop.m_FollowerList!.Except(four), m => Assert.True(m.m_IsMultiplied));
        Assert.All(g.Troop.m_FollowerList!, m => Assert.False(m.m_LockPlanta));
        Assert.All(g.Troop.m_FollowerList!, m => Assert.Equal(MonsterLevel.level1, m.m_Level));
        Assert.Contains(nameof(Sound.MultiplyCopy), g.Sink.Names());
    }

    [Fact]
    public void A_locked_gate_copies_nothing_and_copies_a_Planta_still_standing_in_it_once_bought()
    {
        using var g = new ShopGame(new Vector3(0, 1, 0), place: Gate("MultiplyGateForSale"));
        var planta = g.Join(1)[0];
        // The gate's own objects are switched on while it is still locked, so its volume hears the Planta.
        var gate = g.At("MultiplyGateForSale/Gate");
        gate.SetActive(true);
        // The farmer stands past the gate (z = 14) with its first troop row in the gate's volume.
        g.P.Object.Transform.Position = new Vector3(0, 1, 14 + 2.3f);
        // Standing at 16.3, the farmer draws its first row to about z = 14, 2.3 behind. The wait
        // ends once the Planta is within 0.2 of that, or after 600 steps.
        g.H.StepUntil(() => MathF.Abs(planta.Transform.Position.Z - 14) < 0.2f, 600);
        g.H.Step(30);
        // Shows that the lock is what holds the gate back: the Planta has stood in the volume for
        // 30 steps and there is still no copy.
        Assert.Equal(1, g.Troop.GetFollowCount());
        Assert.False(planta.m_IsMultiplied);

        // Anyone on the pad pays: a Planta that is no follower walks onto it.
        g.UI.UpdateScore(10);
        // Score has to be there before the visitor arrives, since the pad takes its payment from
        // it. The visitor stands at z = 10 on the pad, away from the Planta waiting at 14.
        var visitor = FarmScenes.Planta(new Vector3(0, 0, 10));
        g.H.Step(3, 0.02f);
        Assert.False(g.Zone.m_IsLocked);
        g.H.Step(3, 0.02f);
        Assert.Equal(2, g.Troop.GetFollowCount());
        Assert.True(planta.m_IsMultiplied);
        // The second follower must be the copy; if it were the visitor, the count of two would
        // prove nothing about multiplying.
        Assert.NotSame(visitor, g.Troop.m_FollowerList![1]);
    }

    [Fact]
    public void Two_sprouts_through_an_evolve_gate_become_one_of_the_next_level_with_a_sparkle()
    {
        using var g = new ShopGame(new Vector3(0, 1, 0), place: Gate("EvolveGate"));
        var two = g.Join(2);
        g.H.Step(60);
        // The walk breaks off as soon as one of the two reaches level2, because the sparkle is
        // checked while it is still playing.
        WalkTo(g, 24, () => two.Any(m => m.m_Level == MonsterLevel.level2));
        var risen = Assert.Single(two, m => m.m_Level == MonsterLevel.level2);
        Assert.True(risen.c_EvolveParticles!.IsPlaying);
        Assert.Contains(nameof(Sound.Merge), g.Sink.Names());

        // Finishes the interrupted walk and settles, so the partner has left the troop and the
        // lock is gone by the time the list is read.
        WalkTo(g, 24);
        Assert.Same(risen, Assert.Single(g.Troop.m_FollowerList!));
        Assert.Equal(MonsterLevel.level2, risen.m_Level);
        Assert.False(risen.m_LockPlanta);
    }

    [Fact]
    public void A_Planta_alone_at_its_level_passes_an_evolve_gate_unchanged_and_unlocked()
    {
        using var g = new ShopGame(new Vector3(0, 1, 0), place: Gate("EvolveGate"));
        var sprout = g.Join(1)[0];
        // One Planta of each level means neither has an equal to merge with, although the troop
        // holds two.
        var bud = g.Join(1, MonsterLevel.level2)[0];
        g.H.Step(60);
        WalkTo(g, 24);

        Assert.Equal(new[] { sprout, bud }, g.Troop.m_FollowerList);
        Assert.Equal(MonsterLevel.level1, sprout.m_Level);
        Assert.Equal(MonsterLevel.level2, bud.m_Level);
        Assert.False(sprout.m_LockPlanta || bud.m_LockPlanta);
    }

    [Fact]
    public void A_gate_ignores_the_farmer_an_enemy_and_a_Planta_still_held_by_something_else()
    {
        using var g = new ShopGame(new Vector3(0, 1, 0), place: Gate("MultiplyGate"));
        var enemy = FarmScenes.Planta(new Vector3(1, 0, 10));
        // The disabled Monster component is what makes this Planta the enemy case.
        enemy.Enabled = false;
        var held = FarmScenes.Planta(new Vector3(-1, 0, 10));
        var bud = new SceneObject("Bud");
        // Keeping the world pose leaves the held Planta at (-1, 0, 10) inside the gate, so its
        // parent is what sets it apart and not its place.
        held.Transform.SetParent(bud.Transform, keepWorldPose: true);
        g.P.Object.Transform.Position = new Vector3(0, 1, 10);
        g.H.Step(30, 0.02f);

        Assert.Equal(0, g.Troop.GetFollowCount());
        Assert.False(enemy.m_IsMultiplied || held.m_IsMultiplied);
    }

    [Fact]
    public void The_multiply_gates_debug_aid_logs_the_position_and_marks_it_with_a_sphere()
    {
        using var g = new ShopGame(new Vector3(0, 1, 0), place: Gate("MultiplyGate"));
        var gate = g.Find<MultiplyTrigger>();
        // The method is private and found by its name as text, so renaming it breaks this test at
        // run time and not at compile time.
        typeof(MultiplyTrigger).GetMethod("DebugSpawnSphere", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(gate, new object[] { new Vector3(1, 2.5f, -3) });
        Assert.Equal("Target Position (1.00, 2.50, -3.00)", g.H.LogLines().Last());
        Assert.Contains(g.H.Engine.World.Objects, o => o.GetComponent<MeshRenderer>() != null && o.Transform.Position == new Vector3(1, 2.5f, -3));
    }
}
