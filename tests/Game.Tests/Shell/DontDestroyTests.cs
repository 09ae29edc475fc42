/*
 * Checks which object wins when a scene brings a second one with a tag that is meant to be unique.
 * DontDestroy carries the shell across loads and makes a newcomer remove itself if another object
 * already has its tag. The tests bring the rival in three ways: inside a level, by reopening the
 * boot scene, and as a pair arriving together.
 */
using Plantas.Platform.Core;
using Plantas.Platform.Scenes;
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>The shell object survives scene loads and stays the only one of its tag.</summary>
public class DontDestroyTests
{
    [Fact]
    public void The_shell_object_survives_every_level_load()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        var shell = g.Shell;
        Assert.True(shell.IsPersistent);
        g.Save.InitNextLevel(0);
        g.StepUntilLoaded();
        Assert.Equal("Scene2", g.ActiveScene);
        Assert.True(shell.IsAlive);
        Assert.Same(shell, SceneObject.FindWithTag("Canvas"));
    }

    [Fact]
    public void A_second_shell_brought_by_a_level_removes_itself_without_starting_the_level_again()
    {
        using var g = new ShellGame();
        SceneObject? intruder = null;
        g.ConfigureLevel = _ =>
        {
            // The intruder carries the same managers as a real shell, so any of them acting before
            // its removal would show as a doubled log line or a replaced ObjectPool.Instance.
            intruder = new SceneObject("Canvas") { Tag = "Canvas" };
            intruder.AddComponent<LevelManager>();
            intruder.AddComponent<DontDestroy>().tag = "Canvas";
            intruder.AddComponent<Save>();
            intruder.AddComponent<UIManager>();
            intruder.AddComponent<ObjectPool>();
            intruder.AddComponent<Utility>();
        };
        g.BootToLevel();

        Assert.False(intruder!.IsAlive);
        Assert.True(g.Shell.IsAlive);
        Assert.Same(g.Pool, ObjectPool.Instance);
        Assert.Single(g.Logs, l => l == "Level Loaded: Scene1");
        Assert.Single(g.Logs, l => l == "InitStartTutorial True, level over False");
    }

    [Fact]
    public void Opening_the_boot_scene_again_restarts_the_stored_level_and_keeps_the_first_shell()
    {
        using var g = new ShellGame(s => s.Set("levelKey", 4));
        g.BootToLevel();
        var shell = g.Shell;
        int tutorialCalls = g.Logs.Count(l => l.StartsWith("InitStartTutorial"));

        Scenes.Load("Scene0");
        g.Step();
        Assert.Equal("Scene0", g.ActiveScene);
        Assert.Equal(tutorialCalls, g.Logs.Count(l => l.StartsWith("InitStartTutorial"))); // the boot scene is no level
        // Reopening the boot scene starts the stored level again, so a second report is expected
        // here, unlike with a replay.
        Assert.Equal(2, g.Reports("level_start").Count);
        // The newcomer's removal is checked only after one more frame.
        g.Step();
        Assert.Single(g.Engine.World.Objects, o => o.Tag == "Canvas" && o.IsAlive);
        Assert.Same(shell, SceneObject.FindWithTag("Canvas"));

        g.StepUntilLoaded();
        Assert.Equal("Scene4", g.ActiveScene);
        Assert.Equal(2, g.Logs.Count(l => l == "Level Loaded: Scene4"));
    }

    /// <summary>
    /// Each twin finds the other one's tag taken, so neither stays. A scene must therefore bring at
    /// most one object per unique tag; the shell, having another tag, is unaffected.
    /// </summary>
    [Fact]
    public void Two_objects_of_one_tag_arriving_together_both_remove_themselves()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        var twins = new List<SceneObject>();
        g.Engine.Scenes.Register("Twins", () => _ =>
        {
            for (int i = 0; i < 2; i++)
            {
                var o = new SceneObject("Music") { Tag = "Music" };
                o.AddComponent<DontDestroy>().tag = "Music";
                twins.Add(o);
            }
        });
        Scenes.Load("Twins");
        g.Step(2);
        Assert.Equal(2, twins.Count);
        Assert.All(twins, t => Assert.False(t.IsAlive));
        Assert.True(g.Shell.IsAlive);
    }
}
