using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Shell;
using Plantas.Tests.Shell;
using Plantas.Troop;

namespace Plantas.Tests.Player;

/// <summary>The finish line wins the level.</summary>
public class FinishLevelTests
{
    [Fact]
    public void Crossing_the_line_plays_confetti_wins_with_the_troop_size_and_the_win_button_moves_on()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        g.Click(); // the first tap: the overlay goes as the pointer comes down
        Assert.False(UIManager.s_IsPaused);
        g.Troop.m_FollowerList!.Add(new SceneObject("Planta").AddComponent<Monster>());
        g.Troop.m_FollowerList!.Add(new SceneObject("Planta").AddComponent<Monster>());
        var confetti = g.Finish.c_Confetti!;
        var player = SceneObject.FindWithTag("Player")!;
        var line = g.Finish.Transform.Position;

        player.Transform.Position = line - new Vector3(0, 0, 10);
        g.Step(3);
        Assert.False(confetti.IsPlaying);
        player.Transform.Position = line; // over the line
        g.Step(3);

        Assert.True(confetti.IsPlaying);
        var report = g.Reports("level_finish").Single();
        Assert.Equal((true, 2, "1"), (report.Win, report.Score, report.Level));
        Assert.True(g.Hud("Win").ActiveSelf);

        // A Planta crossing after the player: confetti again, but the level was already won.
        confetti.Stop();
        var planta = new SceneObject("Planta");
        planta.AddComponent<RigidBody>().IsKinematic = true;
        planta.AddComponent<SphereCollider>();
        planta.Transform.Position = line + new Vector3(1, 0, 0);
        g.Step(3);
        Assert.True(confetti.IsPlaying);
        Assert.Single(g.Reports("level_finish"));

        g.Click(); // on the win panel's button, in the middle of the screen
        Assert.Contains("Game Finished Event: Next Level: 0", g.Logs);
        g.StepUntilLoaded();
        Assert.Equal("Scene2", g.ActiveScene);
        Assert.Equal(2, g.StoredOnDisk().Get("levelKey"));
    }
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)] // after a game over the line wins nothing, so nothing celebrates
    public void Only_the_crossing_that_wins_raises_the_win_event(bool gameOverFirst, int raised)
    {
        using var g = new ShellGame();
        g.BootToLevel();
        g.Click();
        int won = 0;
        g.Finish.OnWin.AddListener(() => won++);
        if (gameOverFirst) g.UI.InitGameOver();

        g.Finish.FinishReached();
        g.Finish.FinishReached(); // a Planta right behind
        Assert.Equal(raised, won);
        Assert.Equal(raised, g.Reports("level_finish").Count(r => r.Win == true));
    }
}
