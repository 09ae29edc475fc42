/*
 * Exercises UIManager through a booted shell: coins, the start pause, and the ways a level can
 * end. Two static flags carry most of the state, s_IsPaused and s_IsLevelOver, and the tests check
 * them together with the panels and reports that should agree with them. A level begins paused; a
 * tap, a held pointer or the play button lifts that, and EndLevel or InitGameOver closes it once.
 * The coin score and the troop size are separate numbers: coins go to the log, the troop size to
 * the reports and the win panel.
 */
using Plantas.Platform.Core;
using Plantas.Platform.UI;
using Plantas.Player;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Tests.Shell;

/// <summary>The HUD: the coin score, the start pause and its taps, the end of a level and game over.</summary>
public class HudTests
{
    /// <summary>
    /// Returns a shell already booted to the level and still paused; the caller owns it and must
    /// dispose it.
    /// </summary>
    static ShellGame Started(int storedLevel = 1)
    {
        var g = new ShellGame(s => s.Set("levelKey", storedLevel));
        g.BootToLevel();
        return g;
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(12345678, "12,345,678")]
    public void The_score_shows_with_comma_groups_for_every_player(int coins, string shown)
    {
        using var g = Started();
        g.UI.UpdateScore(coins);
        Assert.Equal(shown, g.Hud<TextLabel>("Score/ScoreText").Text);
        // The text is held by both the label and the animated text on the same object, and the two
        // must agree.
        Assert.Equal(shown, g.Hud<AnimatedText>("Score/ScoreText").Text);
    }

    [Fact]
    public void Spending_more_than_the_balance_stops_at_0_and_flashes_the_score_red_for_a_third_of_a_second()
    {
        using var g = Started();
        g.Click();
        g.UI.UpdateScore(3);
        Assert.Equal(Color.Green, g.Hud<Image>("Score").Color);

        // 3 - 5 would be -2; the balance is held at 0 and the overspending shows only as the red
        // flash.
        g.UI.UpdateScore(-5);
        Assert.Equal(0, g.UI.Score);
        Assert.Equal("0", g.Hud<TextLabel>("Score/ScoreText").Text);
        Assert.Equal(Color.Red, g.Hud<Image>("Score").Color);

        // A third of a second is 20 frames: 18 are still red, and 21 are past it.
        g.Step(18); // 0.3 s
        Assert.Equal(Color.Red, g.Hud<Image>("Score").Color);
        g.Step(3);
        Assert.Equal(Color.Green, g.Hud<Image>("Score").Color);
    }

    [Fact]
    public void The_first_tap_lifts_the_start_pause_once_and_later_taps_do_nothing()
    {
        using var g = Started();
        g.Step(10);
        Assert.True(UIManager.s_IsPaused);

        g.Click();
        Assert.False(UIManager.s_IsPaused);
        Assert.False(g.Hud("StartTutorial").ActiveSelf);
        ShellGame.InOrder(g.Sequence(), "InitStartTutorial True, level over False", "InitStartTutorial False, level over False");

        // Later taps do nothing through the first-tap path. (The drag input's held pointer is the
        // other way out of a pause; PlayerMoveTests pin it.)
        SceneObject.FindWithTag("Player")!.GetComponent<PlayerMove>()!.Enabled = false;
        // Pauses by hand, so that a later tap would have something to lift if the first-tap path
        // still answered.
        g.UI.PauseGame(true);
        g.Click();
        Assert.True(UIManager.s_IsPaused);
    }

    [Theory]
    [InlineData(true, true)]   // a finger still on the screen: any touch present is the first tap
    [InlineData(false, false)] // a mouse button still held is no new press, but the drag input lifts the pause
    public void Input_held_from_before_the_level_start_starts_the_level(bool touch, bool byTheFirstTap)
    {
        using var g = new ShellGame();
        if (touch) g.Input.Touches = 1;
        else g.Input.Pointer = true;
        g.BootToLevel();
        g.Step();
        Assert.False(UIManager.s_IsPaused);
        // levelNotStarted is cleared only by the first-tap path. With a touch it is false; with a
        // held mouse button the drag input lifts the pause and the flag stays true, which tells
        // the two routes apart.
        Assert.Equal(!byTheFirstTap, g.UI.levelNotStarted);
    }

    [Fact]
    public void The_play_button_lifts_the_pause_only_with_a_press_or_touch_this_frame()
    {
        using var g = Started();
        g.UI.Enabled = false; // only the button's path may unpause
        var play = g.Hud<Button>("StartTutorial/TapToStart/PlayButton");

        // A click raised with no press or touch in the frame still reaches the handler and is
        // logged, but the pause stays.
        play.Click();
        Assert.Contains("button clicked", g.Logs);
        Assert.True(UIManager.s_IsPaused);

        g.Input.Touches = 1;
        // The touch must be seen by a frame before the button can find it.
        g.Step();
        play.Click();
        Assert.False(UIManager.s_IsPaused);
        Assert.False(g.Hud("StartTutorial").ActiveSelf);
    }

    [Fact]
    public void Winning_reports_the_troop_size_logs_the_coins_and_fills_the_win_panel()
    {
        using var g = new ShellGame(s => { s.Set("levelKey", 3); s.Set("highScoreKey", 10); });
        g.BootToLevel();
        g.Click();
        // Followers are put straight into the troop's list, since only their number matters to the
        // report.
        for (int i = 0; i < 4; i++) g.Troop.m_FollowerList!.Add(new SceneObject("Planta").AddComponent<Monster>());
        g.UI.UpdateScore(25);

        g.UI.EndLevel(true);

        var report = g.Reports("level_finish").Single();
        // Troop size 4, coins 25 and best 10 all differ, so a mix-up between them would be
        // visible. The best stays at 10 because 4 does not beat it.
        Assert.Equal((true, 4, "3"), (report.Win, report.Score, report.Level));
        Assert.Contains("Finish Game: True: 25", g.Logs);
        Assert.True(g.Hud("Win").ActiveSelf);
        Assert.False(g.Hud("Lose").ActiveSelf);
        Assert.Equal("4", g.Hud<TextLabel>("Win/ScoreLabel").Text);
        Assert.Equal("10", g.Hud<TextLabel>("Win/HighScoreLabel").Text);
        Assert.True(UIManager.s_IsLevelOver);
        Assert.False(UIManager.s_IsPaused); // play goes on behind the win panel
    }

    [Fact]
    public void A_win_with_a_bigger_troop_than_ever_is_the_new_best()
    {
        using var g = new ShellGame(s => s.Set("highScoreKey", 2));
        g.BootToLevel();
        for (int i = 0; i < 6; i++) g.Troop.m_FollowerList!.Add(new SceneObject("Planta").AddComponent<Monster>());
        g.UI.EndLevel(true);
        Assert.Equal("6", g.Hud<TextLabel>("Win/HighScoreLabel").Text);
        // The new best must be stored as well as shown; 6 beats the earlier 2.
        Assert.Equal(6, g.Save.GetHighScore());
    }

    [Fact]
    public void Losing_shows_the_loss_panel_without_a_report()
    {
        using var g = Started();
        g.UI.UpdateScore(8);
        g.UI.EndLevel(false);
        Assert.Empty(g.Reports("level_finish"));
        Assert.True(g.Hud("Lose").ActiveSelf);
        Assert.False(g.Hud("Win").ActiveSelf);
        Assert.Contains("Finish Game: False: 8", g.Logs);
    }

    [Fact]
    public void Only_the_first_end_of_a_level_counts_and_the_pause_switch_is_dead_until_the_next_level()
    {
        using var g = Started();
        g.Click();
        g.UI.EndLevel(true);
        g.UI.EndLevel(true);
        // A loss after a win is ignored too, so the first outcome decides the panel and the
        // report.
        g.UI.EndLevel(false);
        Assert.Single(g.Reports("level_finish"));
        Assert.False(g.Hud("Lose").ActiveSelf);

        // The call is still logged but changes neither the pause nor the overlay once the level is
        // over.
        g.UI.InitStartTutorial(true);
        Assert.False(UIManager.s_IsPaused);
        Assert.False(g.Hud("StartTutorial").ActiveSelf);
        Assert.Contains("InitStartTutorial True, level over True", g.Logs);
    }

    [Fact]
    public void Game_over_reports_once_pauses_and_a_held_pointer_does_not_resume_play_behind_the_panel()
    {
        using var g = new ShellGame(s => s.Set("levelKey", 5));
        g.BootToLevel();
        g.Click();
        g.Troop.m_FollowerList!.Add(new SceneObject("Planta").AddComponent<Monster>());

        g.UI.InitGameOver();
        g.UI.InitGameOver();
        var report = g.Reports("level_finish").Single();
        Assert.Equal((false, 1, "5"), (report.Win, report.Score, report.Level));
        Assert.Contains("InitGameOver()", g.Logs);
        Assert.True(UIManager.s_IsPaused);
        // Game over leaves this flag false, so code that asks only for s_IsLevelOver will not
        // notice a game over.
        Assert.False(UIManager.s_IsLevelOver);
        Assert.True(g.Hud("GameOver").ActiveSelf);

        // The pointer held down (the player steering) asks to unpause every frame.
        g.Input.Pointer = true;
        for (int i = 0; i < 5; i++)
        {
            g.Step();
            // Asks for the unpause directly as well as through the held pointer, since either
            // could resume play behind the panel.
            g.UI.InitStartTutorial(false);
        }
        Assert.True(UIManager.s_IsPaused);
        Assert.True(g.Hud("GameOver").ActiveSelf);

        // A win arriving after game over must not send a second finish report.
        g.UI.EndLevel(true);
        Assert.Single(g.Reports("level_finish"));
    }

    [Fact]
    public void With_invincibility_game_over_does_nothing()
    {
        using var g = new ShellGame();
        g.ConfigureShell = shell => shell.GetComponent<Utility>()!.c_Debug_Invincible = true;
        g.BootToLevel();
        g.Click();
        g.UI.InitGameOver();
        Assert.Empty(g.Reports("level_finish"));
        Assert.False(UIManager.s_IsPaused);
        Assert.False(g.Hud("GameOver").ActiveSelf);
        // The missing log line shows that the call stops before it does any of its work, not just
        // before the report.
        Assert.DoesNotContain("InitGameOver()", g.Logs);
    }

    [Fact]
    public void A_level_without_a_troop_reports_a_troop_of_0()
    {
        using var g = new ShellGame();
        // The player carries the troop, so removing it leaves the shell with nothing to count;
        // ending the level must then report 0 instead of failing.
        g.ConfigureLevel = _ => SceneObject.Destroy(SceneObject.FindWithTag("Player"));
        g.BootToLevel();
        g.Step();
        g.UI.EndLevel(true);
        Assert.Equal(0, g.Reports("level_finish").Single().Score);
    }
}
