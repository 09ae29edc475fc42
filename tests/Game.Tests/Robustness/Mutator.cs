/*
 * Damages a copy of a file's bytes in a random but repeatable way and records the damage in What.
 * Mutate picks the route: JSON is mostly parsed, changed in up to three places by TryMutateJson
 * and written out again, while other input, and JSON that does not parse, goes to MutateBytes.
 * Collect lists the nodes of the tree, and MutateValue changes one of them through its parent. The
 * draws share one Random, so a result depends on the seed, the inputs and the order of earlier
 * calls.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Plantas.Tests.Robustness;

/// <summary>
/// Seeded damage to a text file, as a careless edit, a bad merge or a failing disk would do it:
/// byte-level (flips, cuts, repeats, bytes that are not UTF-8, a truncated end) and, for JSON,
/// value-level (a value swapped for one of another kind or an extreme number, a key misspelt or
/// dropped, an element repeated, a value nested very deep). <see cref="What"/> says what was done.
/// </summary>
public sealed class Mutator(int seed)
{
    /// <summary>
    /// Adding, removing or reordering a draw shifts the ones after it, so a known seed then gives
    /// other damage.
    /// </summary>
    readonly Random _rng = new(seed);

    /// <summary>
    /// Overwritten by each Mutate call, so read it before the next one.
    /// </summary>
    public string What { get; private set; } = "";

    /// <summary>
    /// Kept as JSON text so that the spelling reaches the file: 2147483647 is the largest int and
    /// 2147483648 one more, 1e39 fits a double but not a float, and -0 keeps its sign.
    /// </summary>
    static readonly string[] s_extremeNumbers =
        ["0", "-1", "1e39", "-1e39", "1e308", "2147483647", "2147483648", "-2147483649", "99999999999999999999", "1e-45", "0.5", "100000000", "-0"];

    static readonly string[] s_oddStrings =
        ["", " ", "#", "/", "..", "../..", "@templates/", "@templates/../scenes/Scene0", "#nobody", "/Nowhere/At/All", "\u00e9\u00e8\u4e2d", "a\u0000b", new string('x', 5000), "Scene0"];

    /// <summary>
    /// With json set, two draws in three try the JSON route; a null from it falls through to the
    /// byte route.
    /// </summary>
    public byte[] Mutate(byte[] original, bool json)
    {
        // Value-level changes keep the file parseable and reach deeper checks; byte-level ones test the reader.
        if (json && _rng.Next(3) > 0 && TryMutateJson(original) is { } mutated) return mutated;
        return MutateBytes(original);
    }

    byte[] MutateBytes(byte[] b)
    {
        var list = new List<byte>(b);
        int n = Math.Max(1, list.Count);
        // For an empty file this is 0, and the cases below check or cap against list.Count.
        // Otherwise it is the index of an existing byte, never the position after the last.
        int at = _rng.Next(n);
        switch (_rng.Next(7))
        {
            case 0:
                if (list.Count > 0) list[at] ^= (byte)(1 << _rng.Next(8));
                What = $"flipped a bit of byte {at}";
                break;
            case 1:
                // With 10 bytes, at 7 and a drawn length of 20, cut is 3, so the range stops at
                // the end of the file.
                int cut = Math.Min(list.Count - at, 1 + _rng.Next(40));
                if (cut > 0) list.RemoveRange(at, cut);
                What = $"removed {cut} bytes at {at}";
                break;
            case 2:
                int len = Math.Min(list.Count - at, 1 + _rng.Next(60));
                // GetRange copies the run before it is inserted: "abcd" with at 1 and len 2
                // becomes "abcbcd".
                if (len > 0) list.InsertRange(at, list.GetRange(at, len));
                What = $"repeated {len} bytes at {at}";
                break;
            case 3:
                byte[][] bad = [[0xFF], [0xC3], [0xC3, 0x28], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0x00]];
                var pick = bad[_rng.Next(bad.Length)];
                list.InsertRange(Math.Min(at, list.Count), pick);
                What = $"inserted bytes {Convert.ToHexString(pick)} at {at}";
                break;
            case 4:
                list.RemoveRange(at, list.Count - at);
                What = $"truncated at {at}";
                break;
            case 5:
                // The bound 12 is the number of tokens in the array and has to change with it.
                var junk = Encoding.UTF8.GetBytes(new[] { "{", "}", "[", "]", ",", ":", "\"", "//", "/*", "\\", "null", "1e39" }[_rng.Next(12)]);
                list.InsertRange(Math.Min(at, list.Count), junk);
                What = $"inserted \"{Encoding.UTF8.GetString(junk)}\" at {at}";
                break;
            default:
                list.Clear();
                What = "emptied the file";
                break;
        }
        return list.ToArray();
    }

    byte[]? TryMutateJson(byte[] original)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(original, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException) { return null; }
        if (root == null) return null;
        var nodes = new List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)>();
        Collect(root, null, null, -1, nodes);
        int changes = 1 + _rng.Next(3);
        var what = new List<string>();
        // Entry 0 is the root, which has no parent to change it through, so picks start at 1. The
        // list is not rebuilt between changes: a later pick may hold a detached node or an index
        // that has shifted.
        for (int i = 0; i < changes && nodes.Count > 1; i++)
        {
            var (parent, key, index, node) = nodes[1 + _rng.Next(nodes.Count - 1)];
            what.Add(MutateValue(parent, key, index, node, nodes));
        }
        What = string.Join("; ", what);
        // The serializer's default depth limit of 64 would reject the deep lists MutateValue
        // makes, hence the higher MaxDepth.
        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, MaxDepth = 1024 }));
    }

    static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, List<(JsonNode?, string?, int, JsonNode?)> into)
    {
        into.Add((parent, key, index, node));
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToList()) Collect(v, o, k, -1, into);
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++) Collect(a[i], a, null, i, into);
    }

    string MutateValue(JsonNode? parent, string? key, int index, JsonNode? node, List<(JsonNode?, string?, int, JsonNode?)> all)
    {
        string where = key != null ? $"\"{key}\"" : $"[{index}]";
        // A node can have one parent at a time, so v must be new or cloned. The index check covers
        // an array that an earlier change made shorter.
        void Set(JsonNode? v)
        {
            if (parent is JsonObject o && key != null) o[key] = v;
            else if (parent is JsonArray a && index >= 0 && index < a.Count) a[index] = v;
        }
        switch (_rng.Next(9))
        {
            case 0:
                var num = s_extremeNumbers[_rng.Next(s_extremeNumbers.Length)];
                Set(JsonNode.Parse(num));
                return $"{where} = {num}";
            case 1:
                var str = s_oddStrings[_rng.Next(s_oddStrings.Length)];
                Set(JsonValue.Create(str));
                return $"{where} = \"{(str.Length > 20 ? str[..20] + "…" : str)}\"";
            case 2:
                JsonNode?[] kinds = [null, JsonValue.Create(true), new JsonArray(), new JsonObject(), new JsonArray(1, 2, 3, 4, 5)];
                int k = _rng.Next(kinds.Length);
                Set(kinds[k]);
                return $"{where} = {kinds[k]?.ToJsonString() ?? "null"}";
            case 3:
                if (parent is JsonObject po && key != null)
                {
                    po.Remove(key);
                    return $"removed {where}";
                }
                if (parent is JsonArray pa && index >= 0 && index < pa.Count)
                {
                    pa.RemoveAt(index);
                    return $"removed {where}";
                }
                return "nothing";
            case 4:
                if (parent is JsonObject ro && key != null && key.Length > 0)
                {
                    var v = ro[key];
                    // The value must be detached first, because adding it under typo throws while
                    // it still has a parent. "levelKey" may become "leveley", and "a" becomes
                    // "ax"; if typo is already a key, that key's value stays and v is dropped.
                    ro.Remove(key);
                    var typo = key.Length > 1 ? key.Remove(_rng.Next(key.Length), 1) : key + "x";
                    if (!ro.ContainsKey(typo)) ro[typo] = v;
                    return $"renamed {where} to \"{typo}\"";
                }
                return "nothing";
            case 5:
                if (parent is JsonArray da && index >= 0 && index < da.Count)
                {
                    for (int c = 1 + _rng.Next(3); c > 0; c--) da.Add(da[index]?.DeepClone());
                    return $"repeated {where}";
                }
                return "nothing";
            case 6:
                // Another value of the same file, where it does not belong.
                var other = all[_rng.Next(all.Count)].Item4;
                // An ancestor of node is refused, so a value is not replaced by a copy of what
                // encloses it.
                if (other == null || ReferenceEquals(other, node) || Contains(other, node)) return "nothing";
                Set(other.DeepClone());
                return $"{where} = a copy of another value";
            case 7:
                JsonNode deep = new JsonArray();
                // The limit is drawn anew on each pass, so the loop ends after 200 to 299 wraps,
                // mostly near the low end.
                for (int d = 0; d < 200 + _rng.Next(100); d++) deep = new JsonArray(deep);
                Set(deep);
                return $"{where} = a list nested very deep";
            default:
                if (node is JsonValue jv && jv.TryGetValue<double>(out var x))
                {
                    var scaled = x * Math.Pow(10, _rng.Next(1, 40));
                    // JSON has no infinity, so a product beyond double's range is written as
                    // 1e300.
                    Set(JsonValue.Create(double.IsFinite(scaled) ? scaled : 1e300));
                    return $"{where} scaled to {scaled:g3}";
                }
                return "nothing";
        }
    }

    static bool Contains(JsonNode outer, JsonNode? inner)
    {
        // Climbs the Parent links from inner, so a node counts as containing itself and a null
        // inner gives false.
        for (var p = inner; p != null; p = p.Parent)
            if (ReferenceEquals(p, outer)) return true;
        return false;
    }
}
