using System.Numerics;
using Plantas.Enemy;
using Plantas.Platform.Rendering;
using Plantas.Player;
using Plantas.Runner;

namespace Plantas.Tests.Runner;

/// <summary>The runner's moves on the shipped level: it runs from the first tap, keeps running through its changes of status and dances at the finish through its own AnimationManager.</summary>
public class AnimationTests
{
    [Fact]
    public void The_runner_runs_keeps_running_through_a_rise_and_a_fall_and_dances_at_the_finish()
    {
        using var l = new RunnerLevel();
        var model = l.Runner.FindChild("Model")!.GetComponent<Animator>()!;
        var moves = l.Runner.GetComponent<AnimationManager>()!;
        l.G.Step();
        Assert.Same(moves, l.Status.c_AnimationManager);
        Assert.Same(model, moves.c_Anim);

        l.G.StartLevel();
        l.G.Step(5);
        Assert.Equal("Walk", model.CurrentState);

        // A rise finds the driver again when it went missing; neither a rise nor a fall interrupts the run.
        l.Status.c_AnimationManager = null;
        l.Bar.UpdateScore(1300000);
        Assert.Equal(Status.Level4, l.Status.m_CurrentStatus);
        Assert.Same(moves, l.Status.c_AnimationManager);
        l.Bar.UpdateScore(-1300000);
        Assert.Equal(Status.Level1, l.Status.m_CurrentStatus);
        l.G.Step(20);
        Assert.Equal("Walk", model.CurrentState);

        var finish = l.All<FinishLevel>().Single();
        l.PlaceRunner(finish.Transform.Position - new Vector3(0, 0, 0.3f));
        l.G.Step(20);
        Assert.True(l.G.Hud("Win").ActiveSelf);
        Assert.Equal("Dance", model.CurrentState);
    }
}
