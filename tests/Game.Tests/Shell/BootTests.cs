/*
 * Plays the shell from boot through wins, losses, replays and reloads, and compares the HUD and
 * active scene with the level number on disk and the reports sent. A playing test builds its own
 * ShellGame, seeds levelKey through the constructor callback where the stored level matters, and
 * boots before it touches the HUD. A button click only begins a load, so StepUntilLoaded must run
 * before the new scene is checked. The stored number keeps growing while the scene comes from a
 * cycle of eleven, so the two are asserted separately.
 */
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>Boot, level progression and the level start, through the real loop.</summary>
public class BootTests
{
    [Fact]
    public void First_launch_stores_level_1_reports_it_and_opens_Scene1_paused_behind_the_start_overlay()
    {
        using var g = new ShellGame();
        g.BootToLevel();

        ShellGame.InOrder(g.Sequence(),
            "Level Loaded: Scene0", "load level 1", "report level_start 1", "Load level 1", "Level Loaded: Scene1",
            "InitStartTutorial True, level over False");
        Assert.Equal("Scene1", g.ActiveScene);
        Assert.Equal(1, g.StoredOnDisk().Get("levelKey", -1));
        Assert.Single(g.Reports("level_start"));
        Assert.True(UIManager.s_IsPaused);
        Assert.True(g.Hud("StartTutorial").ActiveSelf);
        Assert.False(g.Hud("Loading").ActiveSelf);
        Assert.Equal("0", g.Hud<TextLabel>("Score/ScoreText").Text);
        Assert.Equal(Color.Green, g.Hud<Image>("Score").Color);
    }

    /// <summary>
    /// The scene number is ((stored - 1) mod 11) + 1, so 25 gives 24 mod 11 = 2 and opens Scene3,
    /// while 22 and 33 land on Scene11 and not on Scene0. The rows sit on both sides of each wrap.
    /// </summary>
    [Theory]
    [InlineData(1, "Scene1")]
    [InlineData(7, "Scene7")]
    [InlineData(11, "Scene11")]
    [InlineData(12, "Scene1")]
    [InlineData(22, "Scene11")]
    [InlineData(23, "Scene1")]
    [InlineData(25, "Scene3")]
    [InlineData(33, "Scene11")]
    public void A_stored_level_resumes_in_its_scene_of_the_cycle_and_reports_the_unwrapped_number(int stored, string scene)
    {
        using var g = new ShellGame(s => s.Set("levelKey", stored));
        g.BootToLevel();

        Assert.Equal(scene, g.ActiveScene);
        ShellGame.InOrder(g.Sequence(), "Save: Load Level Data " + stored, $"report level_start {stored}", "Load level " + stored);
        // Entries are compared whole and by case, so the "Load level 1" that the row with stored
        // level 1 does produce is not mistaken for the lower-case line of a first launch.
        Assert.DoesNotContain("load level 1", g.Logs);
    }

    /// <summary>
    /// Taken literally, 0 would name Scene0, the boot scene, which would boot again instead of
    /// playing. The value is raised to 1, and the corrected number is also written back to disk.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_stored_level_below_1_plays_level_1_and_never_the_boot_scene(int stored)
    {
        using var g = new ShellGame(s => s.Set("levelKey", stored));
        g.BootToLevel();

        Assert.Equal("Scene1", g.ActiveScene);
        Assert.Equal("1", g.Reports("level_start").Single().Level);
        Assert.Equal(1, g.StoredOnDisk().Get("levelKey"));
    }

    [Theory]
    [InlineData(1, 2, "Scene2")]
    [InlineData(11, 12, "Scene1")]
    [InlineData(21, 22, "Scene11")]
    [InlineData(22, 23, "Scene1")]
    public void The_win_panels_button_stores_the_next_level_and_loads_its_scene(int stored, int next, string scene)
    {
        using var g = new ShellGame(s => s.Set("levelKey", stored));
        g.BootToLevel();
        g.Click(); // let go again: a pointer still held would start the next level too
        g.Finish.FinishReached();

        g.Hud<Button>("Win/NextButton").Click();
        // Read before any frame is stepped: the click itself stores the next level, so progress is
        // kept even if the game closes during the load.
        Assert.Equal(next, g.StoredOnDisk().Get("levelKey"));
        g.StepUntilLoaded();

        Assert.Equal(scene, g.ActiveScene);
        // One report comes from the boot and one from the button, both with the unwrapped number:
        // going from 11 to 12 reports "12" although Scene1 opens.
        Assert.Equal(new[] { stored.ToString(), next.ToString() }, g.Reports("level_start").Select(r => r.Level));
        ShellGame.InOrder(g.Sequence(), "button clicked", "Game Finished Event: Next Level: 0", "Load level " + next, "Level Loaded: " + scene);
        Assert.False(g.Hud("Win").ActiveSelf);
        Assert.True(UIManager.s_IsPaused);
        Assert.False(UIManager.s_IsLevelOver);
    }

    [Fact]
    public void A_double_click_on_the_next_level_button_advances_one_level()
    {
        using var g = new ShellGame(s => s.Set("levelKey", 4));
        g.BootToLevel();
        g.Finish.FinishReached();

        var next = g.Hud<Button>("Win/NextButton");
        // Both clicks land with no frame between them, while the first one's load is still
        // pending. If the second counted, the stored level would be 6 and there would be three
        // reports.
        next.Click();
        next.Click();
        g.StepUntilLoaded();

        Assert.Equal("Scene5", g.ActiveScene);
        Assert.Equal(5, g.StoredOnDisk().Get("levelKey"));
        Assert.Equal(2, g.Reports("level_start").Count);
    }

    /// <summary>
    /// Level 14 is played in Scene3 (13 mod 11 = 2, plus 1), so a replay that stored the scene's
    /// number instead of leaving the level alone would show up as 3 on disk.
    /// </summary>
    [Theory]
    [InlineData("GameOver/ReplayButton")]
    [InlineData("Lose/ReplayButton")]
    public void The_replay_buttons_reload_the_same_level_without_touching_the_stored_level(string button)
    {
        using var g = new ShellGame(s => s.Set("levelKey", 14));
        g.BootToLevel();
        g.Click(); // let go again: a pointer still held would start the reloaded level too
        g.UI.UpdateScore(5);
        if (button.StartsWith("GameOver")) g.UI.InitGameOver();
        else g.UI.EndLevel(false);

        g.Hud<Button>(button).Click();
        g.StepUntilLoaded();

        Assert.Equal("Scene3", g.ActiveScene);
        Assert.Equal(2, g.Logs.Count(l => l == "Level Loaded: Scene3"));
        Assert.Contains("Game Finished Event: Fail Level: 5", g.Logs);
        Assert.Equal(14, g.StoredOnDisk().Get("levelKey"));
        // The single report is the one from booting; a replay loads the scene again without
        // counting as a new level start.
        Assert.Single(g.Reports("level_start"));
        Assert.Equal("0", g.Hud<TextLabel>("Score/ScoreText").Text);
        Assert.True(g.Hud("StartTutorial").ActiveSelf);
        Assert.False(g.Hud("GameOver").ActiveSelf);
        Assert.False(g.Hud("Lose").ActiveSelf);
        Assert.True(UIManager.s_IsPaused);
    }

    [Fact]
    public void R_reloads_the_level_at_once_without_the_loading_screen_or_a_report()
    {
        using var g = new ShellGame(s => s.Set("levelKey", 2));
        // The R key is handled by a ResetGame component inside the level, so the test level has to
        // bring one.
        g.ConfigureLevel = _ => new SceneObject("Reset").AddComponent<ResetGame>();
        g.BootToLevel();
        g.Input.Pointer = true;
        g.Step();
        var firstPlayer = SceneObject.FindWithTag("Player");

        g.Input.Keys.Add(Key.R);
        g.Step();
        g.Input.Keys.Clear();

        // One frame after the key press the old player is already gone, which shows that the
        // reload happens at once and not through the gradual load the buttons use.
        Assert.False(firstPlayer!.IsAlive);
        Assert.Equal(2, g.Logs.Count(l => l == "Level Loaded: Scene2"));
        Assert.False(g.UI.IsLoading);
        Assert.False(g.Hud("Loading").ActiveSelf);
        Assert.Single(g.Reports("level_start"));
        // Checked before stepping on, because the pointer is still held and a held pointer lifts
        // the start pause within a frame.
        Assert.True(UIManager.s_IsPaused);
        // A few more frames with the key released prove that one press gives one reload.
        g.Step(3);
        Assert.Equal(2, g.Logs.Count(l => l == "Level Loaded: Scene2"));
    }

    [Fact]
    public void The_loading_bar_fills_while_the_loading_screen_shows_and_the_screen_goes_once_loaded()
    {
        using var g = new ShellGame();
        g.Boot();
        Assert.True(g.Hud("Loading").ActiveSelf);
        Assert.Equal(0, g.Hud<Slider>("Loading/Slider").Value);
        // The cap of 10 frames makes a bar that never fills fail at the next assertion instead of
        // looping forever.
        for (int i = 0; i < 10 && g.Hud<Slider>("Loading/Slider").Value < 1; i++) g.Step();
        Assert.Equal(1, g.Hud<Slider>("Loading/Slider").Value);  // loaded (0.9), waiting to switch
        Assert.True(g.Hud("Loading").ActiveSelf);
        g.StepUntilLoaded();
        Assert.False(g.Hud("Loading").ActiveSelf);
        ShellGame.InOrder(g.Sequence(), "Load level 1", "0", "1", "Level Loaded: Scene1");
    }

    /// <summary>
    /// The value is progress / 0.9, held at 1: 0.45 gives 0.5, and 1 would give 1.11 without the
    /// limit. The last argument compares to 5 decimals, which absorbs float rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_loading_bar_is_full_once_the_load_reaches_0_9(float progress, float bar) =>
        Assert.Equal(bar, UIManager.LoadingBarValue(progress), 5);

    [Fact]
    public void Each_level_start_resets_the_HUD_before_the_debug_coins_are_given_and_the_pools_rebuilt()
    {
        using var g = new ShellGame();
        g.ConfigureShell = shell => shell.GetComponent<Utility>()!.c_Debug_StartCoins = true;
        g.BootToLevel();
        Assert.Equal("1,000", g.Hud<TextLabel>("Score/ScoreText").Text);
        Assert.Same(g.Pool, ObjectPool.Instance);

        g.UI.UpdateScore(234);
        g.UI.EndLevel(false);
        g.Hud<Button>("Lose/ReplayButton").Click();
        g.StepUntilLoaded();
        // The replay must clear the 1,234 coins first and then give 1,000. Without the reset the
        // score would be 2,234, and with the two steps swapped it would be 0.
        Assert.Equal(1000, g.UI.Score);
    }
}
