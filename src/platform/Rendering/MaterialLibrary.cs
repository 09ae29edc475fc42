using Plantas.Platform.Core;
using Plantas.Platform.Data;
namespace Plantas.Platform.Rendering;

/// <summary>
/// The materials of a content folder (content/materials/*.json), read once and shared, plus the
/// ones registered from code. Registers the resolvers that let scene files name materials and meshes.
/// </summary>
public static class MaterialLibrary
{
    static readonly Dictionary<string, Material> s_materials = new(StringComparer.Ordinal);
    static string? s_folder;

    /// <summary>Reads every material file under <paramref name="materialsFolder"/> and makes
    /// <see cref="Assets"/> resolve materials and meshes by name. A bad file throws, naming it.</summary>
    public static void Load(string materialsFolder)
    {
        lock (s_materials)
        {
            s_folder = materialsFolder;
            if (Directory.Exists(materialsFolder))
                foreach (var file in Directory.GetFiles(materialsFolder, "*.json").Order(StringComparer.Ordinal))
                {
                    var name = Path.GetFileNameWithoutExtension(file);
                    s_materials[name] = Material.Parse(name, File.ReadAllText(file));
                }
        }
        RegisterResolvers();
    }

    public static void RegisterResolvers()
    {
        Assets.AddResolver<Material>(Get);
        Assets.AddResolver<Mesh>(Mesh.Named);
    }

    public static void Register(Material material)
    {
        lock (s_materials) s_materials[material.Name] = material;
    }

    /// <summary>A material by name, or null when no file or code defines it.</summary>
    public static Material? Get(string name)
    {
        lock (s_materials)
        {
            if (s_materials.TryGetValue(name, out var m)) return m;
            if (s_folder == null) return null;
            var file = ContentPath.Under(s_folder, name, ".json");
            if (file == null || !File.Exists(file)) return null;
            return s_materials[name] = Material.Parse(name, File.ReadAllText(file));
        }
    }

    /// <summary>A material by name, made from a colour when no file defines it (demo scenes and tools).</summary>
    public static Material GetOrCreate(string name, Color color, ShaderVariant shader = ShaderVariant.Lit)
    {
        var m = Get(name);
        if (m != null) return m;
        m = new Material(name, shader) { Color = color };
        Register(m);
        return m;
    }
}
