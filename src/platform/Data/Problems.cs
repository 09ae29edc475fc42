using Plantas.Platform.Scenes;
namespace Plantas.Platform.Data;

/// <summary>
/// The faults found while checking files, each as <c>file:line: object path: message</c>, in the
/// order found and without repeats (a template placed twice reports its own fault once). At most
/// <see cref="MaxListed"/> are listed; the rest are counted, so a file with a hundred thousand faults
/// is still checked in linear time and its report stays readable.
/// </summary>
internal sealed class Problems
{
    /// <summary>Faults listed for one load (a file and the templates it uses).</summary>
    public const int MaxListed = 200;

    readonly List<string> _list = new();
    readonly HashSet<string> _seen = new();
    string? _firstFile;
    int _unlisted;

    /// <summary>The faults listed, then one line counting those that were not.</summary>
    public IReadOnlyList<string> List => _unlisted == 0 ? _list : [.. _list, $"{_firstFile}: … and {_unlisted} more problem{(_unlisted == 1 ? "" : "s")} not listed"];

    /// <summary>Every fault found, listed or not.</summary>
    public int Count => _list.Count + _unlisted;

    /// <summary>True once <see cref="MaxListed"/> faults are listed: messages past it are only counted.</summary>
    public bool Full => _list.Count >= MaxListed;

    /// <summary>Faults that get a nearest-name hint. A hint compares with every candidate; a bound
    /// on hints keeps checking linear in the file however many faults and names it has.</summary>
    public const int MaxHinted = 50;

    public bool Hinting => _list.Count < MaxHinted;

    public void Add(JNode at, string path, string message) => Add($"{at.Where}: {(path.Length > 0 ? path + ": " : "")}{message}");

    public void Add(string line)
    {
        if (Full)
        {
            // Counted without keeping it: repeats past the list are counted too.
            _unlisted++;
            return;
        }
        if (!_seen.Add(line)) return;
        _firstFile ??= line.Split(':')[0];
        _list.Add(line);
    }

    public SceneDataException ToException() => new(string.Join("\n", List));
}

/// <summary>Nearest-name hints for misspelt names.</summary>
internal static class Suggest
{
    /// <summary>" (did you mean X?)" for the closest candidate, or "" when none is close.</summary>
    public static string Hint(string given, IEnumerable<string> candidates, string quote = "", string prefix = "")
    {
        string? best = null;
        int limit = Math.Max(2, given.Length / 3);
        int bestDistance = int.MaxValue;
        var lower = given.ToLowerInvariant();
        foreach (var c in candidates)
        {
            // Lengths further apart than the limit cannot be within it.
            if (Math.Abs(c.Length - given.Length) > limit) continue;
            int d = string.Equals(c, given, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(lower, c.ToLowerInvariant());
            if (d < bestDistance) { best = c; bestDistance = d; }
        }
        if (best == null || bestDistance > limit) return "";
        return $" (did you mean {quote}{prefix}{best}{quote}?)";
    }

    static int Distance(string a, string b)
    {
        Span<int> prev = b.Length < 256 ? stackalloc int[b.Length + 1] : new int[b.Length + 1];
        Span<int> cur = b.Length < 256 ? stackalloc int[b.Length + 1] : new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            var swap = prev;
            prev = cur;
            cur = swap;
        }
        return prev[b.Length];
    }
}
