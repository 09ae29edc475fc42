/*
 * Boots with 11 as the stored level and a label added to the shell, then checks that the label's
 * text follows the level number to 12.
 */
using Plantas.Platform.Core;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Tests.Shell;

public class LevelLabelTests
{
    [Fact]
    public void The_label_shows_the_reached_level_and_follows_the_next_level()
    {
        using var g = new ShellGame(stored => stored.Set("levelKey", 11));
        g.ConfigureShell = shell =>
        {
            var label = new SceneObject("Level");
            label.Transform.SetParent(shell.Transform);
            label.AddComponent<TextLabel>();
            label.AddComponent<LevelLabel>();
        };
        g.BootToLevel();
        g.Step();
        Assert.Equal("Level 11", g.Hud<TextLabel>("Level").Text);

        g.Save.InitNextLevel(0);
        g.StepUntilLoaded();
        g.Step();
        Assert.Equal("Level 12", g.Hud<TextLabel>("Level").Text);
        // The number keeps rising while the scenes repeat after eleven, so level 12 plays Scene1
        // again.
        Assert.Equal("Scene1", g.ActiveScene);
    }
}
