/*
 * Writes a template and a scene file to a temporary folder, then times loading that scene through
 * the engine by name. Setup generates the JSON, registers the loader's preparer under "Bench" and
 * does a first load to check the object count. LoadScene repeats only the load, so generating the
 * text is never timed. Cleanup disposes the engine and removes the folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Plantas.Platform.Data;
using Plantas.Platform.Loop;

namespace Plantas.Bench;

/// <summary>
/// Reading, checking and building a scene file of 2,000 objects: 950 written out with components,
/// references and bindings, and 50 rows each repeating a two-object template ten times by a grid.
/// Target: under 50 ms per load.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    string _root = null!;
    Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("plantas-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "templates", "Item.json"), """
            {
              "name": "Item",
              "components": [{ "type": "Button", "id": "press" }, { "type": "Image", "Color": "#38C172", "CornerRadius": 8 }],
              "children": [{ "name": "Puff", "id": "puff", "position": [0, 0.5, 0], "components": [{ "type": "ParticleEffect", "Duration": 0.4 }] }],
              "bindings": [{ "from": "#press", "event": "OnClick", "to": "#puff", "call": "Play" }],
            }
            """);
        var sb = new StringBuilder("{ \"objects\": [\n");
        // In these raw strings doubled braces interpolate and single braces are literal JSON.
        // Labels lie 30 to a line: number 949 stands at x 19, z 31, short of the first grid row at
        // z 40.
        for (int i = 0; i < 950; i++)
            sb.Append($$"""
                { "name": "Label{{i}}", "id": "l{{i}}", "position": [{{i % 30}}, 0, {{i / 30}}], "rotation": [0, {{i % 360}}, 0],
                  "components": [
                    { "type": "TextLabel", "Text": "Item {{i}}", "Color": "#FFE08A", "FontSize": 48 },
                    { "type": "AnimatedText", "PopTime": 0.2 },
                    { "type": "Button", "id": "b{{i}}" },
                    { "type": "RectTransform", "AnchoredPosition": [{{i}}, 10], "SizeDelta": [200, 80] },
                  ] },

                """);
        for (int r = 0; r < 50; r++)
            sb.Append($$"""
                { "name": "Row{{r}}", "position": [0, 0, {{40 + r * 2}}],
                  "grid": { "columns": 10, "rows": 1, "spacing": 2, "child": { "template": "@templates/Item", "name": "Item" } } },

                """);
        // Every generated entry ends in a comma, the last one before each closing bracket too, so
        // the loader must accept trailing commas.
        sb.Append("],\n\"bindings\": [\n");
        for (int i = 0; i < 950; i++)
            sb.Append($"{{ \"from\": \"#b{i}\", \"event\": \"OnClick\", \"to\": \"#l{i}\", \"call\": \"ShowText\", \"arg\": \"tapped\" }},\n");
        sb.Append("] }\n");
        File.WriteAllText(Path.Combine(_root, "scenes", "Bench.json"), sb.ToString());

        _engine = new Engine();
        _engine.Scenes.Register("Bench", new SceneLoader(_root, Array.Empty<System.Reflection.Assembly>()).Preparer("Bench"));
        _engine.Scenes.LoadNow("Bench");
        // 950 labels, 50 row objects and 50 x 10 copies of the two-object template make 2000.
        // Change a loop bound or the template's children and this number must follow, or setup
        // throws before anything is measured.
        if (_engine.World.Objects.Count != 2000) throw new InvalidOperationException($"expected 2000 objects, built {_engine.World.Objects.Count}");
    }

    [Benchmark]
    public void LoadScene() => _engine.Scenes.LoadNow("Bench");

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
