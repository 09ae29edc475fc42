/*
 * Covers what happens to content files around the engine: validation, project settings, scene
 * registration, reloading with F5 and the refusal of faulty scenes. Each test writes its files
 * into its own temporary content folder. Messages are compared word for word, including file and
 * line, so a change of wording breaks these tests. A fault must be found while a scene is being
 * prepared, which leaves the running scene and the world's objects as they were.
 */
using Plantas.Platform.Core;
using Plantas.Platform.Data;
using Plantas.Platform.Input;
using Plantas.Platform.Scenes;
namespace Plantas.Platform.Tests.Data;

public class ContentToolTests
{
    const string Project = """
        {
          "layers": ["Default", "", "", "", "", "UI", "", "", "Floor", "Planta"],
          "noCollision": [["UI", "Planta"], ["Planta", "Planta"]],
          "buildOrder": ["Room"],
        }
        """;

    sealed class Keys : IInputSource
    {
        public bool F5;
        /// <summary>
        /// Reports the key as held or not at each poll; the test changes F5 between frames to press
        /// and release it.
        /// </summary>
        public void Poll(InputState state) => state.SetKey(Key.F5, F5);
    }

    [Fact]
    public void Validate_lists_every_problem_of_every_file_and_fails()
    {
        using var content = new TempContent();
        // Names the scene Room, which is never written here; that is the first of the three
        // problems.
        content.Write("project.json", Project);
        content.Write("templates/Broken.json", "{ \"name\": \"Broken\",\n  \"components\": [{ \"type\": \"Lamp\", \"Levl\": 1 }] }");
        content.Write("scenes/Bad.json", "{ \"objects\": [\n  { \"name\": \"X\", \"layer\": \"Enemy\" }] }");
        var output = new StringWriter();
        int code = ContentValidator.Validate(content.Root, new[] { typeof(Crop).Assembly }, content.Assets, output);
        Assert.Equal(1, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One run reports the faults of all files, ordered by path, and does not stop at the
        // first. Three of the six files are written above and the rest are fixtures, so adding a
        // fixture file changes the last line.
        Assert.Equal(new[]
        {
            "project.json:4: buildOrder: no scene \"Room\" (content/scenes/Room.json does not exist)",
            "scenes/Bad.json:2: X: unknown layer \"Enemy\"",
            "templates/Broken.json:2: Broken: Lamp has no field \"Levl\" (did you mean \"Level\"?)",
            "validate: 6 files checked, 3 problems",
        }, lines);
    }

    [Fact]
    public void Project_settings_name_the_layers_and_switch_off_the_listed_collisions()
    {
        using var content = new TempContent();
        content.Write("project.json", Project);
        var project = ProjectSettings.Load(content.Root);
        var layers = new Layers();
        project.ApplyLayers(layers);
        Assert.Equal(new[] { "Room" }, project.BuildOrder);
        Assert.Equal(9, layers.NameToLayer("Planta"));
        Assert.False(layers.Collide(5, 9));
        // A layer can be listed against itself. The pairs checked after this one are not listed
        // and go on colliding.
        Assert.False(layers.Collide(9, 9));
        Assert.True(layers.Collide(8, 9));
        Assert.True(layers.Collide(0, 0));
    }

    [Theory]
    [InlineData("{ \"layers\": [\"Default\"],\n  \"noCollision\": [[\"Default\", \"Defualt\"]] }", "project.json:2: unknown layer \"Defualt\" (did you mean \"Default\"?)")]
    [InlineData("{ \"layers\": [\"Default\"],\n  \"bildOrder\": [] }", "project.json:2: unknown key \"bildOrder\" (did you mean \"buildOrder\"?)")]
    [InlineData("{ \"layers\": [\"Default\"\n  \"UI\"] }", "project.json:2: does not parse: '\"' is invalid after a value. Expected either ',', '}', or ']'")]
    public void Faulty_project_settings_are_refused_with_their_line(string text, string expected)
    {
        using var content = new TempContent();
        content.Write("project.json", text);
        Assert.Equal(expected, Assert.Throws<SceneDataException>(() => ProjectSettings.Load(content.Root)).Message);
    }

    [Fact]
    public void Register_scenes_follows_the_build_order_and_adds_the_other_scene_files()
    {
        using var content = new TempContent();
        content.Write("scenes/Room.json", "{ \"objects\": [] }");
        using var h = new Harness();
        // "Missing" has no file and is left out without an exception. "Everything" is not in this
        // list; it is registered because its file is among the fixtures.
        content.Loader.RegisterScenes(h.Engine.Scenes, new[] { "Room", "Missing" });
        Assert.True(h.Engine.Scenes.Has("Room"));
        Assert.True(h.Engine.Scenes.Has("Everything"));
        Assert.False(h.Engine.Scenes.Has("Missing"));
        Assert.Equal(0, h.Engine.Scenes.BuildIndexOf("Room"));
    }

    [Fact]
    public void F5_reloads_the_current_scene_from_disk_and_a_refused_edit_keeps_the_scene()
    {
        using var content = new TempContent();
        var file = content.Write("scenes/Room.json", "{ \"objects\": [{ \"name\": \"Chair\" }] }");
        using var h = new Harness();
        var keys = new Keys();
        h.Engine.AddInputSource(keys);
        h.Engine.AddModule(new SceneReloadModule(h.Engine));
        h.Engine.Scenes.Register("Room", content.Loader.Preparer("Room"));
        // Loads within the call, so Chair can be found without stepping a frame.
        h.Engine.Scenes.LoadNow("Room");
        Assert.NotNull(SceneObject.Find("Chair"));

        // Takes two frames: the first sees the key go down, the second sees it released, so that
        // the next call counts as a new press.
        void PressF5()
        {
            keys.F5 = true;
            h.Step();
            keys.F5 = false;
            h.Step();
        }

        File.WriteAllText(file, "{ \"objects\": [{ \"name\": \"Table\" }] }");
        PressF5();
        Assert.Null(SceneObject.Find("Chair"));
        Assert.NotNull(SceneObject.Find("Table"));

        File.WriteAllText(file, "{ \"objects\": [{ \"name\": \"Sofa\",\n \"components\": [{ \"type\": \"Nope\" }] }] }");
        PressF5();
        // The refused edit leaves Table in place, and the error goes to the engine to be shown,
        // not out of Step as an exception.
        Assert.NotNull(SceneObject.Find("Table"));
        Assert.Equal("scenes/Room.json:2: Sofa: unknown component type \"Nope\"", h.Engine.ShownError);
    }

    [Fact]
    public void A_refused_scene_creates_no_object()
    {
        using var content = new TempContent();
        // The fault is in the last object, after objects that would otherwise have been made.
        content.Write("scenes/Bad.json", "{ \"objects\": [{ \"name\": \"A\" }, { \"name\": \"B\" },\n { \"name\": \"C\", \"components\": [{ \"type\": \"Lamp\", \"Level\": \"x\" }] }] }");
        using var h = new Harness();
        h.Engine.Scenes.Register("Bad", content.Loader.Preparer("Bad"));
        int before = h.Engine.World.Objects.Count;
        Assert.Throws<SceneDataException>(() => h.Engine.Scenes.LoadNow("Bad"));
        // A and B are valid and come before the fault, so an equal count shows that the whole file
        // is checked before the first object is made.
        Assert.Equal(before, h.Engine.World.Objects.Count);
    }
}
