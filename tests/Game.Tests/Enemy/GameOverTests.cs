/*
 * Checks when a creature's touch on the farmer ends the level: the troop must be empty and the
 * creature not death locked. Each Fight starts with a chosen number of Plantas and an enemy troop
 * 20 units off, then Charge sends a creature at a Planta and ChargePlayer sends one at the farmer.
 * Where nothing should happen, the distance ChargePlayer returns is checked too, so a missed touch
 * cannot pass.
 */
using System.Numerics;
using Plantas.Shell;

namespace Plantas.Tests.Enemy;

/// <summary>An enemy creature that reaches the farmer while the farmer's troop is empty ends the level.</summary>
public class GameOverTests
{
    [Fact]
    public void A_creature_touching_the_farmer_with_an_empty_troop_brings_up_the_game_over_panel_once()
    {
        using var f = new Fight(0, troops: (new Vector3(0, 0, 20), 2));
        f.ChargePlayer(f.Creature(0));
        Assert.True(f.GameOver.ActiveSelf);
        Assert.True(UIManager.s_IsPaused);
        Assert.Equal(1, f.Analytics("level_finish"));
        Assert.Contains("InitGameOver()", f.H.LogLines());

        f.ChargePlayer(f.Creature(1));
        Assert.Equal(1, f.Analytics("level_finish"));
    }

    [Fact]
    public void With_one_Planta_left_a_creature_touching_the_farmer_does_nothing()
    {
        using var f = new Fight(1, troops: (new Vector3(0, 0, 20), 2));
        f.Plantas[0].Transform.Position = new Vector3(8, 0, -8); // out of the way: no fight
        // Without a target it does not walk back into the creature's way, yet it still counts as a
        // follower.
        f.Plantas[0].m_FollowTransform = null;
        Assert.True(f.ChargePlayer(f.Creature(0)) < 0.75f, "the creature touched the farmer");
        Assert.False(f.GameOver.ActiveSelf);
        Assert.Equal(0, f.Analytics("level_finish"));
    }

    [Fact]
    public void A_death_locked_creature_never_calls_the_game_over_but_a_winner_that_took_the_last_Planta_does()
    {
        // One against one is a tie, which the Planta wins, so the creature becomes the loser.
        using (var f = new Fight(1, troops: (new Vector3(0, 0, 20), 1)))
        {
            var loser = f.Creature(0);
            f.Charge(loser, f.Plantas[0], Vector3.UnitZ);
            Assert.True(loser.m_DeathLock);
            f.Plantas[0].DeathOrSplit(); // the troop is empty while the loser is still on its way over
            // Ten frames keep the touch inside the half second before the loser changes sides.
            Assert.True(f.ChargePlayer(loser, frames: 10) < 0.75f, "the loser touched the farmer");
            Assert.True(loser.m_DeathLock && loser.Enabled, "still on its way over");
            Assert.False(f.GameOver.ActiveSelf);
        }
        // Two against one lets the creature win, and its conversion of the only Planta empties the
        // troop.
        using (var f = new Fight(1, troops: (new Vector3(0, 0, 20), 2)))
        {
            var winner = f.Creature(0);
            f.Charge(winner, f.Plantas[0], Vector3.UnitZ);
            f.H.StepSeconds(0.5f);
            Assert.Equal(0, f.P.Formation.GetFollowCount());
            Assert.False(f.GameOver.ActiveSelf);
            f.ChargePlayer(winner);
            Assert.True(f.GameOver.ActiveSelf);
        }
    }
}
