using System.Reflection;
using Plantas.Platform.Core;
using Plantas.Platform.Scenes;

namespace Plantas.Platform.Data;

/// <summary>
/// <c>plantas validate</c>: reads the project settings, every scene under scenes/ and every template
/// under templates/, and prints each fault as <c>file:line: object path: message</c>.
/// </summary>
public static class ContentValidator
{
    /// <summary>0 when everything loads, 1 when anything is refused.</summary>
    /// <param name="assets">The assets files may name (the game's materials and meshes).</param>
    public static int Validate(string contentRoot, IEnumerable<Assembly> assemblies, Assets assets, TextWriter output)
    {
        var problems = new List<string>();
        int files = 0;
        var layers = new Layers();
        try
        {
            ProjectSettings.Load(contentRoot).ApplyLayers(layers);
            files++;
        }
        catch (SceneDataException e) { problems.Add(e.Message); }
        var loader = new SceneLoader(contentRoot, assemblies, layers, assets);
        foreach (var (dir, template) in new[] { ("scenes", false), ("templates", true) })
        {
            var full = Path.Combine(loader.ContentRoot, dir);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                files++;
                foreach (var p in loader.Check(f, template))
                    if (!problems.Contains(p)) problems.Add(p);
            }
        }
        foreach (var p in problems) output.WriteLine(p);
        output.WriteLine(problems.Count == 0
            ? $"validate: {files} files checked, no problems"
            : $"validate: {files} files checked, {problems.Count} problem{(problems.Count == 1 ? "" : "s")}");
        return problems.Count == 0 ? 0 : 1;
    }
}
