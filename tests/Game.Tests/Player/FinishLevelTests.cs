/*
 * Moves a player or a Planta over the finish line, or calls FinishReached directly, and checks
 * what winning sets off. ShellGame shows the shell's side: confetti, the level_finish report, the
 * Win panel and the step to the next level. Farm.GameHarness builds a small farm scene to time the
 * slide to the finish spot, and ContentGame repeats the ending in the shipped levels. Each test
 * loads its level before looking objects up, then steps the loop, because the results appear only
 * as frames run.
 */
using System.Numerics;
using Plantas.Enemy;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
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
        // These two followers are the score of 2 that the report must carry below.
        g.Troop.m_FollowerList!.Add(new SceneObject("Planta").AddComponent<Monster>());
        g.Troop.m_FollowerList!.Add(new SceneObject("Planta").AddComponent<Monster>());
        var confetti = g.Finish.c_Confetti!;
        var player = SceneObject.FindWithTag("Player")!;
        var line = g.Finish.Transform.Position;

        // Ten units short of the line, so the confetti check after three frames proves that being
        // in the level is not enough.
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
        // Kinematic, so gravity does not pull the Planta off the line while the frames run.
        planta.AddComponent<RigidBody>().IsKinematic = true;
        planta.AddComponent<SphereCollider>();
        planta.Transform.Position = line + new Vector3(1, 0, 0);
        g.Step(3);
        // The confetti was stopped above, so if it plays now, this crossing started it.
        Assert.True(confetti.IsPlaying);
        Assert.Single(g.Reports("level_finish"));

        g.Click(); // on the win panel's button, in the middle of the screen
        Assert.Contains("Game Finished Event: Next Level: 0", g.Logs);
        g.StepUntilLoaded();
        Assert.Equal("Scene2", g.ActiveScene);
        // Read from disk, so the win must have been saved and not just held in memory.
        Assert.Equal(2, g.StoredOnDisk().Get("levelKey"));
    }

    [Fact]
    public void The_farmer_that_crosses_the_line_stops_slides_to_the_finish_spot_in_35_steps_and_dances()
    {
        using var h = new Farm.GameHarness();
        Farm.FarmPlayer p = null!;
        Plantas.Player.FinishLevel finish = null!;
        h.Load(_ =>
        {
            // The level-over flag polled below belongs to UIManager, so even this bare scene needs
            // one.
            var canvas = new SceneObject("Canvas") { Tag = Tags.Canvas };
            canvas.AddComponent<UIManager>();
            Farm.FarmScenes.Floor(new Vector3(0, 0, 5), new Vector3(20, 6, 30));
            p = Farm.FarmScenes.Player(new Vector3(0, 1, 0));
            GameContent.Place("""{ "template": "@templates/level/FinishLine", "name": "Finish", "position": [1, 0, 6] }""");
            finish = SceneObject.Find("Finish")!.GetComponent<Plantas.Player.FinishLevel>()!;
        });
        h.Step();
        var spot = finish.c_PlayerPosition!.Position;
        var anim = p.Object.FindChild("Model")!.GetComponent<Platform.Rendering.Animator>()!;

        // The stick stays held all the way: steering ends with the level.
        h.StepUntil(() =>
        {
            p.Controller.Moved(new Vector2(0, 1));
            return UIManager.s_IsLevelOver;
        }, 300);
        // The loop stops after the frame that ended the level, when the slide may already have
        // taken a step or two.
        Assert.InRange(finish.elapsedFrames, 1, 2);
        var start = p.Object.Transform.Position;
        for (int i = 0; i < 24; i++) { p.Controller.Moved(new Vector2(0, 1)); h.Step(); } // 20 physics steps
        // From 1 or 2, twenty physics steps lead to 21 or 22; the range leaves one step of slack
        // on either side.
        Assert.InRange(finish.elapsedFrames, 20, 23);
        // At most 15 physics steps are left, about 18 frames at 24 frames to 20 steps, so 30 is
        // ample.
        h.StepUntil(() =>
        {
            p.Controller.Moved(new Vector2(0, 1));
            return finish.elapsedFrames == 35;
        }, 30);
        Assert.Null(p.Controller.forwardSpeed);
        h.Step(3);
        var end = p.Object.Transform.Position;
        // The slide is expected to end 34/35 of the way, not on the spot itself: over 7 units it
        // would stop 0.2 short. The height stays that of the start.
        var expected = Vector3.Lerp(start, new Vector3(spot.X, start.Y, spot.Z), 34f / 35f);
        Assert.Equal(expected.X, end.X, 1);
        Assert.Equal(expected.Z, end.Z, 1);
        Assert.Equal("Dance", anim.CurrentState);

        // A later crossing wins nothing more and moves no one.
        finish.FinishReached();
        // A slide that started again would move the counter off 35 within these frames.
        h.Step(10);
        Assert.Equal(35, finish.elapsedFrames);
        Assert.Equal("Dance", anim.CurrentState);
        Assert.True(Vector3.Distance(end, p.Object.Transform.Position) < 0.05f);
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
        // Only reports with Win set to true count, so one with false or null does not disturb the
        // total.
        Assert.Equal(raised, g.Reports("level_finish").Count(r => r.Win == true));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(11)]
    public void In_every_farm_level_the_farmer_dances_at_the_finish_through_its_own_animation_manager(int level)
    {
        // The stored level is set before the game boots, which is how each row reaches its own
        // scene.
        using var g = new ContentGame(s => s.Set("levelKey", level));
        Assert.Equal("Scene" + level, g.Engine.Scenes.ActiveScene.Name);
        g.StartLevel();
        var player = SceneObject.FindWithTag(Tags.Player)!;
        var moves = player.GetComponent<AnimationManager>();
        Assert.NotNull(moves);
        Assert.Same(player.FindChild("Model")!.GetComponent<Animator>(), moves.c_Anim);
        // Rules out a farmer who was dancing already, so the check at the end shows a change.
        Assert.NotEqual("Dance", moves.c_Anim!.CurrentState);

        // Single fails the test if the level has no living finish line or more than one.
        var finish = g.Engine.World.Objects.Select(o => o.GetComponent<Plantas.Player.FinishLevel>()).Single(f => f is { IsAlive: true })!;
        player.Transform.Position = finish.Transform.Position - new Vector3(0, 0, 0.3f);
        g.Step(40);
        Assert.True(g.Hud("Win").ActiveSelf);
        Assert.Equal("Dance", moves.c_Anim.CurrentState);
    }
}
