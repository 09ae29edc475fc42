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
    /// <summary>0 when everything loads, 1 when anything is refused. <paramref name="earlier"/> counts
    /// faults the caller found (and listed) before, in files it checked itself (materials).</summary>
    /// <param name="assets">The assets files may name (the game's materials and meshes).</param>
    public static int Validate(string contentRoot, IEnumerable<Assembly> assemblies, Assets assets, TextWriter output, int earlier = 0)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int files = 0, count = earlier;
        var layers = new Layers();
        var loader = new SceneLoader(contentRoot, assemblies, layers, assets);
        try
        {
            var project = ProjectSettings.Load(contentRoot);
            project.ApplyLayers(layers);
            files++;
            // A scene of the build order without its file cannot start (the first is the boot scene).
            for (int i = 0; i < project.BuildOrder.Count; i++)
                if (!loader.HasScene(project.BuildOrder[i]))
                {
                    problems.Add($"project.json:{project.BuildOrderLines[i]}: buildOrder: no scene \"{project.BuildOrder[i]}\" (content/scenes/{project.BuildOrder[i]}.json does not exist)");
                    count++;
                }
        }
        catch (SceneDataException e) { problems.Add(e.Message); count++; }
        foreach (var (dir, template) in new[] { ("scenes", false), ("templates", true) })
        {
            var full = Path.Combine(loader.ContentRoot, dir);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                files++;
                int before = problems.Count;
                var listed = loader.Check(f, template, out int inFile);
                foreach (var p in listed)
                    if (seen.Add(p)) problems.Add(p);
                // A template's own faults show again when a scene that places it is checked: count them once.
                count += inFile - (listed.Count - (problems.Count - before));
            }
        }
        foreach (var p in problems) output.WriteLine(p);
        output.WriteLine(count == 0
            ? $"validate: {files} files checked, no problems"
            : $"validate: {files} files checked, {count} problem{(count == 1 ? "" : "s")}");
        return count == 0 ? 0 : 1;
    }
}
