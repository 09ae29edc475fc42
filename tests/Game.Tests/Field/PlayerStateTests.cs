/*
 * Checks what choosing a tool does to the farmer and which squares the tool then works.
 * SetPlayerState switches props, particles, speed and animation trigger at once, while the squares
 * are worked in the frame that follows.
 */
using System.Numerics;
using Plantas.Field;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Field;

/// <summary>The tool in hand: props, particles, speed and animation, and the field work in reach.</summary>
public class PlayerStateTests
{
    [Theory]
    [InlineData(FieldAction.seed, "SeedBasket", "Grow")]
    [InlineData(FieldAction.water, "WateringCan", "Grow")]
    [InlineData(FieldAction.harvest, "Scythe", "Grow")]
    [InlineData(FieldAction.normal, null, "Idle")]
    public void Each_tool_shows_only_its_prop_and_particles(FieldAction tool, string? prop, string trigger)
    {
        using var h = new GameHarness();
        FarmPlayer p = null!;
        h.Load(_ => p = FarmScenes.Player(Vector3.Zero));
        h.Step();
        // Starting from the watering can means the other rows must also put away its prop and stop
        // its particles.
        p.State.SetPlayerState(FieldAction.water);
        // A speed of 3 differs from the normal 5, so the check shows which of the two the tool
        // selects.
        p.Controller.HarvestMoveSpeed = 3;

        p.State.SetPlayerState(tool);
        Assert.Equal(tool, p.State.m_StateAction);
        Assert.Equal(prop == "SeedBasket", p.State.c_SeedBasket!.ActiveSelf);
        Assert.Equal(prop == "WateringCan", p.State.c_WateringCan!.ActiveSelf);
        Assert.Equal(prop == "Scythe", p.State.c_Sythe!.ActiveSelf);
        Assert.Equal(tool == FieldAction.seed, p.State.c_SeedParticles!.IsPlaying);
        Assert.Equal(tool == FieldAction.water, p.State.c_WaterParticles!.IsPlaying);
        Assert.Equal(tool == FieldAction.normal ? 5 : 3, p.Controller.MoveSpeed);
        Assert.True(p.Anim.IsTriggerSet(trigger));
        // Exactly one trigger may stay set: going from water to normal must clear Grow as it sets
        // Idle.
        Assert.Single(new[] { "Walk", "Grow", "Water", "Idle" }, t => p.Anim.IsTriggerSet(t));
    }

    [Fact]
    public void A_value_outside_the_tools_changes_nothing()
    {
        using var h = new GameHarness();
        FarmPlayer p = null!;
        h.Load(_ => p = FarmScenes.Player(Vector3.Zero));
        h.Step();
        p.State.SetPlayerState(FieldAction.seed);
        // C# allows casting any number to an enum, so such a value can arrive; the basket must
        // stay in hand.
        p.State.SetPlayerState((FieldAction)7);
        Assert.Equal(FieldAction.seed, p.State.m_StateAction);
        Assert.True(p.State.c_SeedBasket!.ActiveSelf);
    }

    [Fact]
    public void The_tool_works_every_square_touching_the_two_unit_sphere_and_no_other()
    {
        using var h = new GameHarness();
        FarmPlayer p = null!;
        FarmField field = null!;
        // Squares span x in [-1, 9]; the grow point at x = 4.5 reaches squares 1..3 (edge of square 1 at x = 3 is 1.5 away, of square 4 at x = 7 is 2.5 away).
        h.Load(_ =>
        {
            field = FarmScenes.Field(Vector3.Zero, 5, 1);
            // The grow point sits 1 below and 1 ahead of the body, which puts it at (4.5, 0, 0).
            p = FarmScenes.Player(new Vector3(4.5f, 1, -1));
        });
        h.Step();
        p.State.SetPlayerState(FieldAction.seed);
        h.Step();
        var states = field.Squares.Select(q => q.m_GrowState).ToArray();
        Assert.Equal(new[] { Plantas.Field.GrowState.none, Plantas.Field.GrowState.leaves, Plantas.Field.GrowState.leaves, Plantas.Field.GrowState.leaves, Plantas.Field.GrowState.none }, states);
    }
}
