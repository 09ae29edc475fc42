using System.Text.Json;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;

namespace Plantas.Shell;

/// <summary>
/// The type of each level scene ("farm", "shooter", "runner", "crowd"), from "levels.json" in the
/// content folder: the music a level plays and its picture in the level select. A scene the file
/// does not name, a missing file or a bad one count as "farm" (a bad file is logged once).
/// </summary>
public static class LevelTypes
{
    public const string FileName = "levels.json";
    public const string Farm = "farm";

    static readonly EngineStatic<(string Root, Dictionary<string, string> Types)?> s_Read = new("LevelTypes.read");

    /// <summary>The type of scene <paramref name="scene"/> in the current content folder.</summary>
    public static string Of(string scene)
    {
        var types = Load(Assets.Current.ContentRoot);
        return types.TryGetValue(scene, out var t) ? t : Farm;
    }

    /// <summary>The type of level number <paramref name="level"/> (its scene in the cycle of <paramref name="numLevels"/>).</summary>
    public static string OfLevel(int level, int numLevels) => Of(Save.SceneName(level, numLevels));

    // The file is content, read once per engine and content folder (tests may switch folders).
    static Dictionary<string, string> Load(string root)
    {
        if (s_Read.Value is { } read && read.Root == root) return read.Types;
        var types = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(root, FileName);
        try
        {
            if (File.Exists(path))
            {
                var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path), options);
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) types[p.Name] = p.Value.GetString()!;
                    else Log.Warning($"{path}: \"{p.Name}\" needs a level type as text");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"{path}: {e.Message}; every level counts as a farm level");
        }
        s_Read.Value = (root, types);
        return types;
    }
}
