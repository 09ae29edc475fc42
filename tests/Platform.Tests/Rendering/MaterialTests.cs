/*
 * Checks how materials are read from JSON, shared between renderers and found by name. Parse
 * throws on a bad file, while Read returns null and adds its findings to a list, so that several
 * faults can be reported at once. The renderer test separates the shared material from the one a
 * renderer draws with, and the last test goes from a folder of files to the engine's asset lookup.
 */
using Plantas.Platform.Loop;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
namespace Plantas.Platform.Tests.Rendering;

public class MaterialTests : IDisposable
{
    readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_material_file_gives_shader_and_named_colours()
    {
        var m = Material.Parse("leaf", """{ "shader": "transparent", "_Color": "#5DBB3F80", "_FresnelColor": "#FFFFFF" }""");
        Assert.Equal(ShaderVariant.Transparent, m.Shader);
        Assert.Equal(Color.Hex("#5DBB3F80"), m.GetColor("_Color"));
        Assert.Equal(Color.White, m.FresnelColor);
    }

    [Theory]
    [InlineData("""{ "shader": "glossy" }""", "unknown shader")]
    [InlineData("""{ "_Color": "green" }""", "_Color needs a colour")]
    [InlineData("""{ "colour": "#FFFFFF" }""", "unknown key")]
    [InlineData("""[1]""", "holds an object")]
    public void Bad_material_files_are_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => Material.Parse("bad", json));
        Assert.Contains(reason, e.Message);
        // The material's name must be in the message too, since the reason alone does not tell
        // which file to mend.
        Assert.Contains("\"bad\"", e.Message);
    }

    [Fact]
    public void A_material_file_is_checked_like_a_scene_every_fault_at_its_line()
    {
        var problems = new List<string>();
        // The line breaks put one fault on each of four lines, so the expected list proves both
        // the line numbers and that reading goes on after a fault.
        var bytes = "{ \"shader\": [\"lit\"],\n  \"_Color\": 5,\n  \"_FresnelColor\": \"#FFF\",\n  \"shade\": \"lit\" }"u8.ToArray();
        Assert.Null(Material.Read("coin", "materials/coin.json", bytes, problems));
        Assert.Equal(new[]
        {
            "materials/coin.json:1: unknown shader a list (lit, unlit, transparent, unlit-transparent)",
            "materials/coin.json:2: _Color needs a colour \"#RRGGBB\" or \"#RRGGBBAA\", not 5",
            "materials/coin.json:3: _FresnelColor needs a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"#FFF\"",
            "materials/coin.json:4: unknown key \"shade\" (did you mean \"shader\"?)",
        }, problems);
        problems.Clear();
        Assert.Null(Material.Read("coin", "materials/coin.json", [.. "{ \"_Color\":\n \"#FF"u8, 0xFF, .. "\" }"u8], problems));
        Assert.StartsWith("materials/coin.json:2: the text is not UTF-8", Assert.Single(problems));
    }

    [Fact]
    public void Changing_a_renderers_material_leaves_the_shared_one_and_others_alone()
    {
        var shared = new Material("planta") { Color = Color.Green };
        MeshRenderer a = null!, b = null!;
        _h.Load("M", _ =>
        {
            a = new SceneObject("a").AddComponent<MeshRenderer>();
            b = new SceneObject("b").AddComponent<MeshRenderer>();
            a.SharedMaterial = b.SharedMaterial = shared;
        });
        // Reading Material and changing it must affect this renderer alone: it then draws red,
        // while the shared material stays green and b still draws with that same instance.
        a.Material!.SetColor("_Color", Color.Red);
        Assert.Equal(Color.Red, a.DrawnMaterial!.Color);
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.DrawnMaterial);
        var flash = new Material("flash");
        // Assigning a material, unlike changing the shared one, makes the renderer draw with
        // exactly the instance given.
        a.Material = flash;
        Assert.Same(flash, a.DrawnMaterial);
    }

    [Fact]
    public void Scene_files_resolve_materials_and_meshes_by_name()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-mat-").FullName;
        // The file name without its extension becomes the name the material is looked up by, here
        // "coin".
        File.WriteAllText(Path.Combine(dir, "coin.json"), """{ "_Color": "#FFD34D" }""");
        using var engine = new Engine();
        engine.Materials.Load(dir);
        Assert.Equal(Color.Hex("#FFD34D"), engine.Assets.Get<Material>("coin")!.Color);
        Assert.Null(engine.Assets.Get<Material>("nothing-here"));
        // No mesh file was loaded: the built-in shape answers to its lower-case name.
        Assert.Equal(Mesh.Primitive(PrimitiveShape.Torus), engine.Assets.Get<Mesh>("torus"));
    }
}
