using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Shell;

namespace Plantas.Tests.Shooter;

/// <summary>When the straw shooter is won: a full cup that stays full, not pearls passing through its zones.</summary>
public class LevelRuleTests
{
    /// <summary>4 pearls across the upper zone and 10 across the middle one of the shipped cup.</summary>
    static void FillZones(ShooterGame g, bool falling)
    {
        var top = g.Zone("Top").Transform.Position;
        var mid = g.Zone("Mid").Transform.Position;
        for (int i = 0; i < 4; i++) CupPieces.Pearl(top + new Vector3(-0.9f + i * 0.6f, 0, 0), falling);
        for (int i = 0; i < 10; i++) CupPieces.Pearl(mid + new Vector3(-1.5f + (i % 5) * 0.6f, -0.4f + i / 5 * 0.7f, 0), falling);
    }

    [Fact]
    public void A_bunch_of_pearls_falling_through_both_zones_does_not_win()
    {
        using var g = new ShooterGame();
        g.Start();
        FillZones(g, falling: true);
        g.Step(2);
        Assert.True(ShooterGame.Level("Cup/LipLeft").GetComponent<Plantas.Shooter.DeleteBoba>()!.IsOverflow());
        g.Step(240);
        Assert.False(UIManager.s_IsLevelOver);
        Assert.Equal(14, g.Zone("Inside").GetOverflowCount());
    }

    [Fact]
    public void A_cup_that_stays_full_for_a_second_wins_once()
    {
        using var g = new ShooterGame();
        g.Start();
        FillZones(g, falling: false);
        g.Step(50);
        Assert.False(UIManager.s_IsLevelOver);
        g.Step(15);
        Assert.True(UIManager.s_IsLevelOver);
        Assert.True(g.Game.Hud("Win").ActiveSelf);
        g.Step(120);
        Assert.Single(g.Game.Engine.Trace.Events, e => e.Kind == "analytics" && e.Event == "level_finish");
    }

    [Fact]
    public void With_the_shots_spent_the_level_is_lost_2_seconds_after_the_last_pearl_slowed_down()
    {
        using var g = new ShooterGame();
        g.Start();
        var pearl = CupPieces.Pearl(new Vector3(0, -3, 0), falls: true);
        g.Controller.m_ShotCount = 0;
        int frames = 0;
        while (!UIManager.s_IsLevelOver && frames < 400) { g.Step(); frames++; }
        Assert.True(g.Game.Hud("Lose").ActiveSelf);
        // About a second to fall and settle, then the two seconds of calm.
        Assert.InRange(frames, 120, 240);
        Assert.True(pearl.Transform.Position.Y < -6);
    }
}
