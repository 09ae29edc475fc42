using Plantas.Platform.Core;
using Plantas.Platform.Data;
namespace Plantas.Platform.Rendering;

/// <summary>
/// The materials of one engine: those of a content folder (content/materials/*.json, each read on
/// first use and then shared) plus the ones registered from code.
/// </summary>
public sealed class MaterialLibrary
{
    readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _refused = new(StringComparer.Ordinal);
    string? _folder;

    /// <summary>
    /// Reads every material file under <paramref name="materialsFolder"/>, which later names are
    /// looked up in too. A file with a fault is refused, like a scene: the material is left out
    /// (scenes naming it are refused) and each fault is returned as <c>materials/NAME.json:line: message</c>.
    /// </summary>
    public IReadOnlyList<string> Load(string materialsFolder)
    {
        var problems = new List<string>();
        _folder = materialsFolder;
        if (!Directory.Exists(materialsFolder)) return problems;
        foreach (var file in Directory.GetFiles(materialsFolder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (ReadFile(name, file, problems) is { } m) _materials[name] = m;
        }
        return problems;
    }

    /// <summary>Why a material file was refused (its first fault), or null.</summary>
    public string? Refusal(string name) => _refused.GetValueOrDefault(name);

    Material? ReadFile(string name, string file, List<string> problems)
    {
        int before = problems.Count;
        Material? m;
        try { m = Material.Read(name, $"materials/{name}.json", File.ReadAllBytes(file), problems); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"materials/{name}.json:1: cannot be read: {e.Message}");
            m = null;
        }
        if (m == null && problems.Count > before) _refused[name] = problems[before];
        return m;
    }

    /// <summary>Makes <paramref name="assets"/> resolve materials (from here) and meshes (the built-in shapes) by name.</summary>
    public void RegisterResolvers(Assets assets)
    {
        assets.AddResolver<Material>(Get, Refusal);
        assets.AddResolver<Mesh>(Mesh.Named);
    }

    public void Register(Material material) => _materials[material.Name] = material;

    /// <summary>A material by name, or null when no file or code defines it.</summary>
    public Material? Get(string name)
    {
        if (_materials.TryGetValue(name, out var m)) return m;
        if (_folder == null) return null;
        var file = ContentPath.Under(_folder, name, ".json");
        if (file == null || !File.Exists(file) || _refused.ContainsKey(name)) return null;
        // Added since the start: read now; a faulty one stays unknown.
        var read = ReadFile(name, file, new List<string>());
        if (read != null) _materials[name] = read;
        return read;
    }

    /// <summary>A material by name, made from a colour when no file defines it (tools and debug views).</summary>
    public Material GetOrCreate(string name, Color color, ShaderVariant shader = ShaderVariant.Lit)
    {
        var m = Get(name);
        if (m != null) return m;
        m = new Material(name, shader) { Color = color };
        Register(m);
        return m;
    }
}
