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
    static readonly HashSet<string> s_fromFiles = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads every material file under <paramref name="materialsFolder"/> and makes <see cref="Assets"/>
    /// resolve materials and meshes by name. A file with a fault is refused, like a scene: the
    /// material is left out (scenes naming it are refused) and each fault is returned as
    /// <c>materials/NAME.json:line: message</c>.
    /// </summary>
    public static IReadOnlyList<string> Load(string materialsFolder)
    {
        var problems = new List<string>();
        lock (s_materials)
        {
            // A reload forgets what the files said before: a file that is refused now stays out.
            foreach (var old in s_fromFiles) s_materials.Remove(old);
            s_fromFiles.Clear();
            s_folder = materialsFolder;
            if (Directory.Exists(materialsFolder))
                foreach (var file in Directory.GetFiles(materialsFolder, "*.json").Order(StringComparer.Ordinal))
                {
                    var name = Path.GetFileNameWithoutExtension(file);
                    if (ReadFile(name, file, problems) is { } m)
                    {
                        s_materials[name] = m;
                        s_fromFiles.Add(name);
                    }
                }
        }
        RegisterResolvers();
        return problems;
    }

    static Material? ReadFile(string name, string file, List<string> problems)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"materials/{name}.json:1: cannot be read: {e.Message}");
            return null;
        }
        return Material.Read(name, $"materials/{name}.json", bytes, problems);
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
            // Added since the start: read now; a faulty one stays unknown.
            var read = ReadFile(name, file, new List<string>());
            if (read != null)
            {
                s_materials[name] = read;
                s_fromFiles.Add(name);
            }
            return read;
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
