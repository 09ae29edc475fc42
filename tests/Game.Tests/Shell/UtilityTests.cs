/*
 * Boots a ShellGame for each test, calls the shell's Utility directly and checks the effect on the
 * time scale, the trace, the stored settings or the scene's objects. Time moves only through Step,
 * at 1/60 s a frame by default, so durations are checked by counting frames on both sides of a
 * limit. Debug switches that act at level load go through ConfigureShell, which has to be set
 * before the boot because the boot builds the shell.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>The shell's services: haptics, time-scale moments, debug switches and helpers.</summary>
public class UtilityTests
{
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.6f, 2)]
    public void A_haptic_within_half_a_second_of_the_last_is_dropped(float gap, int played)
    {
        using var g = new ShellGame();
        g.BootToLevel();
        g.Utility.InitVibrate();
        // Rounding gives whole frames, 18 for 0.3 s and 36 for 0.6 s; a bare cast could lose one
        // to float error.
        g.Step((int)MathF.Round(gap / ShellGame.Dt));
        g.Utility.InitVibrate();
        Assert.Equal(played, g.Haptics);
        Assert.All(g.Engine.Trace.Events.Where(e => e.Kind == "haptic"), e => Assert.Equal("LightImpact", e.Type));
    }

    [Fact]
    public void The_haptic_cool_down_stands_still_while_time_is_frozen()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        g.Utility.InitVibrate(HapticType.LightImpact);
        Time.Scale = 0;
        // A full second of real time passes here without counting toward the cool-down. The 31
        // frames after the thaw make 0.517 s, just over the half second.
        g.Step(60);
        g.Utility.InitVibrate();
        Assert.Equal(1, g.Haptics);
        Time.Scale = 1;
        g.Step(31);
        g.Utility.InitVibrate();
        Assert.Equal(2, g.Haptics);
    }

    [Fact]
    public void A_hit_pause_freezes_game_time_for_0_04_s_of_real_time()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        float realStart = Time.UnscaledTime, gameStart = Time.GameTime;
        g.Utility.HitPause();
        Assert.Equal(0, Time.Scale);

        g.Step(2); // 0.033 s
        Assert.Equal(0, Time.Scale);
        Assert.Equal(gameStart, Time.GameTime);
        g.Step();  // 0.05 s
        Assert.Equal(1, Time.Scale);
        // The pause can end only on a frame, the first one at or past 0.04 s, so it may overshoot
        // by up to one frame: here it lasts 0.05 s.
        Assert.InRange(Time.UnscaledTime - realStart, 0.04f, 0.04f + ShellGame.Dt);
    }

    [Fact]
    public void Slow_motion_runs_at_0_8_for_one_real_second_and_a_second_request_meanwhile_is_ignored()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        g.Utility.SlowDownTime();
        Assert.Equal(0.8f, Time.Scale);
        g.Step(30);
        g.Utility.SlowDownTime();
        // Makes 59 frames since the first request. Had the second request restarted the second,
        // slow motion would last until frame 90 and the check at frame 61 would fail.
        g.Step(29); // 0.983 s
        Assert.Equal(0.8f, Time.Scale);
        g.Step(2);  // 1.017 s
        Assert.Equal(1, Time.Scale);
        g.Step(60);
        Assert.Equal(1, Time.Scale);
        Assert.Null(g.Utility.c_DunkTimeCo);
    }

    [Fact]
    public void Wiping_the_settings_at_each_level_load_restarts_the_next_launch_at_level_1()
    {
        using var g = new ShellGame(s => s.Set("levelKey", 5));
        g.ConfigureShell = shell => shell.GetComponent<Utility>()!.resetSettings = true;
        g.BootToLevel();
        Assert.Equal("Scene5", g.ActiveScene);
        // The stored 5 was read before the wipe, so Scene5 still opens although the file no longer
        // has the key.
        Assert.False(g.StoredOnDisk().Has("levelKey"));

        // Within the run the next level still counts on from the level in memory.
        g.UI.EndLevel(true);
        g.Hud<Button>("Win/NextButton").Click();
        // Has to be read before stepping on: the click stores 6, and the level load that follows
        // wipes it again.
        Assert.Equal(6, g.StoredOnDisk().Get("levelKey"));
        g.StepUntilLoaded();
        Assert.Equal("Scene6", g.ActiveScene);
        Assert.False(g.StoredOnDisk().Has("levelKey"));
    }

    [Fact]
    public void The_set_level_switch_stores_its_level_at_the_first_level_load_of_a_run()
    {
        using var g = new ShellGame(s => s.Set("levelKey", 2));
        g.ConfigureShell = shell =>
        {
            var u = shell.GetComponent<Utility>()!;
            u.setLevel = true;
            u.setLevelTo = 9;
        };
        g.BootToLevel();
        // The level to open is chosen before the switch stores its 9, so this run still starts in
        // Scene2. The next level counts on from 9, and the second load leaves the 10 alone.
        Assert.Equal("Scene2", g.ActiveScene);
        Assert.Equal(9, g.StoredOnDisk().Get("levelKey"));

        g.UI.EndLevel(true);
        g.Hud<Button>("Win/NextButton").Click();
        g.StepUntilLoaded();
        Assert.Equal("Scene10", g.ActiveScene);
        Assert.Equal(10, g.StoredOnDisk().Get("levelKey"));
    }

    [Fact]
    public void The_log_goes_quiet_after_the_boot_scenes_first_frame()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        Assert.False(Log.Enabled);
        var events = g.Engine.Trace.Events.Where(e => e.Kind == "log").ToList();
        Assert.False(events.First(e => e.Text == "Load level 1").Dropped);
        // Messages logged while the log is off stay in the trace, marked as dropped, so both can
        // be looked up.
        Assert.True(events.First(e => e.Text == "Level Loaded: Scene1").Dropped);
    }

    [Fact]
    public void The_nearest_object_wins_and_of_equally_near_ones_the_first()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        SceneObject At(string name, float x)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0, 0);
            return o;
        }
        var far = At("far", 10);
        var left = At("left", -2);
        var right = At("right", 2);
        // Left and right are both 2 away from the origin, so only their order in the list decides;
        // the swapped list below gives the other one.
        Assert.Same(left, g.Utility.GetNearest(new List<SceneObject> { far, left, right }, Vector3.Zero));
        Assert.Same(right, g.Utility.GetNearest(new List<SceneObject> { far, right, left }, Vector3.Zero));
        Assert.Null(g.Utility.GetNearest(new List<SceneObject>(), Vector3.Zero));
    }

    [Fact]
    public void Debug_spheres_appear_only_with_tracking_on_and_red_marks_the_target()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        Assert.Null(g.Utility.DebugSphere(Vector3.One, Color.Red));

        g.Utility.debug_sphereTracking = true;
        var target = g.Utility.DebugSphere(new Vector3(1, 2, 3), Color.Red)!;
        Assert.Equal("TARGET SPHERE", target.Name);
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.Position);
        var renderer = target.GetComponent<MeshRenderer>()!;
        Assert.Equal("sphere", renderer.Mesh!.Name);
        Assert.Equal(Color.Red, renderer.DrawnMaterial!.Color);
        // The colour decides the name as well: red gives the target's name, blue the plain one.
        Assert.Equal("Sphere", g.Utility.DebugSphere(Vector3.Zero, Color.Blue)!.Name);
    }
}
