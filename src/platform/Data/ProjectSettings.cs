/*
 * Reads the project-wide settings from project.json and applies the layer part to the engine's
 * layer table. Load parses the file with JsonText, checks it and throws at the first fault, so a
 * caller gets complete settings or none. ApplyLayers is a separate step that can rely on the
 * collision pairs naming known layers.
 */
using System.Collections.Immutable;
using Plantas.Platform.Core;
using Plantas.Platform.Scenes;
namespace Plantas.Platform.Data;

/// <summary>
/// content/project.json: the layer names (index = position in the list), the layer pairs that do
/// not collide, and the build order (scene names; index = build index).
/// </summary>
public sealed class ProjectSettings
{
    /// <summary>
    /// Serves both as the list of accepted keys and as the candidates for spelling hints; a new
    /// setting has to be added here or Load refuses it.
    /// </summary>
    static readonly ImmutableArray<string> s_keys = ["layers", "buildOrder", "noCollision"];

    /// <summary>
    /// An empty name still takes up its index: in ["A", "", "B"], B is layer 2.
    /// </summary>
    public IReadOnlyList<string> LayerNames { get; private init; } = Array.Empty<string>();
    public IReadOnlyList<string> BuildOrder { get; private init; } = Array.Empty<string>();
    public IReadOnlyList<(string A, string B)> NoCollision { get; private init; } = Array.Empty<(string, string)>();

    /// <summary>The line of each build order entry in project.json, for messages.</summary>
    public IReadOnlyList<int> BuildOrderLines { get; private init; } = Array.Empty<int>();

    /// <summary>Reads the settings; throws <see cref="SceneDataException"/> with file and line when they are wrong.</summary>
    public static ProjectSettings Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "project.json");
        var file = new SourceFile("project.json");
        if (!File.Exists(path)) throw new SceneDataException("project.json:1: the project settings file does not exist");
        var root = JsonText.Parse(file, File.ReadAllBytes(path));
        if (root.Kind != JKind.Object) throw Error(root, "the project settings are an object");
        foreach (var p in root.Props!)
            if (!s_keys.Contains(p.Key)) throw Error(p.Value, $"unknown key \"{p.Key}\"{Suggest.Hint(p.Key, s_keys, "\"")}");
        var layers = Strings(root["layers"], "layers");
        // More than 32 names means the key was present, so the node is not null here.
        if (layers.Count > 32) throw Error(root["layers"]!, "at most 32 layers");
        var pairs = new List<(string, string)>();
        if (root["noCollision"] is { } nc)
        {
            if (nc.Kind != JKind.Array) throw Error(nc, "\"noCollision\" needs a list of [layer, layer] pairs");
            foreach (var pair in nc.Items!)
            {
                var two = Strings(pair, "noCollision");
                if (two.Count != 2) throw Error(pair, "a \"noCollision\" entry is a pair of layer names");
                // Both names must be in the layer list and not empty. The same name twice is
                // accepted and stops a layer colliding with itself.
                foreach (var name in two)
                    if (!layers.Contains(name) || name.Length == 0)
                        throw Error(pair, $"unknown layer \"{name}\"{Suggest.Hint(name, layers.Where(l => l.Length > 0), "\"")}");
                pairs.Add((two[0], two[1]));
            }
        }
        // Initializers run in written order: Strings has checked that buildOrder is a list before
        // BuildOrderLines reads its Items.
        return new ProjectSettings
        {
            LayerNames = layers,
            BuildOrder = Strings(root["buildOrder"], "buildOrder"),
            BuildOrderLines = root["buildOrder"]?.Items!.Select(i => i.Line).ToList() ?? new List<int>(),
            NoCollision = pairs,
        };
    }

    /// <summary>Names the layers and sets the collision matrix: every pair collides except the listed ones.</summary>
    public void ApplyLayers(Layers layers)
    {
        layers.Configure(LayerNames);
        // Starting b at a visits each pair once, a layer with itself included: 32 + 31 + … + 1 =
        // 528 calls. This must come before the listed pairs are switched off, or it would switch
        // them on again.
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++) layers.SetCollision(a, b, true);
        foreach (var (a, b) in NoCollision) layers.SetCollision(layers.NameToLayer(a), layers.NameToLayer(b), false);
    }

    /// <summary>
    /// An absent key gives an empty list, but a written null or one item that is not a string
    /// refuses the whole list.
    /// </summary>
    static List<string> Strings(JNode? n, string key)
    {
        if (n == null) return new List<string>();
        if (n.Kind != JKind.Array || n.Items!.Any(i => i.Kind != JKind.String)) throw Error(n, $"\"{key}\" needs a list of names");
        return n.Items!.Select(i => i.Text!).ToList();
    }

    static SceneDataException Error(JNode at, string message) => new($"{at.Where}: {message}");
}
