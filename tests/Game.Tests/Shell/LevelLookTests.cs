/*
 * Loads the shipped levels and compares their active sky, sun and shared material colours.
 * Materials belong to the engine and outlive a scene, so a palette that recolours them has to give
 * the old colours back when it goes; one test checks this through scene loads, another by
 * switching two palettes on and off. The last test breaks one scene file on purpose and expects
 * both the validator and a headless run to report it. Its edits go through a ContentEdits that is
 * made and disposed with each test.
 */
using Plantas.App;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Rendering;
using Plantas.Tests.Robustness;

namespace Plantas.Tests.Shell;

/// <summary>
/// Each level's look (sky, sun, ambient, fog, the palette of its shared materials) as the shipped
/// files give it, read through real level loads, and bad look data refused at its line.
/// </summary>
public sealed class LevelLookTests : IClassFixture<FuzzTests.Content>, IDisposable
{
    /// <summary>
    /// The fixture is shared by the tests of the class, while xUnit builds a new instance of the
    /// class for each test, so the edits are made and disposed per test.
    /// </summary>
    readonly FuzzTests.Content _content;
    readonly ContentEdits _edits;

    public LevelLookTests(FuzzTests.Content content)
    {
        _content = content;
        _edits = new ContentEdits(content);
    }

    public void Dispose() => _edits.Dispose();

    /// <summary>Every level of the cycle.</summary>
    public static readonly int[] LevelsWithLooks = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    static void Load(ContentGame game, string scene)
    {
        game.UI.InitLoadingScreen(scene);
        game.Step(2);
        game.StepUntilLoaded();
    }

    /// <summary>
    /// Walks the parents only, so o itself does not count even if it bears the name, and a root
    /// object gives false.
    /// </summary>
    static bool Under(SceneObject o, string name)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent) if (t.Object.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Reads the shared material, so the answer depends on which palette is in force at the time of
    /// the call.
    /// </summary>
    static Color ColorOf(ContentGame game, string material) => game.Engine.Materials.Get(material)!.Color;

    record Look(Color Top, Color Horizon, Color Sun, Color Grass, Color Tree);

    [Fact]
    public void Each_level_has_a_look_of_its_own_and_its_palette_goes_with_it()
    {
        using var game = new ContentGame();
        // Read once before the loop, as the reference each outdoor level is held against.
        var plantaLeaf = ColorOf(game, "leaf");
        var looks = new Dictionary<int, Look>();
        foreach (int level in LevelsWithLooks)
        {
            Load(game, "Scene" + level);
            var lists = RenderLists.Of(game.Engine);
            // Single throws unless exactly one light is active, so a second sun, or one left over
            // from the previous level, fails here.
            var light = lists.Lights.Single(l => l.IsActiveAndEnabled);
            if (level == 5)
            {
                // The café is indoors: a wall fills the view, the sun lights the cup and the dressing.
                Assert.True(lists.Renderers.Count(r => Under(r.Object, "Decor")) > 20, "the café has no dressing");
                // Level 5 gets no entry in looks, so the pairwise comparison below covers ten
                // levels.
                continue;
            }
            var sky = lists.Environments.Single(e => e.IsActiveAndEnabled);
            Assert.True(sky.HasGradient, $"level {level} has no gradient sky");
            looks[level] = new Look(sky.SkyTopColor, sky.HorizonColor, light.Color, ColorOf(game, "grass"), ColorOf(game, "tree-leaf"));
            // The creatures keep their colours whatever the season.
            Assert.Equal(plantaLeaf, ColorOf(game, "leaf"));
        }
        // No two levels share a sky and a sun: each is told apart at a glance.
        foreach (var (a, la) in looks)
            foreach (var (b, lb) in looks)
                if (a < b) Assert.False(la.Top == lb.Top && la.Horizon == lb.Horizon && la.Sun == lb.Sun, $"levels {a} and {b} look the same");
        // The pairwise check leaves grass and trees out, so these chosen pairs show that the
        // palettes differ too.
        Assert.NotEqual(looks[1].Tree, looks[4].Tree);
        Assert.NotEqual(looks[4].Tree, looks[11].Tree);
        Assert.NotEqual(looks[2].Grass, looks[4].Grass);

        // A scene without a palette draws the materials in their own colours again.
        Load(game, "Demo");
        Assert.Equal(Color.Hex("#5DBB3F"), ColorOf(game, "tree-leaf"));
        Assert.Equal(Color.Hex("#7BC850"), ColorOf(game, "grass"));
    }

    [Fact]
    public void Of_two_palettes_alive_at_once_the_later_wins_and_the_earlier_going_leaves_it()
    {
        using var game = new ContentGame();
        game.Engine.MakeCurrent();
        var grass = game.Engine.Materials.Get("grass")!;
        var own = grass.Color;
        var a = new SceneObject("A").AddComponent<MaterialPalette>();
        var b = new SceneObject("B").AddComponent<MaterialPalette>();
        // Both are switched off while their colours are filled in, so the order of enabling below
        // decides which palette is the later one.
        a.Enabled = false;
        b.Enabled = false;
        a.Colors.Add(new PaletteColor { material = grass, color = Color.Red });
        b.Colors.Add(new PaletteColor { material = grass, color = Color.Blue });
        a.Enabled = true;
        b.Enabled = true;
        Assert.Equal(Color.Blue, grass.Color);
        // Blue from b lies over red from a. Since a is the earlier one, its going must not bring
        // back the material's own colour.
        a.Enabled = false;
        Assert.Equal(Color.Blue, grass.Color);
        // Enabled again, a is now the later one, so red stays when b goes. With both off, the
        // material returns to its own colour.
        a.Enabled = true;
        b.Enabled = false;
        Assert.Equal(Color.Red, grass.Color);
        a.Enabled = false;
        Assert.Equal(own, grass.Color);
    }

    void Edit(string relative, Func<string, string> change) => _edits.Edit(relative, change);

    /// <summary>
    /// Replaces the first match only, so each edit makes a single fault. A pattern that matches
    /// nothing returns the text unchanged, and the test then fails when it looks for the edited
    /// words.
    /// </summary>
    static string First(string text, string pattern, string replacement) => new System.Text.RegularExpressions.Regex(pattern).Replace(text, replacement, 1);

    /// <summary>
    /// Counts the newlines before the first occurrence and adds 1, so a needle on the first line
    /// gives 1. If the needle is absent, IndexOf returns -1 and the range throws.
    /// </summary>
    static int LineOf(string text, string needle) => text[..text.IndexOf(needle, StringComparison.Ordinal)].Count(c => c == '\n') + 1;

    [Fact]
    public void Bad_look_data_is_listed_at_its_lines_and_refuses_the_level()
    {
        // Keeps the edited text, so the expected line numbers are worked out from what was written
        // and survive changes to the shipped scene.
        string scene = "";
        // The first of each in the level's look: the ambient, the sky's top, the palette's third colour, the sun.
        Edit("scenes/Scene4.json", s => scene = First(First(First(First(s,
            "\"AmbientIntensity\": [0-9.]+", "\"AmbientIntensity\": -2"),
            "\"SkyTopColor\": \"#[0-9A-F]+\"", "\"SkyTopColor\": \"sky blue\""),
            "\\{ \"material\": \"tree-leaf\"", "{ \"material\": \"tree-leaves\""),
            "\"type\": \"Light\", \"Color\": \"(#[0-9A-F]+)\", \"Intensity\": [0-9.]+", "\"type\": \"Light\", \"Color\": \"$1\", \"Intensity\": 9"));
        var output = new StringWriter();
        // One pass has to list all four faults, so validation may not stop at the first.
        Assert.Equal(1, Setup.Validate(_content.Root, output));
        var listed = output.ToString();
        Assert.Contains($"scenes/Scene4.json:{LineOf(scene, "\"AmbientIntensity\": -2")}: Sky: SkyEnvironment.AmbientIntensity: -2 is outside 0 to 4", listed);
        Assert.Contains($"scenes/Scene4.json:{LineOf(scene, "\"sky blue\"")}: Sky: SkyEnvironment.SkyTopColor: needs a colour", listed);
        Assert.Contains($"scenes/Scene4.json:{LineOf(scene, "\"tree-leaves\"")}: Sky: MaterialPalette.Colors[2].material: no Material named \"tree-leaves\"", listed);
        Assert.Contains($"scenes/Scene4.json:{LineOf(scene, "\"Intensity\": 9")}: Sun: Light.Intensity: 9 is outside 0 to 4", listed);

        // The same data must also stop an ordinary run: it returns 1 and names the fault in the
        // error writer.
        var errors = new StringWriter();
        var run = RunOptions.Parse(["--headless", "--content", _content.Root, "--scene", "Scene4", "--frames", "20",
            "--data-dir", Directory.CreateTempSubdirectory("plantas-look-").FullName]);
        Assert.Equal(1, Launcher.Run(run, Setup.Configure, null, TextWriter.Null, errors));
        Assert.Contains("SkyEnvironment.AmbientIntensity: -2 is outside 0 to 4", errors.ToString());
    }
}
