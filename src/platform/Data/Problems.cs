using Plantas.Platform.Scenes;
namespace Plantas.Platform.Data;

/// <summary>
/// The faults found while checking files, each as <c>file:line: object path: message</c>, in the
/// order found and without repeats (a template placed twice reports its own fault once).
/// </summary>
internal sealed class Problems
{
    readonly List<string> _list = new();
    readonly HashSet<string> _seen = new();

    public IReadOnlyList<string> List => _list;
    public int Count => _list.Count;

    public void Add(JNode at, string path, string message) => Add($"{at.Where}: {(path.Length > 0 ? path + ": " : "")}{message}");

    public void Add(string line)
    {
        if (_seen.Add(line)) _list.Add(line);
    }

    public SceneDataException ToException() => new(string.Join("\n", _list));
}

/// <summary>Nearest-name hints for misspelt names.</summary>
internal static class Suggest
{
    /// <summary>" (did you mean X?)" for the closest candidate, or "" when none is close.</summary>
    public static string Hint(string given, IEnumerable<string> candidates, string quote = "", string prefix = "")
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            int d = string.Equals(c, given, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(given.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance) { best = c; bestDistance = d; }
        }
        if (best == null || bestDistance > Math.Max(2, given.Length / 3)) return "";
        return $" (did you mean {quote}{prefix}{best}{quote}?)";
    }

    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
