/*
 * Plays the shipped level through ShooterGame, which boots the game and turns world points into
 * pointer presses, then reads the controller, zones, panels and event trace. The level opens
 * paused, so a test that means to fire calls Start first. A shot begins a cool-down, which is why
 * frames are stepped between taps. The last two tests play whole rounds, one to a win and one to a
 * loss, and the physics decides where the pearls end up.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Shooter;
using Controller = Plantas.Shooter.Controller;

namespace Plantas.Tests.Shooter;

/// <summary>The straw shooter level as shipped: the controller's start, its aim-and-fire cycle, winning and losing.</summary>
public class StrawShooterTests
{
    [Fact]
    public void After_load_the_counter_shows_6_the_log_line_is_bare_and_the_rig_stands_in_its_start_pose()
    {
        using var g = new ShooterGame();
        var c = g.Controller;
        Assert.Equal("6", g.ShotsShown);
        Assert.Equal(6, c.ShotsLeft);
        Assert.False(c.coolDown);
        var lines = g.Game.Engine.Trace.Events.Where(e => e.Kind == "log").Select(e => e.Text).ToList();
        // The trailing space belongs to the text. The next check rejects a line with the same
        // beginning and anything else after it.
        Assert.Contains("OnLevelLoaded ", lines);
        Assert.DoesNotContain(lines, l => l != null && l.StartsWith("OnLevelLoaded") && l != "OnLevelLoaded ");
        Assert.Equal(c.c_StartPosition, c.Transform.Position);
        var start = Euler.ToQuaternion(c.c_StartRotation);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(start, c.Transform.Rotation)) > 0.9999f);
        Assert.Equal(c.Transform.Rotation, c.c_RestRotation);
    }

    [Fact]
    public void A_tap_on_a_basket_fires_the_straw_at_it_and_spends_one_shot()
    {
        using var g = new ShooterGame();
        g.Start();
        var basket = g.Basket(2);
        // Collected before the tap and across all the CupContents on the basket, so the pearls can
        // still be followed once they have left their parent.
        var contents = basket.GetComponents<CupContents>().SelectMany(c => c.c_Contents).ToList();
        var startX = basket.Transform.Position.X;
        // Taken after Start, so that only the tap on the basket can add to it.
        int haptics = g.Game.Engine.Trace.Events.Count(e => e.Kind == "haptic");

        g.TapBasket(2);

        // TapBasket runs two frames, press and release, so these checks see the state just after
        // the shot.
        Assert.Equal(5, g.Controller.ShotsLeft);
        Assert.Equal("5", g.ShotsShown);
        Assert.True(g.Controller.coolDown);
        Assert.Contains("StrawShot", g.Game.Played);
        Assert.Equal(haptics + 1, g.Game.Engine.Trace.Events.Count(e => e.Kind == "haptic"));
        Assert.True(ShooterGame.Level("StrawRig/Straw/Puff").GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.All(contents, t => Assert.Null(t.Parent));
        // The tap mark pops where the ray met the basket.
        var tap = g.Game.Engine.World.Objects.Single(o => o.Name.StartsWith("Tap") && o.ActiveInHierarchy && o.GetComponent<ParticleEffect>() != null && o.Parent == null);
        Assert.InRange(tap.Transform.Position.X, startX - 1, startX + 1);

        g.Step(60);
        Assert.True(basket.Transform.Position.X < startX - 1, "the fired basket slides away");
        Assert.Contains("PearlPlop", g.Game.Played);
        // Integer division makes this a strict majority: of 6 pearls, 6 / 2 = 3, so at least 4
        // must be a unit below the basket.
        Assert.True(contents.Count(t => t.Position.Y < basket.Transform.Position.Y - 1) > contents.Count / 2, "its load falls");
    }

    [Fact]
    public void Taps_that_miss_that_come_during_the_cool_down_or_with_no_shot_left_fire_nothing()
    {
        using var g = new ShooterGame();
        g.Start();
        g.TapSky();
        Assert.Equal(6, g.Controller.ShotsLeft);
        // A miss must not start the cool-down either, or the tap that follows would be swallowed.
        Assert.False(g.Controller.coolDown);

        g.TapBasket(1);
        Assert.Equal(5, g.Controller.ShotsLeft);
        g.TapBasket(4); // 2 frames later: still cooling down
        Assert.Equal(5, g.Controller.ShotsLeft);
        Assert.Equal(0, g.Basket(4).GetComponent<ClearObject>()!.elapsedFrames);

        // The same tap counts after 30 more frames, which shows that the cool-down was what
        // blocked it.
        g.Step(30);
        g.TapBasket(4);
        Assert.Equal(4, g.Controller.ShotsLeft);

        // Empties the counter directly instead of playing out the shots. The frames that follow
        // let the last cool-down end, so that only the missing shots can stop the next tap.
        g.Controller.m_ShotCount = 0;
        g.Step(30);
        var before = g.Basket(3).GetComponents<CupContents>()[0].c_Contents[0].Parent;
        g.TapBasket(3);
        Assert.Equal(0, g.Controller.ShotsLeft);
        // Without this check the comparison below could pass with null on both sides, for a load
        // that had already been released.
        Assert.NotNull(before);
        Assert.Same(before, g.Basket(3).GetComponents<CupContents>()[0].c_Contents[0].Parent);
    }

    [Fact]
    public void The_tap_that_starts_the_level_fires_nothing_even_on_a_basket()
    {
        using var g = new ShooterGame();
        Assert.True(UIManager.s_IsPaused);
        // Start is left out so that this tap is the one lifting the pause, aimed where it would
        // fire during play.
        g.TapBasket(2);
        Assert.False(UIManager.s_IsPaused);
        Assert.Equal(6, g.Controller.ShotsLeft);
    }

    [Fact]
    public void Shooting_the_middle_baskets_first_fills_the_cup_and_wins_with_the_pearls_in_the_cup_on_the_panel()
    {
        using var g = new ShooterGame();
        g.Start();
        // The middle column, lower basket first (its aim covers the one above until it has slid
        // away), then three outer baskets.
        foreach (var b in new[] { 2, 5, 1, 3, 4 })
        {
            g.TapBasket(b);
            // A basket slides for 100 frames after its wait, so 150 are enough to clear the lower
            // one out of the aim at basket 5.
            g.Step(150);
        }
        Assert.Equal(1, g.Controller.ShotsLeft);
        // The counter leaves 0 only when a basket slides, so this proves that the five shots hit
        // five different baskets.
        Assert.All(new[] { 1, 2, 3, 4, 5 }, b => Assert.NotEqual(0, g.Basket(b).GetComponent<ClearObject>()!.elapsedFrames));
        // The win comes some time after the last shot; the limit of 300 frames lets the assert
        // below fail instead of looping forever.
        for (int i = 0; i < 300 && !UIManager.s_IsLevelOver; i++) g.Step();

        Assert.True(UIManager.s_IsLevelOver);
        Assert.True(g.Game.Hud("Win").ActiveSelf);
        Assert.Equal("Pearls", g.Game.Hud<TextLabel>("Win/Result/Caption").Text);
        // The panel is compared with the live count, since the number of pearls that land inside
        // depends on the physics; the range only bounds it.
        int inCup = g.Zone("Inside").GetOverflowCount();
        Assert.InRange(inCup, 30, 80);
        Assert.Equal(inCup.ToString(), g.Game.Hud<TextLabel>("Win/Result/Value").Text);
        Assert.True(g.Game.Hud("Win/Result").ActiveSelf);
        Assert.False(g.Game.Hud("Win/Troop").ActiveSelf);
        Assert.False(g.Game.Hud("Win/Best").ActiveSelf);
        var report = g.Game.Engine.Trace.Events.Single(e => e.Kind == "analytics" && e.Event == "level_finish");
        // The reported score stays 0 while the panel shows the pearls: the two are separate
        // values.
        Assert.Equal(0, report.Score);
        Assert.True(report.Win);
        // The x2 bar copied the middle column's 2 loads of 6 (and outer pearls that brushed it), none
        // of the 30 pearls shot more than once.
        Assert.InRange(ShooterGame.Level("Bar").GetComponent<MultiplierBar>()!.Copies, 12, 30);
    }

    [Fact]
    public void Shots_wasted_on_baskets_already_emptied_leave_the_cup_short_and_the_level_is_lost_once_all_has_settled()
    {
        using var g = new ShooterGame();
        g.Start();
        foreach (var b in new[] { 1, 3, 4 })
        {
            g.TapBasket(b);
            // With the tap's own two frames this makes 31 between shots: long enough for the
            // cool-down to end, short enough that the basket has not slid away and can take the
            // wasted shot.
            g.Step(29);
            g.TapBasket(b); // the basket still hangs there, empty
            g.Step(29);
        }
        // Three baskets at two taps each use up all 6 shots, so the taps on empty baskets were
        // charged too.
        Assert.True(g.Controller.ShotsLeft == 0, "shots left " + g.Controller.ShotsLeft);
        // Running out of shots does not end the level by itself; the pearls still moving could yet
        // fill the cup.
        Assert.False(UIManager.s_IsLevelOver);

        g.Step(600);
        Assert.True(UIManager.s_IsLevelOver);
        Assert.True(g.Game.Hud("Lose").ActiveSelf, $"won: {g.Game.Hud("Win").ActiveSelf}, top {g.Zone("Top").GetOverflowCount()}, mid {g.Zone("Mid").GetOverflowCount()}");
        Assert.False(g.Game.Hud("Win").ActiveSelf);
        // One zone under its mark, 4 above or 10 in the middle, is enough to leave the cup short,
        // so either may explain the loss.
        Assert.True(g.Zone("Top").GetOverflowCount() < 4 || g.Zone("Mid").GetOverflowCount() < 10);
    }
}
