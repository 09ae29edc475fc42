using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.UI;
using Plantas.Player;

namespace Plantas.Tests.Runner;

/// <summary>The shell's win panel shows the runner's status reached in place of the troop, and the troop again on the next farm level.</summary>
public class WinPanelTests
{
    static void CrossTheFinish(RunnerLevel l)
    {
        var finish = l.All<FinishLevel>().Single();
        SceneObject.FindWithTag("Player")!.Transform.Position = finish.Transform.Position - new Vector3(0, 0, 0.3f);
        l.G.Step(40);
        Assert.True(l.G.Hud("Win").ActiveSelf);
    }

    [Fact]
    public void The_runner_wins_with_its_status_and_the_next_level_wins_with_its_troop()
    {
        using var l = new RunnerLevel();
        l.G.StartLevel();
        l.Bar.UpdateScore(800000);
        CrossTheFinish(l);
        Assert.True(l.G.Hud("Win/Result").ActiveSelf);
        Assert.Equal(("Status reached", "Farmer"), (l.G.Hud<TextLabel>("Win/Result/Caption").Text, l.G.Hud<TextLabel>("Win/Result/Value").Text));
        Assert.False(l.G.Hud("Win/Troop").ActiveSelf);
        Assert.False(l.G.Hud("Win/Best").ActiveSelf);

        l.G.Step(90); // the panel's parts have come in
        l.G.ClickOn("Win/NextButton");
        l.G.StepUntilLoaded();
        Assert.Equal("Scene8", l.G.Engine.Scenes.ActiveScene.Name);
        l.G.StartLevel();
        CrossTheFinish(l);
        Assert.False(l.G.Hud("Win/Result").ActiveSelf);
        Assert.True(l.G.Hud("Win/Troop").ActiveSelf);
        Assert.True(l.G.Hud("Win/Best").ActiveSelf);
    }
}
