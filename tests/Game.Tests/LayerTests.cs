using System.Text.RegularExpressions;

namespace Plantas.Tests;

/// <summary>
/// The game's namespaces use only their own layer and those below it (the order of the README's
/// Layout section). Checked twice: in the compiled assembly, every type, member and signature a
/// namespace's code refers to; in the sources, every <c>using</c> and every qualified name, so an
/// unused directive cannot slip in either.
/// </summary>
public class LayerTests
{
    /// <summary>Bottom first; names on one row are side by side and may not use each other.</summary>
    static readonly string[][] Order =
    {
        new[] { "Plantas" },
        new[] { "Tools" },
        new[] { "Shell" },
        new[] { "Troop" },
        new[] { "Player" },
        new[] { "Field" },
        new[] { "Shop" },
        new[] { "Enemy" },
        new[] { "Shooter", "Runner", "Crowd" },
        new[] { "Autoplay" },
    };

    /// <summary>The layer of a game namespace ("Plantas.Troop.Gates" is Troop's); null outside the game.</summary>
    static string? LayerOf(string? ns)
    {
        if (ns == null || ns != "Plantas" && !ns.StartsWith("Plantas.", StringComparison.Ordinal)) return null;
        if (ns == "Plantas") return "Plantas";
        var top = ns.Split('.')[1];
        return top is "Platform" or "Tests" or "App" or "Bench" ? null : top;
    }

    static int Rank(string layer)
    {
        for (int i = 0; i < Order.Length; i++)
            if (Order[i].Contains(layer)) return i;
        return -1;
    }

    /// <summary>Why <paramref name="from"/> may not use <paramref name="to"/>, or null when it may.</summary>
    static string? Fault(string from, string to)
    {
        if (from == to) return null;
        int a = Rank(from), b = Rank(to);
        if (a < 0) return $"namespace {from} has no place in the layer order";
        if (b < 0) return $"namespace {to} has no place in the layer order";
        if (b < a) return null;
        return b == a ? $"{from} uses {to}, which stands beside it" : $"{from} uses {to}, which is above it";
    }

    [Fact]
    public void The_compiled_game_uses_no_namespace_above_its_own()
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in GameAssembly.Assembly.GetTypes())
        {
            var from = LayerOf(type.Namespace);
            if (from == null) continue;
            foreach (var used in GameCode.References(type))
            {
                var to = LayerOf(used.Namespace);
                if (to == null) continue;
                var fault = Fault(from, to);
                if (fault != null) faults.Add($"{fault}: {Outer(type).FullName} refers to {used.FullName}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_game_sources_name_no_namespace_above_their_own()
    {
        var root = FindRepo();
        var game = Path.Combine(root, "src", "game");
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            var code = WithoutCommentsAndStrings(text);
            var shown = text.Split('\n');
            var ns = Regex.Match(code, @"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
            var from = LayerOf(ns.Success ? ns.Groups[1].Value : "Plantas") ?? "Plantas";
            var lines = code.Split('\n');
            for (int i = 0; i < lines.Length; i++)
                foreach (Match m in Regex.Matches(lines[i], @"\bPlantas(\.\w+)+"))
                {
                    var to = LayerOf(TrimToNamespace(m.Value));
                    if (to == null) continue;
                    var fault = Fault(from, to);
                    if (fault != null) faults.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: {fault}: {shown[i].Trim()}");
                }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static readonly HashSet<string> s_RootTypes = GameAssembly.Assembly.GetTypes()
        .Where(t => t.Namespace == "Plantas").Select(t => t.Name).ToHashSet();

    /// <summary>"Plantas.Troop.FollowFormation" names the namespace "Plantas.Troop", "Plantas.Tags.Canvas" the root's type.</summary>
    static string TrimToNamespace(string name)
    {
        var parts = name.Split('.');
        return s_RootTypes.Contains(parts[1]) ? "Plantas" : parts[0] + "." + parts[1];
    }

    static Type Outer(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Plantas.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no checkout above " + AppContext.BaseDirectory);
    }

    /// <summary>The code with comments, strings and characters blanked out, line breaks kept.</summary>
    static string WithoutCommentsAndStrings(string code) =>
        Regex.Replace(code, @"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])+'",
            m => Regex.Replace(m.Value, @"[^\n]", " "), RegexOptions.Singleline);
}
