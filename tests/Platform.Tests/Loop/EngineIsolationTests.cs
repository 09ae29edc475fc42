/*
 * Shows that engines in one process do not leak into each other. One test changes settings in a
 * first engine, creates a second and compares, then switches back with MakeCurrent. The other
 * plays the same falling scene alone and on four threads at once and requires identical journals.
 * Static members such as Physics.Gravity and RenderTexture.Active act on the engine that is
 * current on the thread, so the order in which engines are created and made current matters.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Data;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tests.Data;
using Plantas.Platform.Tests.Physics;

namespace Plantas.Platform.Tests.Loop;

public class EngineIsolationTests
{
    [Fact]
    public void What_one_engine_sets_a_second_engine_does_not_see()
    {
        using var a = new Engine();
        // The position in the list is the layer number, so "Roof" becomes layer 8 and layer 5 is
        // left unnamed.
        a.Layers.Configure(["Default", "", "", "", "", "", "", "", "Roof"]);
        a.Layers.SetCollision(0, 8, false);
        a.Materials.Register(new Material("glow") { Color = Color.Red });
        a.Assets.AddResolver(name => name == "oak" ? new TestMaterial(name) : null);
        var target = new RenderTexture(2, 2);
        RenderTexture.Active = target;
        Plantas.Platform.Physics.Physics.Gravity = new Vector3(0, -1, 0);
        var first = new SceneObject("first");

        // Creating an engine makes it the current one, so the static reads below now answer for b.
        using var b = new Engine();
        Assert.Equal(-1, b.Layers.NameToLayer("Roof"));
        Assert.Equal("UI", b.Layers.LayerToName(5));
        Assert.True(b.Layers.Collide(0, 8));
        Assert.Null(b.Materials.Get("glow"));
        Assert.Null(b.Assets.Get<TestMaterial>("oak"));
        Assert.Null(RenderTexture.Active);
        Assert.Equal(-9.81f, Plantas.Platform.Physics.Physics.Gravity.Y, 3);
        Assert.Throws<ArgumentException>(() => LayerMask.FromNames("Roof"));
        // Ids (the order of objects and colliders) start again in every engine.
        Assert.Equal(first.Id, new SceneObject("second").Id);

        // Back in the first engine its settings must all still be there: b's creation hid them
        // without resetting them.
        a.MakeCurrent();
        Assert.Equal(8, a.Layers.NameToLayer("Roof"));
        Assert.Equal(new LayerMask(1u << 8), LayerMask.FromNames("Roof"));
        Assert.Same(target, RenderTexture.Active);
        Assert.NotNull(a.Assets.Get<Material>("glow"));
        Assert.Equal(-1, Plantas.Platform.Physics.Physics.Gravity.Y);
    }

    /// <summary>A scene read from a file whose bodies fall through a trigger: the journal of what it heard.</summary>
    static List<string> RunFallingScene()
    {
        using var content = new TempContent();
        using var h = new Harness();
        h.Engine.Scenes.Register("Everything", content.Loader.Preparer("Everything"));
        h.Engine.Scenes.LoadNow("Everything");
        var journal = new List<string>();
        h.Load("Fall", _ =>
        {
            // The zone is a trigger 4 wide around the origin. The balls start at heights 3 to 7,
            // so they enter it one after another and the journal has an order to compare.
            Build.Log(Build.Box("zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true), journal);
            for (int i = 0; i < 5; i++) Build.Log(Build.Ball("ball" + i, new Vector3(i - 2, 3 + i, 0)), journal);
        });
        h.Step(90);
        journal.Add($"frames {h.Engine.Time.FrameCount}");
        return journal;
    }

    [Fact]
    public void Engines_running_side_by_side_on_several_threads_hear_what_one_alone_hears()
    {
        var alone = RunFallingScene();
        // Guards against comparing journals in which nothing happened.
        Assert.Contains("zone.enter:ball0", alone);
        var runs = new List<string>[4];
        var errors = new Exception?[runs.Length];
        var threads = Enumerable.Range(0, runs.Length).Select(i => new Thread(() =>
        {
            // An exception that escaped a thread would end the whole test process. It is kept in
            // the thread's own slot and checked after the joins, before the journals, since a
            // failed run leaves its journal null.
            try { runs[i] = RunFallingScene(); }
            catch (Exception e) { errors[i] = e; }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(errors, e => Assert.Null(e));
        Assert.All(runs, r => Assert.Equal(alone, r));
    }
}
