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
    string? _folder;

    /// <summary>Reads every material file under <paramref name="materialsFolder"/>, which later
    /// names are looked up in too. A bad file throws, naming it.</summary>
    public void Load(string materialsFolder)
    {
        _folder = materialsFolder;
        if (!Directory.Exists(materialsFolder)) return;
        foreach (var file in Directory.GetFiles(materialsFolder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            _materials[name] = Material.Parse(name, File.ReadAllText(file));
        }
    }

    /// <summary>Makes <paramref name="assets"/> resolve materials (from here) and meshes (the built-in shapes) by name.</summary>
    public void RegisterResolvers(Assets assets)
    {
        assets.AddResolver<Material>(Get);
        assets.AddResolver<Mesh>(Mesh.Named);
    }

    public void Register(Material material) => _materials[material.Name] = material;

    /// <summary>A material by name, or null when no file or code defines it.</summary>
    public Material? Get(string name)
    {
        if (_materials.TryGetValue(name, out var m)) return m;
        if (_folder == null) return null;
        var file = ContentPath.Under(_folder, name, ".json");
        if (file == null || !File.Exists(file)) return null;
        return _materials[name] = Material.Parse(name, File.ReadAllText(file));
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
