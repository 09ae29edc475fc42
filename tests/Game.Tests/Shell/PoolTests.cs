/*
 * Checks how the object pool fills its queues at a level load and hands the copies out in
 * rotation. A test makes templates, gives pool records to WithPools, which boots to the first
 * level with them, and then spawns by tag through ObjectPool.Instance. A copy handed out goes to
 * the back of its queue, so a spawn beyond the size takes back the copy used longest ago. Further
 * tests follow copies through a reload and cover destroyed copies, unknown or repeated tags, and
 * sizes of zero or far above the bound. EnableCounter tells a copy that was switched on from one
 * that was only moved.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>Counts its enabled handlers, to see when a pooled copy is switched on.</summary>
public sealed class EnableCounter : Component
{
    public int Enables;
    protected override void OnEnable() => Enables++;
}

/// <summary>The object pool: queues built at each level load, copies handed out in turn.</summary>
public class PoolTests
{
    /// <summary>
    /// A template shares its name with its copies but is not among the world's objects, which is
    /// why the tests can count copies by name.
    /// </summary>
    static SceneObject Template(string name, bool effect = false)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<EnableCounter>();
        if (effect) t.AddComponent<ParticleEffect>();
        return t;
    }

    /// <summary>
    /// The records go in while the shell is configured, because the queues are built when the level
    /// loads; adding them after BootToLevel would be too late for that level.
    /// </summary>
    static ShellGame WithPools(params Pool[] pools)
    {
        var g = new ShellGame();
        g.ConfigureShell = shell => shell.GetComponent<ObjectPool>()!.pools.AddRange(pools);
        g.BootToLevel();
        return g;
    }

    [Fact]
    public void Copies_come_in_turn_and_the_fourth_spawn_of_three_moves_the_first_again()
    {
        using var g = WithPools(new Pool { tag = "Coin", template = Template("Coin"), size = 3 });
        var spawned = new List<SceneObject>();
        for (int i = 0; i < 4; i++) spawned.Add(ObjectPool.Instance!.SpawnFromPool("Coin", new Vector3(i, 0, 0))!);

        Assert.Equal(3, spawned.Take(3).Distinct().Count());
        Assert.Same(spawned[0], spawned[3]);
        // The first copy was placed at X 0, then taken again by the fourth spawn, where i is 3,
        // and so moved to X 3.
        Assert.Equal(new Vector3(3, 0, 0), spawned[0].Transform.Position);
        Assert.All(spawned, o => Assert.Same(g.Engine.Scenes.ActiveScene, o.Scene));
    }

    [Fact]
    public void Copies_wait_switched_off_and_only_a_switched_off_copy_runs_its_enabled_handlers_when_spawned()
    {
        using var g = WithPools(new Pool { tag = "Coin", template = Template("Coin"), size = 2 });
        var copies = g.Engine.World.Objects.Where(o => o.Name == "Coin").ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        // Zero shows that making a copy does not switch it on even for a moment, so its enabled
        // handlers first run at a spawn.
        Assert.All(copies, c => Assert.Equal(0, c.GetComponent<EnableCounter>()!.Enables));

        var a = ObjectPool.Instance!.SpawnFromPool("Coin", Vector3.Zero)!;
        ObjectPool.Instance.SpawnFromPool("Coin", Vector3.Zero);
        // Two spawns have used both copies, so the third gets a again while it is still on. It is
        // moved but not enabled anew, and its count stays at 1.
        Assert.Same(a, ObjectPool.Instance.SpawnFromPool("Coin", Vector3.One));
        Assert.Equal(1, a.GetComponent<EnableCounter>()!.Enables);

        // The other copy is next in turn, so it takes two spawns to reach a. This time a goes from
        // off to on, which raises its count to 2.
        a.SetActive(false);
        ObjectPool.Instance.SpawnFromPool("Coin", Vector3.Zero);
        ObjectPool.Instance.SpawnFromPool("Coin", Vector3.Zero);
        Assert.Equal(2, a.GetComponent<EnableCounter>()!.Enables);
    }

    [Fact]
    public void A_pool_of_one_always_gives_the_same_copy_and_plays_its_effect()
    {
        using var g = WithPools(new Pool { tag = "Impact", template = Template("Impact", effect: true), size = 1 });
        var a = ObjectPool.Instance!.SpawnFromPool("Impact", Vector3.Zero)!;
        Assert.True(a.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Same(a, ObjectPool.Instance.SpawnFromPool("Impact", Vector3.UnitY));
    }

    [Fact]
    public void A_level_reload_discards_the_old_copies_and_builds_new_ones()
    {
        using var g = WithPools(new Pool { tag = "Tap", template = Template("Tap"), size = 2 });
        var old = ObjectPool.Instance!.SpawnFromPool("Tap", Vector3.Zero)!;

        // Losing and pressing Replay reloads the level the way a player would.
        g.UI.EndLevel(false);
        g.Hud<Button>("Lose/ReplayButton").Click();
        g.StepUntilLoaded();

        Assert.False(old.IsAlive);
        // The pool component survives the reload with the shell; what changes is the set of copies
        // it holds.
        Assert.Same(g.Pool, ObjectPool.Instance);
        var fresh = ObjectPool.Instance!.SpawnFromPool("Tap", Vector3.Zero)!;
        Assert.True(fresh.IsAlive);
        Assert.NotSame(old, fresh);
        // Two in all, so the old copies are gone and not left beside the new ones.
        Assert.Equal(2, g.Engine.World.Objects.Count(o => o.Name == "Tap"));
    }

    [Fact]
    public void A_reload_keeps_the_copies_never_spawned_and_a_record_declared_otherwise_is_built_anew()
    {
        var tap = Template("Tap");
        var coin = Template("Coin");
        using var g = WithPools(new Pool { tag = "Tap", template = tap, size = 3 }, new Pool { tag = "Coin", template = coin, size = 2 });
        // Taken before the spawn, so it holds all three copies, including the one about to be
        // used.
        var before = g.Engine.World.Objects.Where(o => o.Name == "Tap").ToList();
        var spawned = ObjectPool.Instance!.SpawnFromPool("Tap", Vector3.Zero)!;
        var coins = g.Engine.World.Objects.Where(o => o.Name == "Coin").ToList();
        // The Coin queue was built with 2 copies. Asking for 3 makes the record differ from its
        // queue, so even copies that were never spawned are replaced at the reload.
        g.Pool.pools[1].size = 3;

        g.UI.EndLevel(false);
        g.Hud<Button>("Lose/ReplayButton").Click();
        g.StepUntilLoaded();

        var after = g.Engine.World.Objects.Where(o => o.Name == "Tap").ToList();
        // The spawned copy goes with the old level; the two kept ones and one fresh copy make up
        // the size of 3.
        Assert.False(spawned.IsAlive);
        Assert.Equal(3, after.Count);
        // The two never spawned are the same objects, back in the level, switched off and never switched on.
        Assert.Equal(before.Where(o => o != spawned), after.Where(before.Contains));
        Assert.All(after, o => Assert.Same(g.Engine.Scenes.ActiveScene, o.Scene));
        Assert.All(after, o => Assert.False(o.ActiveSelf));
        Assert.All(after, o => Assert.Equal(0, o.GetComponent<EnableCounter>()!.Enables));
        // They come first, then the fresh one.
        var pool = ObjectPool.Instance!;
        // Three spawns walk the queue once: kept, kept, fresh. They also switch the copies on, so
        // this has to come after the checks that the copies are off and were never enabled.
        Assert.Equal(new[] { true, true, false }, Enumerable.Range(0, 3).Select(_ => before.Contains(pool.SpawnFromPool("Tap", Vector3.Zero)!)));
        Assert.All(coins, c => Assert.False(c.IsAlive));
        Assert.Equal(3, g.Engine.World.Objects.Count(o => o.Name == "Coin" && o.IsAlive));

        // Back at the boot scene: kept, waiting for the next level.
        g.Engine.Scenes.LoadNow("Scene0");
        Assert.All(after.Where(o => o.IsAlive), o => Assert.True(o.IsPersistent));
    }

    [Fact]
    public void A_copy_destroyed_by_level_code_is_replaced_by_a_fresh_copy_when_its_turn_comes()
    {
        using var g = WithPools(new Pool { tag = "Planta", template = Template("Planta"), size = 3 });
        var pool = ObjectPool.Instance!;
        var a = pool.SpawnFromPool("Planta", Vector3.Zero)!;
        var b = pool.SpawnFromPool("Planta", Vector3.Zero)!;
        var c = pool.SpawnFromPool("Planta", Vector3.Zero)!;

        SceneObject.Destroy(b); // merged away
        // The step lets the destroy take effect, so the pool meets a dead copy when b's turn
        // comes.
        g.Step();

        Assert.Same(a, pool.SpawnFromPool("Planta", Vector3.Zero));
        var b2 = pool.SpawnFromPool("Planta", new Vector3(0, 0, 5))!;
        Assert.True(b2.IsAlive);
        Assert.True(b2.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 5), b2.Transform.Position);
        // The queue was a, b, c. The replacement takes b's place in the order, so after it come c,
        // a and then b2 again, and the total stays at 3.
        Assert.Same(c, pool.SpawnFromPool("Planta", Vector3.Zero));
        Assert.Same(a, pool.SpawnFromPool("Planta", Vector3.Zero));
        Assert.Same(b2, pool.SpawnFromPool("Planta", Vector3.Zero));
        Assert.Equal(3, g.Engine.World.Objects.Count(o => o.Name == "Planta"));
    }

    [Fact]
    public void An_unknown_tag_or_an_empty_pool_yields_none_with_a_warning()
    {
        using var g = WithPools(new Pool { tag = "Collect", template = Template("Collect"), size = 0 });
        Assert.Null(ObjectPool.Instance!.SpawnFromPool("Nope", Vector3.Zero));
        Assert.Contains("Pool with tag Nopedoesn't exist.", g.Logs);
        // A known tag with a size of 0 has nothing to hand out, and gives null just as an unknown
        // tag does.
        Assert.Null(ObjectPool.Instance.SpawnFromPool("Collect", Vector3.Zero));
    }

    [Fact]
    public void A_second_record_with_a_taken_tag_is_skipped()
    {
        using var g = WithPools(
            new Pool { tag = "PlusOne", template = Template("First"), size = 1 },
            new Pool { tag = "PlusOne", template = Template("Second"), size = 1 });
        // The templates have different names, so the copy's name tells which record it came from.
        // The first record keeps the tag and the second makes no copies at all.
        Assert.Equal("First", ObjectPool.Instance!.SpawnFromPool("PlusOne", Vector3.Zero)!.Name);
        Assert.DoesNotContain(g.Engine.World.Objects, o => o.Name == "Second");
    }

    [Fact]
    public void A_record_made_in_code_gets_at_most_the_bound_of_copies_and_a_warning()
    {
        // A size above Pool.MaxSize is cut down to it and logged; the record still works.
        using var g = WithPools(new Pool { tag = "Coin", template = Template("Coin"), size = 10_000_000 });
        Assert.Equal(Pool.MaxSize, g.Engine.World.Objects.Count(o => o.Name == "Coin"));
        Assert.Contains($"Pool with tag Coin asks for 10000000 copies; it gets {Pool.MaxSize}.", g.Logs);
    }

    [Fact]
    public void Before_the_first_level_there_is_no_pool_instance()
    {
        using var g = new ShellGame();
        g.Boot();
        // Boot returns before the first level has loaded, and it is the level load that sets the
        // instance.
        Assert.Null(ObjectPool.Instance);
        g.StepUntilLoaded();
        Assert.NotNull(ObjectPool.Instance);
    }
}
