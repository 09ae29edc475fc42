using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Headless;

/// <summary>
/// The paths by which dumps name objects and scripts address them, the same in both: names from the
/// top down joined by "/", and where siblings share a name, each one's place among them, counted
/// from 0 (<c>Planta[3]</c>, <c>Field/Squares/Square_0_0/Bud[1]</c>). The top objects of every
/// loaded scene are siblings in creation order; children go in their order under the parent.
/// Inactive objects count, so a pooled copy keeps its index while it comes and goes. A name alone
/// addresses the first of its siblings, so paths to objects with unique names read as before.
/// One instance remembers what it worked out (a dump names thousands of objects); make a new one
/// when objects may have come or gone.
/// </summary>
public sealed class ObjectPaths(Engine engine)
{
    readonly Dictionary<SceneObject, string> _segments = new();
    readonly Dictionary<SceneObject, string> _paths = new();

    /// <summary>The path of a live object.</summary>
    public string Of(SceneObject obj)
    {
        if (_paths.TryGetValue(obj, out var path)) return path;
        var segment = Segment(obj);
        path = obj.Parent is { } parent ? Of(parent) + "/" + segment : segment;
        _paths[obj] = path;
        return path;
    }

    string Segment(SceneObject obj)
    {
        if (_segments.TryGetValue(obj, out var s)) return s;
        // Name every sibling at once: each group of siblings is walked once per instance.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var siblings = Siblings(obj.Parent);
        foreach (var o in siblings) seen[o.Name] = seen.TryGetValue(o.Name, out var n) ? n + 1 : 1;
        var next = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in siblings)
        {
            if (seen[o.Name] == 1) { _segments[o] = o.Name; continue; }
            int i = next.TryGetValue(o.Name, out var k) ? k : 0;
            next[o.Name] = i + 1;
            _segments[o] = o.Name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
        }
        return _segments.TryGetValue(obj, out s) ? s : obj.Name;
    }

    /// <summary>The live children of <paramref name="parent"/>, or the top objects when it is null.</summary>
    List<SceneObject> Siblings(SceneObject? parent)
    {
        var list = new List<SceneObject>();
        if (parent == null)
        {
            foreach (var o in engine.World.Objects)
                if (o.Parent == null && !o.Destroyed) list.Add(o);
            return list;
        }
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.IsAlive) list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// The object a path names, active or not, or null. A leading "/" is allowed. A step "Name[k]"
    /// takes the k-th sibling of that name; a plain step the first. An object whose own name ends
    /// in brackets ("Slot[2]") is still found by that name when no k-th sibling answers it. With
    /// <paramref name="below"/>, the path goes down from that object instead of from the top.
    /// </summary>
    public SceneObject? Find(string path, SceneObject? below = null)
    {
        var parts = path.Trim().TrimStart('/').Split('/');
        if (parts.Length == 0 || parts[0].Length == 0) return below;
        SceneObject? at = below;
        foreach (var part in parts)
        {
            var siblings = Siblings(at);
            at = Step(siblings, part);
            if (at == null) return null;
        }
        return at;
    }

    static SceneObject? Step(List<SceneObject> siblings, string part)
    {
        if (TrySplitIndex(part, out var name, out int index))
        {
            int k = 0;
            foreach (var o in siblings)
                if (o.Name == name && k++ == index) return o;
        }
        foreach (var o in siblings)
            if (o.Name == part) return o;
        return null;
    }

    static bool TrySplitIndex(string part, out string name, out int index)
    {
        name = part;
        index = 0;
        int open = part.LastIndexOf('[');
        if (open <= 0 || !part.EndsWith(']')) return false;
        if (!int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index)) return false;
        name = part[..open];
        return true;
    }
}
