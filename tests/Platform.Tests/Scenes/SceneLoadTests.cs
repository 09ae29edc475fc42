/*
 * Follows a scene change from request to first frame: how far the load has come at each step, in
 * what order components and SceneLoaded handlers are told, and what remains when building fails.
 * The tests register a scene under a name with a two-stage factory, ask for a load and step the
 * engine, because Load and LoadAsync take effect inside later steps, while LoadNow and MakeAhead
 * act within the call. Marker writes its callbacks to a static journal, which a test has to clear
 * before comparing it.
 */
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Scenes;
namespace Plantas.Platform.Tests.Scenes;

public class SceneLoadTests
{
    sealed class Marker : Component
    {
        /// <summary>
        /// Static because the scene's builder makes the component, out of the test's reach; the
        /// list therefore outlives a scene and a test.
        /// </summary>
        public static List<string> Journal = new();
        /// <summary>
        /// Reads the scene's name at creation, so an object must already belong to its scene when
        /// OnCreate runs.
        /// </summary>
        protected internal override void OnCreate() => Journal.Add("create " + Object.Scene!.Name);
        protected internal override void OnEnable() => Journal.Add("enable");
        protected internal override void OnStart() => Journal.Add("start");
    }

    [Fact]
    public void Async_load_reports_progress_then_activates_and_notifies_before_the_first_frame()
    {
        using var h = new Harness();
        Marker.Journal.Clear();
        h.Load("A", _ => { });
        // The outer lambda prepares and the inner one builds the objects; a throw in one has other
        // effects than in the other.
        h.Engine.Scenes.Register("B", () => _ => new SceneObject("b").AddComponent<Marker>());
        h.Engine.Scenes.SceneLoaded += (s, mode) => Marker.Journal.Add($"loaded {s.Name} {mode}");
        var op = h.Engine.Scenes.LoadAsync("B");
        Assert.Equal(0, op.Progress);
        h.Step();
        // One step takes the load to 0.9 and leaves A active; the swap comes with the second.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", h.Engine.Scenes.ActiveScene.Name);
        h.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, op.Progress);
        Assert.Equal("B", h.Engine.Scenes.ActiveScene.Name);
        // No "start" yet: handlers of SceneLoaded run between OnEnable and OnStart, which waits
        // for the next frame.
        Assert.Equal(new[] { "create B", "enable", "loaded B Single" }, Marker.Journal);
        h.Step();
        Assert.Equal("start", Marker.Journal[^1]);
        // The activating step doesn't count: the level's clock holds just the one frame after it.
        Assert.Equal(Harness.Dt, Time.SinceLevelLoad, 4);
    }

    [Fact]
    public void A_scene_made_ahead_runs_no_handler_and_says_nothing_until_its_load_is_finished()
    {
        using var h = new Harness();
        Marker.Journal.Clear();
        h.Load("A", _ => new SceneObject("a").AddComponent<Marker>());
        h.Engine.Scenes.Register("B", () => _ => new SceneObject("b").AddComponent<Marker>());
        h.Engine.Scenes.SceneLoaded += (s, _) => Marker.Journal.Add("loaded " + s.Name);
        // A has a Marker too, so its entries are dropped before B is made.
        Marker.Journal.Clear();
        var finish = h.Engine.Scenes.MakeAhead("B", h.Engine.Scenes.Prepare("B"));
        Assert.Empty(Marker.Journal);
        // B is active as soon as it is made, though its components hear nothing before finish().
        Assert.Equal("B", h.Engine.Scenes.ActiveScene.Name);
        finish();
        Assert.Equal(new[] { "create B", "enable", "loaded B" }, Marker.Journal);
        h.Step();
        Assert.Equal("start", Marker.Journal[^1]);
    }

    [Fact]
    public void A_refused_scene_leaves_the_current_one_in_place_and_shows_the_error()
    {
        var h = new Harness();
        using var _ = h;
        h.Load("A", _ => new SceneObject("stays"));
        // Throws while preparing, before an object of the new scene exists, so A can simply stay.
        h.Engine.Scenes.Register("Bad", () => throw new SceneDataException("Bad.json:3: Root: unknown component \"Foo\""));
        var op = h.Engine.Scenes.LoadAsync("Bad");
        h.Step(2);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Equal("A", h.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("stays"));
        Assert.Contains("unknown component", h.Engine.ShownError);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_that_throws_while_building_shows_the_fault_in_a_window_and_ends_a_strict_run(bool strict)
    {
        using var engine = new Engine(new EngineOptions { StopOnError = strict, LogOutput = TextWriter.Null });
        engine.Scenes.Register("A", () => _ => { });
        engine.Scenes.LoadNow("A");
        engine.Scenes.Register("Broken", () => _ =>
        {
            // Made before the throw, to show that a run that isn't strict keeps the half-built
            // scene.
            new SceneObject("built");
            throw new ArgumentOutOfRangeException("Size", "must be positive");
        });
        var op = engine.Scenes.Load("Broken");
        if (strict)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => engine.Step(Harness.Dt));
            return;
        }
        engine.Step(Harness.Dt);
        engine.Step(Harness.Dt);
        Assert.True(op.IsDone);
        Assert.Contains("must be positive", op.Error);
        Assert.Contains("Broken", engine.ShownError);
        Assert.NotNull(SceneObject.Find("built"));
    }

    sealed class SparkOnDestroy : Component
    {
        /// <summary>
        /// Makes objects in the middle of the unload, when a single pass over the scene's objects
        /// could miss them.
        /// </summary>
        protected internal override void OnDisable() => new SceneObject("smoke");
        protected internal override void OnDestroy() => new SceneObject("spark");
    }

    [Fact]
    public void Objects_made_by_handlers_while_a_scene_unloads_go_with_it()
    {
        using var h = new Harness();
        h.Load("A", _ => new SceneObject("a").AddComponent<SparkOnDestroy>());
        // The reloaded scene has the same name, so the old one is told apart by its object.
        var a = h.Engine.Scenes.ActiveScene;
        h.Engine.Scenes.LoadNow("A");
        Assert.Null(SceneObject.Find("spark"));
        Assert.Null(SceneObject.Find("smoke"));
        Assert.DoesNotContain(h.Engine.World.Objects, o => o.Scene == a);
    }

    [Fact]
    public void Load_by_build_index_uses_the_build_order()
    {
        using var h = new Harness();
        h.Engine.Scenes.Register("S0", () => _ => { });
        h.Engine.Scenes.Register("S1", () => _ => { });
        h.Engine.Scenes.SetBuildOrder(new[] { "S0", "S1" });
        h.Engine.Scenes.LoadNow("S0");
        // The index counts in the list given to SetBuildOrder, from zero: 1 is S1.
        h.Engine.Scenes.Load(1);
        h.Step();
        Assert.Equal("S1", h.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, h.Engine.Scenes.ActiveScene.BuildIndex);
    }
}
