/*
 * Boots two engines side by side and checks that each listed static of the game holds a separate
 * value per engine. A theory runs once for each name in Statics: Change sets the named static
 * through the current engine and Changed reads it back, so both switches have to know the name.
 * Reads and writes go to the engine last made current, so the order of the MakeCurrent calls
 * decides whose value is seen. The other tests scan the game assembly for static state kept
 * elsewhere, and check that the pool and player instances vanish with a closed engine or a
 * destroyed shell.
 */
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Shell;
using Plantas.Tests.Shared;
using Timer = Plantas.Shell.Timer;

namespace Plantas.Tests.Shell;

/// <summary>The game's statics belong to one engine: another engine in the process neither sees nor changes them, and no other static state exists.</summary>
public class InstanceTests
{
    /// <summary>Every static of the game: how a run changes it, and whether it reads as changed.</summary>
    public static readonly TheoryData<string> Statics = new()
    {
        "UIManager.s_IsPaused", "UIManager.s_IsLevelOver", "Timer.m_TimerIsRunning", "Tutorial.t",
        "EventManager.OnUnpause", "PlayerState.Instance", "ObjectPool.Instance",
    };

    /// <summary>
    /// Acts on the current engine's statics, so the caller makes g's engine current first. A name
    /// without a case throws, so a new entry in Statics fails until it is handled both here and in
    /// Changed.
    /// </summary>
    static void Change(string name, ShellGame g, List<string> heard)
    {
        switch (name)
        {
            case "UIManager.s_IsPaused": UIManager.s_IsPaused = true; break;
            case "UIManager.s_IsLevelOver": UIManager.s_IsLevelOver = true; break;
            case "Timer.m_TimerIsRunning": g.Shell.GetComponent<Timer>()!.OnLoadLevel(); break;
            case "Tutorial.t": Tutorial.t = 0.5f; break;
            // The handler writes to the one list that both engines' checks use, so a subscription
            // that leaked into the other engine would show up there.
            case "EventManager.OnUnpause": EventManager.OnUnpause += () => heard.Add("unpause"); break;
            case "PlayerState.Instance": new SceneObject("Farmer").AddComponent<PlayerState>(); break;
            case "ObjectPool.Instance": g.Pool.LoadPool(); break;
            default: throw new ArgumentException(name);
        }
    }

    static bool Changed(string name, ShellGame g, List<string> heard)
    {
        switch (name)
        {
            case "UIManager.s_IsPaused": return UIManager.s_IsPaused;
            case "UIManager.s_IsLevelOver": return UIManager.s_IsLevelOver;
            case "Timer.m_TimerIsRunning": return Timer.IsRunning;
            case "Tutorial.t": return Tutorial.t != 0;
            case "EventManager.OnUnpause":
                // Clearing first makes the count depend on this raise alone: 0 when the current
                // engine holds no handler, whatever an earlier check left in the list.
                heard.Clear();
                g.Shell.GetComponent<EventManager>()!.InitUnpause();
                return heard.Count > 0;
            case "PlayerState.Instance": return PlayerState.Instance != null;
            case "ObjectPool.Instance": return ObjectPool.Instance != null;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Statics))]
    public void Two_engines_in_one_process_keep_their_own_value(string name)
    {
        var heard = new List<string>();
        using var a = new ShellGame();
        a.Boot();
        using var b = new ShellGame();
        b.Boot();

        a.Engine.MakeCurrent();
        Change(name, a, heard);
        Assert.True(Changed(name, a, heard), name + " did not change in the engine that changed it");

        b.Engine.MakeCurrent();
        Assert.False(Changed(name, b, heard), name + " leaked from one engine into another");
        // A frame of b's own updates could still pick up a's value, so the check is repeated after
        // one.
        b.Step();
        Assert.False(Changed(name, b, heard), name + " leaked from one engine into another");

        a.Engine.MakeCurrent();
        Assert.True(Changed(name, a, heard), name + " was lost when another engine ran");
    }

    [Fact]
    public void The_game_keeps_no_state_outside_its_engines()
    {
        var found = StaticState.Find(GameAssembly.Assembly);
        Assert.True(found.Count == 0, "state outside an engine:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_pool_and_the_player_of_a_closed_run_are_not_the_next_runs()
    {
        // The farmer is added while the level is configured, so both instances are set before the
        // block closes the engine.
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
