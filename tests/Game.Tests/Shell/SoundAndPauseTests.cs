/*
 * Each test builds its own ContentGame, plays it through input, HUD clicks and direct calls, and
 * then reads what came out: the sink's list of played sounds, game time, the HUD, the trace or the
 * files in the data folder. The sink and the trace keep growing during a run, so a check on one
 * action has to compare with a count taken before it. A new game stands on the start overlay;
 * tests about play call StartLevel first, and the others rely on the level not having started.
 */
using System.Numerics;
using Plantas.Field;
using Plantas.Platform.Audio;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Tests.Shell;

/// <summary>Sounds from the game's events, the pause menu, its settings and the level select, on the shipped content.</summary>
public class SoundAndPauseTests
{
    /// <summary>
    /// Searches the components of the world's objects in their order and skips squares that are
    /// inactive or disabled. First throws when none is left, so a level without a usable square
    /// fails here and not in a later step.
    /// </summary>
    static FieldGrow FirstSquare(ContentGame g) =>
        g.Engine.World.Objects.SelectMany(o => o.Components).OfType<FieldGrow>().First(f => f.IsActiveAndEnabled);

    /// <summary>
    /// The order of the actions is part of the test: the same square is sown, watered and
    /// harvested, with frames between for it to grow, then the troop is filled, and the end screens
    /// come last.
    /// </summary>
    [Fact]
    public void Every_game_event_of_the_farm_and_the_shell_plays_its_sound_at_the_effects_volume()
    {
        using var g = new ContentGame();
        g.StartLevel();
        var square = FirstSquare(g);

        void Expect(Sound sound, Action act)
        {
            // The count taken before the action cuts off earlier sounds, so the same sound from a
            // previous step cannot satisfy this one. Other sounds may play alongside, as Contains
            // asks only for the expected one.
            int before = g.Sink.Played.Count;
            act();
            var played = g.Sink.Played.Skip(before).Select(p => p.Name).ToList();
            Assert.Contains(sound.ToString(), played);
        }

        Expect(Sound.SeedToss, () => square.Grow(FieldAction.seed));
        Expect(Sound.LeavesPop, () => g.Step(60));               // the sprout comes up 0.4 s later
        Expect(Sound.Watering, () => square.Grow(FieldAction.water));
        // The 120 frames run inside the action, so whatever sounds while the plant grows is
        // counted too, and Contains picks the cut out of it.
        Expect(Sound.BudCut, () => { g.Step(120); square.Grow(FieldAction.harvest); });

        var troop = PlayerState.Instance!.GetComponent<FollowFormation>()!;
        Monster NewPlanta() => ObjectPool.Instance!.SpawnFromPool("Planta", troop.Transform.Position)!.GetComponent<Monster>()!;
        g.Step();
        // Stops one short of the limit, so that the next follower is the one that fills the troop.
        // With 10 slots, say, the loop ends at a count of 9. It ends only because each added
        // follower raises the count.
        while (troop.GetFollowCount() < troop.c_MaxSlots - 1) { troop.AddFollower(NewPlanta()); g.Step(); }
        Assert.Contains(nameof(Sound.PlantaJoin), g.Played);
        Expect(Sound.TroopMax, () => troop.AddFollower(NewPlanta()));
        // Looks at the whole run, not just the last action: filling the troop up to the last slot
        // must not have played this sound already.
        Assert.Single(g.Played, n => n == nameof(Sound.TroopMax));

        Expect(Sound.Click, () => g.ClickOn("Pause"));
        g.Tap(Key.Escape);
        Expect(Sound.GameOver, () => g.UI.InitGameOver());
        // The game over shown just before is cleared by hand, so that the same run can also be
        // won.
        Expect(Sound.Win, () => { g.UI.m_IsGameOver = false; g.UI.EndLevel(true); });

        float gain = g.Engine.Audio.EffectsGain;
        // No volume changes during the test, so one gain read at the end must fit every sound
        // since the start, to four decimals.
        Assert.All(g.Sink.Played, p => Assert.Equal(gain, p.Volume, 4));
    }

    [Fact]
    public void The_volumes_and_mute_reach_what_plays_and_each_level_plays_the_track_of_its_type()
    {
        using var g = new ContentGame();
        Assert.Equal("farm", g.Sink.Music);
        g.Step(90);
        Assert.Equal(g.Engine.Audio.MusicGain, g.Sink.MusicVolume, 3);

        g.Prefs.EffectsVolume = 50;
        g.UI.EndLevel(true);
        // A setting of 50 arrives as 0.25 and not as 0.5, so the gain is not simply the percentage
        // divided by 100. Last works without a step because EndLevel plays its sound during the
        // call.
        Assert.Equal(0.25f, g.Sink.Played.Last().Volume, 4);

        g.Prefs.Muted = true;
        int before = g.Sink.Played.Count;
        g.UI.InitGameOver();
        g.Step();
        // Muting keeps an effect from reaching the sink at all, so the count stays the same, while
        // the music is turned down to 0.
        Assert.Equal(before, g.Sink.Played.Count);
        Assert.Equal(0, g.Sink.MusicVolume);
    }

    [Fact]
    public void Every_level_type_has_a_track_that_loops_without_a_seam_and_comes_out_the_same_each_time()
    {
        Assert.Equal(["farm", "shooter", "runner", "crowd"], MusicBank.Names);
        foreach (var track in MusicBank.All)
        {
            var pcm = track.Render();
            // A second rendering has to match sample for sample, which rules out unseeded
            // randomness or state carried over between calls.
            Assert.Equal(pcm, track.Render());
            Assert.InRange(pcm.Length / (float)Synth.SampleRate, 12, 30);
            // The join from the last sample back to the first is no bigger a step than the music takes anyway.
            int largestStep = 0;
            // Finds the largest difference between neighbouring samples as the measure for the
            // seam. If the track ends on 300 and starts on 120, the jump of 180 passes only when
            // some step inside the track is at least 180.
            for (int i = 1; i < pcm.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(pcm[i] - pcm[i - 1]));
            Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= largestStep, $"{track.Name}: the loop jumps at its seam");
            // Widening to int before Abs matters for narrow sample types, whose most negative
            // value has no positive counterpart and would make Abs throw.
            Assert.True(pcm.Max(v => Math.Abs((int)v)) > 8000, $"{track.Name} is nearly silent");
        }
        foreach (var sound in SoundBank.All)
        {
            var pcm = sound.Synthesize();
            // The last argument is a number of decimal places, not a tolerance of one sample, so
            // the length has to equal seconds times sample rate apart from float rounding.
            Assert.Equal(sound.Seconds * Synth.SampleRate, pcm.Length, 1);
            Assert.Contains(pcm, v => Math.Abs((int)v) > 4000);
            Assert.InRange(sound.MaxVoices, 1, 4);
        }
    }

    /// <summary>
    /// Each case opens the menu in its own way and then goes through the same checks. Escape also
    /// closes the menu again; the other cases use the Resume button.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("gamepad")]
    [InlineData("focus")]
    [InlineData("button")]
    public void The_menu_stops_game_time_and_resuming_lets_it_run(string how)
    {
        using var g = new ContentGame();
        g.StartLevel();
        g.Step(10);
        Assert.False(g.Menu.IsOpen);

        switch (how)
        {
            case "escape": g.Tap(Key.Escape); break;
            case "gamepad": g.Input.GamepadStart = true; g.Step(); g.Input.GamepadStart = false; g.Step(); break;
            // The focus is set back without a step, so the game first sees it during the 30 frames
            // below, which prove that its return does not close the menu.
            case "focus": g.Input.Focus = false; g.Step(2); g.Input.Focus = true; break;
            case "button": g.ClickOn("Pause"); break;
        }
        Assert.True(g.Menu.IsOpen);
        Assert.True(g.Hud("PauseMenu/Main").ActiveInHierarchy);
        float t = Time.GameTime;
        long steps = g.Engine.Time.PhysicsStepCount;
        g.Step(30);
        Assert.Equal(t, Time.GameTime);
        Assert.Equal(steps, g.Engine.Time.PhysicsStepCount);
        Assert.True(g.Menu.IsOpen, "the menu waits for the player, also when the focus came back");

        if (how == "escape") g.Tap(Key.Escape);
        else g.ClickOn("PauseMenu/Main/Resume");
        Assert.False(g.Menu.IsOpen);
        g.Step(30);
        // Thirty frames of 1/60 s would add 0.5 s; the bound of 0.4 leaves some slack.
        Assert.True(Time.GameTime > t + 0.4f);
        Assert.True(g.Engine.Time.PhysicsStepCount > steps);
    }

    [Fact]
    public void On_the_start_overlay_the_menu_opens_without_starting_the_level_and_a_hit_pause_cannot_end_it()
    {
        using var g = new ContentGame();
        g.ClickOn("Pause");
        Assert.True(g.Menu.IsOpen);
        Assert.True(g.UI.levelNotStarted, "a press on the pause button is not the tap that starts the level");
        g.ClickOn("PauseMenu/Main/Settings");
        Assert.True(g.UI.levelNotStarted);
        g.Shell.GetComponent<Utility>()!.HitPause();
        // These frames outlast the hit pause, which gives time back when it ends. The clock is
        // read only afterwards, so a hit pause that overrode the menu would show up as game time
        // moving in the next ten frames.
        g.Step(10);
        float t = Time.GameTime;
        g.Step(10);
        Assert.Equal(t, Time.GameTime);
        g.Tap(Key.Escape);                       // back from the settings to the main card
        Assert.True(g.Menu.IsOpen);
        Assert.True(g.Hud("PauseMenu/Main").ActiveSelf);
        g.Tap(Key.Escape);
        Assert.False(g.Menu.IsOpen);
        Assert.True(g.UI.levelNotStarted);
        Assert.True(g.Hud("StartTutorial").ActiveSelf);
    }

    [Fact]
    public void Focus_lost_outside_play_opens_no_menu()
    {
        using var g = new ContentGame();        // on the start overlay
        g.Input.Focus = false;
        g.Step(3);
        Assert.False(g.Menu.IsOpen);
    }

    [Fact]
    public void The_settings_buttons_change_the_preferences_and_the_menu_saves_them()
    {
        using var g = new ContentGame();
        g.ClickOn("Pause");
        g.ClickOn("PauseMenu/Main/Settings");
        g.ClickOn("PauseMenu/Settings/Music/Minus");
        g.ClickOn("PauseMenu/Settings/Effects/Minus");
        g.ClickOn("PauseMenu/Settings/Feedback/Minus");
        g.ClickOn("PauseMenu/Settings/Mute/Switch");
        g.ClickOn("PauseMenu/Settings/ReducedMotion/Switch");
        Assert.Equal((60, 90, 90, true, true), (g.Prefs.MusicVolume, g.Prefs.EffectsVolume, g.Prefs.Feedback, g.Prefs.Muted, g.Prefs.ReducedMotion));
        Assert.Equal("60%", g.Hud("PauseMenu/Settings/Music/Value").GetComponent<Platform.UI.TextLabel>()!.Text);
        Assert.Equal("On", g.Hud("PauseMenu/Settings/Mute/Switch/Value").GetComponent<Platform.UI.TextLabel>()!.Text);
        g.ClickOn("PauseMenu/Settings/Back");
        g.ClickOn("PauseMenu/Main/Resume");
        // Loads a second set of preferences from the file, so the values count only if the menu
        // has written them, not merely changed them in memory.
        var saved = Platform.Services.Preferences.Load(Path.Combine(g.DataDir, Platform.Services.Preferences.FileName));
        Assert.Equal((60, true, true), (saved.MusicVolume, saved.Muted, saved.ReducedMotion));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_takes_the_freeze_out_of_the_hit_pause(bool reduced)
    {
        using var g = new ContentGame();
        g.StartLevel();
        g.Prefs.ReducedMotion = reduced;
        g.Shell.GetComponent<Utility>()!.HitPause();
        // Read with no step in between, because the freeze takes hold within the call; the five
        // frames below are enough for it to end.
        Assert.Equal(reduced ? 1 : 0, Time.Scale);
        g.Step(5);
        Assert.Equal(1, Time.Scale);
    }

    [Fact]
    public void An_earlier_level_from_the_level_select_leaves_the_progress_and_winning_it_returns_to_the_level_reached()
    {
        using var g = new ContentGame(s => s.Set("levelKey", 5));
        Assert.Equal("Scene5", g.Engine.Scenes.ActiveScene.Name);
        g.ClickOn("Pause");
        g.ClickOn("PauseMenu/Main/Levels");
        var tiles = g.Hud("PauseMenu/Levels/Grid").GetComponentsInChildren<LevelTile>();
        Assert.Equal([1, 2, 3, 4, 5], tiles.Select(t => t.Level));
        // Each tile shows its level's type: level 5 is the straw shooter.
        Assert.All(tiles, t => Assert.Equal(t.Level != 5, t.Object.FindChild("farm")!.ActiveSelf));
        Assert.True(tiles[4].Object.FindChild("shooter")!.ActiveSelf);

        // Tile names count from 0 while levels count from 1, so Tile1 opens level 2, just as
        // tiles[4] above is level 5.
        g.ClickOn("PauseMenu/Levels/Grid/Tile1");
        Assert.False(g.Menu.IsOpen);
        g.StepUntilLoaded();
        Assert.Equal("Scene2", g.Engine.Scenes.ActiveScene.Name);
        g.Step();
        Assert.Equal("Level 2", g.Hud("Level").GetComponent<Platform.UI.TextLabel>()!.Text);
        Assert.Equal(5, g.Engine.Settings.Get("levelKey"));

        g.UI.EndLevel(true);
        g.ClickOn("Win/NextButton");
        g.StepUntilLoaded();
        // Winning level 2 leads to the stored level 5, not on to level 3, and the stored level is
        // not counted up.
        Assert.Equal("Scene5", g.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(5, g.Engine.Settings.Get("levelKey"));
        var starts = g.Engine.Trace.Events.Where(e => e.Kind == "analytics" && e.Event == "level_start").Select(e => e.Level);
        Assert.Equal(["5", "2", "5"], starts);
    }

    [Fact]
    public void Quit_saves_the_progress_and_ends_the_run()
    {
        using var g = new ContentGame();
        g.Save.SetLevel(3);
        g.Engine.Settings.Set("highScoreKey", 9);      // waits for the next flush
        g.ClickOn("Pause");
        g.ClickOn("PauseMenu/Main/Quit");
        Assert.True(g.Engine.QuitRequested);
        // Reads the raw text of the file, so quitting must have flushed the waiting value, and the
        // match depends on JSON without a space after the colon.
        Assert.Contains("\"highScoreKey\":9", File.ReadAllText(Path.Combine(g.DataDir, "settings.json")));
    }
}
