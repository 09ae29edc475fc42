/*
 * Loads scene and template files through the content loader and checks the living result: objects,
 * field values, references and event bindings. The usual path is to put files in a TempContent,
 * register a scene with the engine of a Harness, load it, find objects by path and fire their
 * events. Lamp keeps the operations called on it as text in Calls, so a binding is judged by that
 * list and its order. Further tests cover loading again after files change and reading ahead.
 * Where a test has both, the Harness is disposed before the content.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Scenes;

namespace Plantas.Platform.Tests.Data;

public class SceneFileTests
{
    static List<SceneObject> Roots(Harness h)
    {
        var list = new List<SceneObject>();
        h.Engine.Scenes.ActiveScene.GetRootObjects(list);
        return list;
    }

    /// <summary>
    /// Register comes before LoadNow, which finds the scene by that name. The caller owns the
    /// returned Harness and must dispose it.
    /// </summary>
    static Harness LoadScene(TempContent content, string name)
    {
        var h = new Harness();
        h.Engine.Scenes.Register(name, content.Loader.Preparer(name));
        h.Engine.Scenes.LoadNow(name);
        return h;
    }

    /// <summary>
    /// Compares a text description of the scene with a stored one. With the variable set to 1 the
    /// stored text in the source folder is rewritten, but the comparison reads the copy beside the
    /// test binaries, so new text counts only once that copy is refreshed.
    /// </summary>
    [Fact]
    public void A_scene_with_every_construct_builds_the_expected_objects_values_and_bindings()
    {
        using var content = new TempContent();
        using var h = LoadScene(content, "Everything");
        var actual = SceneText.Describe(Roots(h));
        var golden = Path.Combine(AppContext.BaseDirectory, "Data", "Files", "Everything.expected.txt");
        if (Environment.GetEnvironmentVariable("PLANTAS_UPDATE_GOLDEN") == "1")
            File.WriteAllText(Path.Combine(FindSource(), "Data", "Files", "Everything.expected.txt"), actual);
        Assert.Equal(File.ReadAllText(golden), actual);
    }

    /// <summary>
    /// Climbs from the folder of the binaries until it meets the project file. Parent is null at
    /// the top of the drive, which ends the loop and leads to the exception.
    /// </summary>
    static string FindSource()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Plantas.Platform.Tests.csproj"))) return d.FullName;
        throw new DirectoryNotFoundException("test sources");
    }

    [Fact]
    public void Scene_bindings_call_their_operations_with_constants_and_event_values()
    {
        using var content = new TempContent();
        using var h = LoadScene(content, "Everything");
        var farm = SceneObject.Find("Farm")!;
        var bulb = SceneObject.Find("Shed/Bulb")!.GetComponent<Lamp>()!;
        var pad = farm.GetComponent<Pad>()!;
        pad.Pressed.Invoke();
        pad.Amount.Invoke(0.5f);
        // Pressed gives the first two entries and Amount the last two, in the order the calls ran.
        Assert.Equal(new[] { "Say hi", "Grow leaves", "Toggle", "TryLight" }, bulb.Calls);

        var porch = SceneObject.Find("PorchLight")!;
        porch.GetComponent<Pad>()!.Amount.Invoke(0.25f);
        porch.GetComponent<Pad>()!.Pressed.Invoke();
        var porchLamp = porch.FindChild("Lamp")!.GetComponent<Lamp>()!;
        // Dim receives the event's own value, 0.25, while SetLevel gets its 3 from the binding, as
        // Pressed passes no value.
        Assert.Equal(new[] { "Dim 0.25", "SetLevel 3" }, porchLamp.Calls);
    }

    [Fact]
    public void Grid_cells_bind_and_refer_to_their_own_objects()
    {
        using var content = new TempContent();
        using var h = LoadScene(content, "Everything");
        var squares = SceneObject.Find("BigPlot/Squares")!;
        Assert.Equal(3, squares.ChildCount);
        squares.GetChild(1).GetComponent<Pad>()!.Pressed.Invoke();
        // Pressing cell 1 must leave the lamp of cell 0 alone; cells sharing one binding target
        // would show up here.
        Assert.Empty(squares.GetChild(0).GetComponent<Lamp>()!.Calls);
        Assert.Equal(new[] { "Toggle" }, squares.GetChild(1).GetComponent<Lamp>()!.Calls);
        Assert.Same(squares.GetChild(2).GetComponent<Lamp>(), squares.GetChild(2).GetComponent<Crop>()!.c_Lamp);
    }

    [Fact]
    public void A_binding_whose_target_was_removed_no_longer_calls_it()
    {
        using var content = new TempContent();
        using var h = LoadScene(content, "Everything");
        var pad = SceneObject.Find("Farm")!.GetComponent<Pad>()!;
        // Fetched before the removal, because Shed/Bulb cannot be found by path afterwards, while
        // the test still needs its list of calls.
        var bulb = SceneObject.Find("Shed/Bulb")!.GetComponent<Lamp>()!;
        SceneObject.Destroy(SceneObject.Find("Shed")!);
        // The events fire after a step has followed Destroy, so firing within the same step is not
        // covered.
        h.Step();
        pad.Pressed.Invoke();
        pad.Amount.Invoke(0.5f);
        Assert.Empty(bulb.Calls);
    }

    [Fact]
    public void Bindings_inside_a_template_follow_each_copy_and_leave_the_template_alone()
    {
        using var content = new TempContent();
        using var h = LoadScene(content, "Everything");
        var crop = SceneObject.Find("Farm")!.GetComponent<Crop>()!;
        var template = crop.c_Spawn!;
        Assert.True(template.IsTemplate);
        // Two references to one template in a scene lead to the same object, not to a second load
        // of it.
        Assert.Same(template, crop.pools[0].template);

        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template, new Vector3(0, 0, 4), Quaternion.Identity);
        // Copied before any event fires, so nothing in the lists below can stem from an earlier
        // call.
        var copyOfCopy = SceneObject.Instantiate(a);
        a.GetComponent<Pad>()!.Pressed.Invoke();
        b.GetComponent<Pad>()!.Amount.Invoke(0.5f);
        copyOfCopy.GetComponent<Pad>()!.Pressed.Invoke();

        Lamp LampOf(SceneObject o) => o.FindChild("Lamp")!.GetComponent<Lamp>()!;
        // Three pads fired, yet each lamp has one entry, so no copy reaches into another.
        Assert.Equal(new[] { "SetLevel 3" }, LampOf(a).Calls);
        Assert.Equal(new[] { "Dim 0.5" }, LampOf(b).Calls);
        Assert.Equal(new[] { "SetLevel 3" }, LampOf(copyOfCopy).Calls);
        // Making copyOfCopy from a must not add a listener to a. The template has none at all,
        // which is why its lamp stays untouched.
        Assert.Equal(1, a.GetComponent<Pad>()!.Pressed.ListenerCount);
        Assert.Equal(0, template.GetComponent<Pad>()!.Pressed.ListenerCount);
        Assert.Empty(LampOf(template).Calls);
    }

    [Fact]
    public void A_copy_of_a_scene_object_keeps_its_bindings_to_objects_outside_the_copy()
    {
        using var content = new TempContent();
        using var h = LoadScene(content, "Everything");
        var copy = SceneObject.Instantiate(SceneObject.Find("Farm")!);
        copy.GetComponent<Pad>()!.Pressed.Invoke();
        // The bulb lies outside Farm, so the copy has no counterpart to redirect the binding to
        // and keeps the original target. Just the copy's pad was fired, so both calls come from
        // it.
        Assert.Equal(new[] { "Say hi", "Grow leaves" }, SceneObject.Find("Shed/Bulb")!.GetComponent<Lamp>()!.Calls);
    }

    [Fact]
    public void A_template_loads_on_its_own_as_a_template_object()
    {
        using var content = new TempContent();
        var plot = content.Loader.LoadTemplate("Plot");
        Assert.True(plot.IsTemplate);
        var lamps = plot.GetComponent<Crop>()!.c_Lamps;
        Assert.Equal(4, lamps.Count);
        // Index 3 is the last lamp, placed relative to its parent, so the order of the list is
        // checked along with its length.
        Assert.Equal(new Vector3(3, 0, 4), lamps[3].Transform.LocalPosition);
    }

    /// <summary>
    /// A field that names a template refers to it and does not place it, so this is no loop of
    /// placements. The reference must lead to the object being built; loading the file anew for it
    /// would never end.
    /// </summary>
    [Fact]
    public void A_template_may_refer_to_itself()
    {
        using var content = new TempContent();
        content.Write("templates/Spawner.json", """{ "name": "Spawner", "components": [{ "type": "Crop", "c_Spawn": "@templates/Spawner" }] }""");
        var t = content.Loader.LoadTemplate("Spawner");
        Assert.Same(t, t.GetComponent<Crop>()!.c_Spawn);
    }

    /// <summary>
    /// Plot's grid has 2 rows and Farmyard sets 4 columns, so 4 × 2 = 8. The scene's override
    /// replaces single keys: rows 1 gives 4 × 1 = 4, and columns 1 as well gives 1 × 1 = 1.
    /// </summary>
    [Theory]
    [InlineData("", 8)]
    [InlineData(", \"overrides\": { \"PlotA/Squares\": { \"grid\": { \"rows\": 1 } } }", 4)]
    [InlineData(", \"overrides\": { \"PlotA/Squares\": { \"grid\": { \"columns\": 1, \"rows\": 1 } } }", 1)]
    public void Grid_sizes_pass_through_nested_templates_and_the_outer_file_wins(string overrides, int squares)
    {
        using var content = new TempContent();
        content.Write("templates/Farmyard.json", """
            { "name": "Farmyard", "children": [
              { "template": "@templates/Plot", "name": "PlotA", "overrides": { "Squares": { "grid": { "columns": 4 } } } },
            ] }
            """);
        // The overrides text brings its own leading comma, so the empty case still leaves valid
        // JSON.
        content.Write("scenes/Yard.json", "{ \"objects\": [{ \"template\": \"@templates/Farmyard\"" + overrides + " }] }");
        using var h = LoadScene(content, "Yard");
        Assert.Equal(squares, SceneObject.Find("Farmyard/PlotA/Squares")!.ChildCount);
        // The lamp references must follow the resized grid and not Plot's own size.
        Assert.Equal(squares, SceneObject.Find("Farmyard/PlotA")!.GetComponent<Crop>()!.c_Lamps.Count);
    }

    /// <summary>
    /// Bindings written inside an object can leave out "from" and "to", and both then mean P
    /// itself; at the top of a scene "to" is required.
    /// </summary>
    [Fact]
    public void A_valued_event_can_call_an_operation_with_a_constant_or_one_that_returns_a_value()
    {
        using var content = new TempContent();
        content.Write("scenes/Pads.json", """
            { "objects": [
              { "name": "P", "components": [{ "type": "Pad" }, { "type": "Lamp" }],
                "bindings": [
                  { "event": "Amount", "call": "SetLevel", "arg": 2 },
                  { "event": "Amount", "call": "TryLight" },
                  { "event": "Pressed", "call": "Grow", "arg": "harvest" },
                ] },
            ] }
            """);
        using var h = LoadScene(content, "Pads");
        var p = SceneObject.Find("P")!;
        p.GetComponent<Pad>()!.Amount.Invoke(0.9f);
        p.GetComponent<Pad>()!.Pressed.Invoke();
        // Amount fires with 0.9, yet SetLevel gets 2: a constant given as "arg" takes the place of
        // the event's value.
        Assert.Equal(new[] { "SetLevel 2", "TryLight", "Grow harvest" }, p.GetComponent<Lamp>()!.Calls);
    }

    [Fact]
    public void A_field_of_an_interface_takes_the_first_component_that_implements_it_and_its_copy()
    {
        using var content = new TempContent();
        content.Write("scenes/Wall.json", """
            { "objects": [
              { "name": "Wall", "components": [{ "type": "Panel", "c_Switch": "./Lamp" }],
                "children": [{ "name": "Lamp", "components": [{ "type": "Pad" }, { "type": "Lamp", "Level": 2 }] }] },
            ] }
            """);
        using var h = LoadScene(content, "Wall");
        var wall = SceneObject.Find("Wall")!;
        var lamp = wall.FindChild("Lamp")!.GetComponent<Lamp>()!;
        // Pad comes first on the child but is no ISwitch, so the search passes on to Lamp.
        Assert.Same(lamp, wall.GetComponent<Panel>()!.c_Switch);
        var copy = SceneObject.Instantiate(wall);
        // The target lies inside what was copied, so the copy's field moves to the copy's own
        // lamp.
        Assert.Same(copy.FindChild("Lamp")!.GetComponent<Lamp>(), copy.GetComponent<Panel>()!.c_Switch);

        var bare = content.Write("scenes/Bare.json", """{ "objects": [{ "name": "Wall", "components": [{ "type": "Panel", "c_Switch": "./Pad" }], "children": [{ "name": "Pad", "components": [{ "type": "Pad" }] }] }] }""");
        var e = Assert.Throws<Plantas.Platform.Scenes.SceneDataException>(() => content.Loader.Prepare(bare));
        Assert.Contains("Panel.c_Switch: Wall/Pad has no ISwitch", e.Message);
    }
}

public class SceneReadAgainTests
{
    [Fact]
    public void A_scene_loaded_again_builds_afresh_and_shows_every_edit_of_its_files_even_one_of_the_same_length()
    {
        using var content = new TempContent(withFixtures: false);
        content.Write("templates/Post.json", """{ "name": "Post", "position": [1, 0, 0] }""");
        var scene = content.Write("scenes/Yard.json", """{ "objects": [{ "template": "@templates/Post" }] }""");
        using var h = new Harness();
        // Registered once and used for all loads below, so the preparer must read the files at
        // each load and not keep its first reading.
        h.Engine.Scenes.Register("Yard", content.Loader.Preparer("Yard"));

        h.Engine.Scenes.LoadNow("Yard");
        var first = SceneObject.Find("Post")!;
        h.Engine.Scenes.LoadNow("Yard");
        var second = SceneObject.Find("Post")!;
        Assert.NotSame(first, second);
        // Loading the scene again replaces its objects; those of the earlier load are dead, not
        // reused.
        Assert.False(first.IsAlive);
        Assert.Equal(new Vector3(1, 0, 0), second.Transform.Position);

        // Same length, at once: a file system's clock could not tell these saves apart.
        content.Write("templates/Post.json", """{ "name": "Post", "position": [2, 0, 0] }""");
        h.Engine.Scenes.LoadNow("Yard");
        Assert.Equal(new Vector3(2, 0, 0), SceneObject.Find("Post")!.Transform.Position);

        // A fault written into the scene refuses it, with its place, at the next load.
        File.WriteAllText(scene, """{ "objects": [{ "template": "@templates/Gate" }] }""");
        var e = Assert.Throws<SceneDataException>(() => h.Engine.Scenes.LoadNow("Yard"));
        Assert.Contains("Gate", e.Message);
    }
    [Fact]
    public void A_scene_read_ahead_loads_as_its_files_stand_at_the_load_and_keeps_its_faults_for_the_load()
    {
        using var content = new TempContent(withFixtures: false);
        content.Write("templates/Post.json", """{ "name": "Post", "position": [1, 0, 0] }""");
        content.Write("scenes/Yard.json", """{ "objects": [{ "template": "@templates/Post" }] }""");
        content.Write("scenes/Field.json", """{ "objects": [{ "template": "@templates/Post", "name": "FieldPost" }] }""");
        content.Write("scenes/Broken.json", """{ "objects": [{ "template": "@templates/Gate" }] }""");
        using var h = new Harness();
        content.Loader.RegisterScenes(h.Engine.Scenes, ["Yard", "Field", "Broken"]);

        h.Engine.Scenes.ReadAhead("Yard");
        // Broken places a template that does not exist. Reading it ahead stays silent, and the
        // fault comes out at LoadNow.
        h.Engine.Scenes.ReadAhead("Broken");
        h.Engine.Scenes.LoadNow("Yard");
        Assert.Equal(new Vector3(1, 0, 0), SceneObject.Find("Post")!.Transform.Position);
        var e = Assert.Throws<SceneDataException>(() => h.Engine.Scenes.LoadNow("Broken"));
        Assert.Contains("Gate", e.Message);
        // The refused load leaves the scene that was active in place.
        Assert.Equal("Yard", h.Engine.Scenes.ActiveScene.Name);

        // An edit while the reading may still run, or after it, shows at the load all the same.
        h.Engine.Scenes.ReadAhead("Field");
        // The reading ahead may already hold Post at 1; the load has to notice the change and give
        // 3.
        content.Write("templates/Post.json", """{ "name": "Post", "position": [3, 0, 0] }""");
        h.Engine.Scenes.LoadNow("Field");
        Assert.Equal(new Vector3(3, 0, 0), SceneObject.Find("FieldPost")!.Transform.Position);
    }

    [Fact]
    public void Only_scenes_registered_with_a_reader_are_read_ahead()
    {
        using var h = new Harness();
        int prepared = 0;
        // A scene given as code: the outer function is the preparation, counted here, and the one
        // it returns builds nothing.
        h.Engine.Scenes.Register("Code", () => { prepared++; return _ => { }; });
        h.Engine.Scenes.ReadAhead("Code");
        h.Engine.Scenes.ReadAhead("Missing");
        // Neither the scene made in code nor the unknown name led to a preparation or an
        // exception; the first preparation comes with LoadNow.
        Assert.Equal(0, prepared);
        h.Engine.Scenes.LoadNow("Code");
        Assert.Equal(1, prepared);
    }
}
