using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>The static ways to the level's pool and player answer only for the run that made them.</summary>
public class InstanceTests
{
    [Fact]
    public void The_pool_and_the_player_of_a_closed_run_are_not_the_next_runs()
    {
        using (var g = new ShellGame { ConfigureLevel = _ => new SceneObject("Farmer").AddComponent<PlayerState>() })
        {
            g.BootToLevel();
            Assert.NotNull(ObjectPool.Instance);
            Assert.NotNull(PlayerState.Instance);
        }
        // A closed engine removes no objects, so nothing was told the run ended.
        using var next = new Engine();
        Assert.Null(ObjectPool.Instance);
        Assert.Null(PlayerState.Instance);
    }

    [Fact]
    public void A_removed_shell_leaves_no_pool_to_spawn_from()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        SceneObject.Destroy(g.Shell);
        g.Step();
        Assert.Null(ObjectPool.Instance);
    }
}
