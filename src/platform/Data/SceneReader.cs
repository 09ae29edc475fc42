using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Scenes;

namespace Plantas.Platform.Data;

/// <summary>
/// One load: reads a scene (or template) file and every template it uses, expands placements,
/// grids and overrides into <see cref="ObjectEntry"/>s, then checks every value and binding. Faults
/// are collected, not thrown, so the validator can list them all; nothing live is made here.
/// </summary>
internal sealed partial class SceneReader
{
    static readonly ImmutableArray<string> s_objectKeys = ["name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "grid", "bindings"];
    static readonly ImmutableArray<string> s_placementKeys = ["template", "name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "bindings", "overrides"];
    static readonly ImmutableArray<string> s_sceneKeys = ["objects", "bindings"];
    const int MaxGridCells = 10000;

    // Bounds on what a file may put into a transform: far beyond any level, and far below where
    // floats lose their precision or overflow once multiplied through a hierarchy.
    internal const float MaxPosition = 100_000;
    internal const float MaxScale = 1_000;
    internal const float MaxDegrees = 1_000_000;
    internal const float MaxSpacing = 1_000;

    /// <summary>How deep objects may nest, counting the objects of placed templates.</summary>
    internal const int MaxDepth = 64;

    /// <summary>How many template placements may be open inside one another.</summary>
    internal const int MaxTemplateDepth = 16;

    readonly string _root;
    readonly ComponentTypes _types;
    readonly Dictionary<string, JNode?> _files = new(StringComparer.Ordinal);
    readonly Dictionary<string, Plan?> _templatePlans = new(StringComparer.Ordinal);
    readonly List<string> _placing = new();
    readonly ValueReader _values;
    readonly List<PendingBinding> _bindings = new();

    readonly Layers _layers;

    public SceneReader(string contentRoot, ComponentTypes types, Layers layers, Assets assets)
    {
        _root = Path.GetFullPath(contentRoot);
        _types = types;
        _layers = layers;
        _values = new ValueReader(TemplatePlan, layers, assets, Problems);
    }

    public Problems Problems { get; } = new();

    /// <summary>Every file this reader has read (the scene's own and its templates'), with the hash of the contents it read.</summary>
    public IEnumerable<(string File, int Hash)> FilesRead => _hashes.Select(kv => (kv.Key, kv.Value));

    readonly Dictionary<string, int> _hashes = new(StringComparer.Ordinal);

    /// <summary>A hash of a file's contents, 0 when it cannot be read.</summary>
    public static int ContentHash(ReadOnlySpan<byte> bytes)
    {
        var h = new HashCode();
        h.AddBytes(bytes);
        return h.ToHashCode();
    }

    /// <summary>Binding entries waiting for their file's objects to exist.</summary>
    readonly record struct PendingBinding(JNode Node, Scope Scope, ObjectEntry Owner);

    // ---- files ----

    public string Display(string fullPath)
    {
        var rel = Path.GetRelativePath(_root, fullPath);
        return (rel.StartsWith("..") ? fullPath : rel).Replace('\\', '/');
    }

    JNode? ReadFile(string fullPath)
    {
        if (_files.TryGetValue(fullPath, out var cached)) return cached;
        JNode? node = null;
        var file = new SourceFile(Display(fullPath));
        _hashes[fullPath] = 0;
        try
        {
            var bytes = File.ReadAllBytes(fullPath);
            _hashes[fullPath] = ContentHash(bytes);
            node = JsonText.Parse(file, bytes);
        }
        catch (SceneDataException e) { Problems.Add(e.Message); }
        catch (IOException e) { Problems.Add($"{file.Display}:1: cannot be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Problems.Add($"{file.Display}:1: cannot be read: {e.Message}"); }
        return _files[fullPath] = node;
    }

    /// <summary>The file a "@templates/Name" reference names, or why it cannot.</summary>
    string? TemplateFile(string text, out string why)
    {
        why = "";
        const string prefix = "@templates/";
        var name = text.StartsWith(prefix, StringComparison.Ordinal) ? text[prefix.Length..] : null;
        if (string.IsNullOrEmpty(name) || name.Split('/').Any(p => p is "" or "." or "..") || name.Contains('\\'))
        {
            why = $"\"{text}\" is not a template reference: write \"@templates/Name\" for content/templates/Name.json";
            return null;
        }
        var full = Path.Combine(_root, "templates", name + ".json");
        if (File.Exists(full)) return full;
        var dir = Path.Combine(_root, "templates");
        var known = Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)[..^5].Replace('\\', '/'))
            : Enumerable.Empty<string>();
        why = $"no template \"{name}\" (content/templates/{name}.json){Hint(name, known, "\"")}";
        return null;
    }

    // ---- plans ----

    /// <summary>Reads and checks a scene file.</summary>
    public Plan? Scene(string fullPath)
    {
        var node = ReadFile(fullPath);
        if (node == null) return null;
        var top = new ObjectEntry { Node = node, IsFileTop = true, Name = "" };
        var plan = new Plan { Top = top, File = fullPath };
        var scope = new Scope(null, top);
        _placing.Add(fullPath);
        if (node.Kind != JKind.Object) Problems.Add(node, "", "a scene file holds an object with \"objects\" (and \"bindings\")");
        else
        {
            CheckKeys(node, s_sceneKeys, "");
            var objects = node["objects"];
            if (objects != null && objects.Kind != JKind.Array) Problems.Add(objects, "", "\"objects\" needs a list of objects");
            else if (objects != null)
                foreach (var e in objects.Items!)
                {
                    var o = Entry(e, top, scope, "", new GridOverrides());
                    if (o != null) top.Children.Add(o);
                }
            Bindings(node["bindings"], scope, top);
        }
        _placing.RemoveAt(_placing.Count - 1);
        return Finish(plan);
    }

    /// <summary>Reads and checks a template file as a template object (the target of a template reference).</summary>
    public Plan? Template(string fullPath)
    {
        if (_templatePlans.TryGetValue(fullPath, out var done)) return done;
        _inProgress.Add(fullPath);
        var node = ReadFile(fullPath);
        Plan? plan = null;
        if (node != null)
        {
            var top = new ObjectEntry { Node = node, IsFileTop = true, Name = "" };
            var scope = new Scope(null, null);
            _placing.Add(fullPath);
            var root = Entry(node, top, scope, null, new GridOverrides());
            _placing.RemoveAt(_placing.Count - 1);
            if (root != null)
            {
                root.Parent = null;
                scope.PathRoot = root;
                plan = Finish(new Plan { Top = root, File = fullPath, IsTemplate = true });
            }
        }
        _inProgress.Remove(fullPath);
        return _templatePlans[fullPath] = plan;
    }

    readonly HashSet<string> _inProgress = new(StringComparer.Ordinal);
    readonly Dictionary<string, Plan> _placeholders = new(StringComparer.Ordinal);

    (Plan?, string) TemplatePlan(string text, JNode at)
    {
        var file = TemplateFile(text, out var why);
        if (file == null) return (null, why);
        // A template may refer to itself (an enemy that spawns copies of itself): while it is still
        // being read, the reference gets a placeholder that is filled in when the reading finishes.
        if (_inProgress.Contains(file)) return (Placeholder(file), "");
        // A template that could not be read has reported why already; the placeholder keeps this
        // value from adding a second message, and the load is refused anyway.
        return (Template(file) ?? Placeholder(file), "");
    }

    Plan Placeholder(string file)
    {
        if (!_placeholders.TryGetValue(file, out var p))
            _placeholders[file] = p = new Plan { Top = new ObjectEntry { Node = new JNode { File = new SourceFile(Display(file)) } }, File = file, IsTemplate = true, Incomplete = true };
        return p;
    }

    Plan Finish(Plan plan)
    {
        var pending = _bindings.ToList();
        _bindings.Clear();
        plan.Index();
        CheckReach(plan);
        foreach (var c in plan.Components) CheckFields(c);
        foreach (var b in pending) Binding(b);
        if (plan.IsTemplate && _placeholders.Remove(plan.File, out var ph))
        {
            // Fill the placeholder in place: values made while the template was read point at it.
            ph.Top = plan.Top;
            ph.Objects.AddRange(plan.Objects);
            ph.Components.AddRange(plan.Components);
            ph.Incomplete = false;
            return ph;
        }
        return plan;
    }

    // ---- object entries ----

    /// <summary>
    /// Expands one object entry under <paramref name="parent"/>. <paramref name="parentRel"/> is the
    /// parent's path inside the template being expanded (null for a template's root), which is how
    /// grid sizes given by the placing file find their grid.
    /// </summary>
    ObjectEntry? Entry(JNode e, ObjectEntry parent, Scope scope, string? parentRel, GridOverrides grids, string suffix = "")
    {
        if (e.Kind != JKind.Object)
        {
            Problems.Add(e, parent.IsFileTop ? "" : parent.Path, $"an object entry must be an object, not {e.Describe()}");
            return null;
        }
        int depth = parent.IsFileTop ? 1 : parent.Depth + 1;
        if (depth > MaxDepth)
        {
            Problems.Add(e, parent.Path, $"objects nest more than {MaxDepth} deep here");
            return null;
        }
        if (e["template"] != null) return Placement(e, parent, scope, parentRel, grids, suffix);
        var entry = new ObjectEntry { Node = e, Parent = parent, Depth = depth };
        entry.Name = Str(e["name"], entry) ?? "Object";
        entry.Name += suffix;
        var rel = parentRel == null ? "" : Join(parentRel, entry.Name);
        CheckKeys(e, s_objectKeys, entry.Path);
        ObjectKeys(e, entry);
        Id(e, scope, entry);
        Components(e["components"], entry, scope);
        var children = e["children"];
        if (children != null && children.Kind != JKind.Array) Problems.Add(children, entry.Path, "\"children\" needs a list of objects");
        else if (children != null)
            foreach (var c in children.Items!)
            {
                var child = Entry(c, entry, scope, rel, grids);
                if (child != null) entry.Children.Add(child);
            }
        if (e["grid"] is { } g) Grid(g, entry, scope, rel, grids);
        Bindings(e["bindings"], scope, entry);
        return entry;
    }

    void Id(JNode e, Scope scope, ObjectEntry entry)
    {
        if (e["id"] is not { } idNode) return;
        var id = Str(idNode, entry);
        if (id == null) return;
        if (id.Length == 0 || id.Contains('/')) { Problems.Add(idNode, entry.Path, "an id is a name without '/'"); return; }
        if (scope.Declare(id, entry, null, idNode) is { } err) Problems.Add(idNode, entry.Path, err);
    }

    /// <summary>Name, tag, layer, active flag and transform, where given (entries and overrides alike).</summary>
    void ObjectKeys(JNode e, ObjectEntry entry)
    {
        if (e["tag"] is { } tag && Str(tag, entry) is { } t) entry.Tag = t;
        if (e["layer"] is { } layer && Str(layer, entry) is { } ln)
        {
            int l = _layers.NameToLayer(ln);
            if (l < 0) Problems.Add(layer, entry.Path, $"unknown layer \"{ln}\"{Hint(ln, _layers.Names, "\"")}");
            else entry.Layer = l;
        }
        if (e["active"] is { } active)
        {
            if (active.Kind is JKind.True or JKind.False) entry.Active = active.Kind == JKind.True;
            else Problems.Add(active, entry.Path, "\"active\" needs true or false");
        }
        if (e["position"] is { } p && Vec(p, entry, "position", MaxPosition) is { } pos) entry.Position = pos;
        if (e["rotation"] is { } r && Vec(r, entry, "rotation (Euler angles in degrees)", MaxDegrees) is { } rot) entry.Euler = rot;
        if (e["scale"] is { } s)
        {
            if (s.Kind == JKind.Number)
            {
                if (Number(s, entry, "scale", MaxScale) is { } u) entry.Scale = new Vector3(u);
            }
            else if (Vec(s, entry, "scale", MaxScale) is { } sc) entry.Scale = sc;
        }
    }

    void Components(JNode? list, ObjectEntry entry, Scope scope)
    {
        if (list == null) return;
        if (list.Kind != JKind.Array) { Problems.Add(list, entry.Path, "\"components\" needs a list"); return; }
        foreach (var c in list.Items!)
        {
            if (c.Kind != JKind.Object || c["type"] is not { Kind: JKind.String } typeNode)
            {
                Problems.Add(c, entry.Path, "a component entry is an object with \"type\"");
                continue;
            }
            var type = _types.Find(typeNode.Text!, out var why, hint: Problems.Hinting);
            if (type == null) { Problems.Add(typeNode, entry.Path, why); continue; }
            var cs = new ComponentEntry { Type = type, Owner = entry, Node = c };
            foreach (var p in c.Props!)
            {
                switch (p.Key)
                {
                    case "type": break;
                    case "id":
                        var id = Str(p.Value, entry);
                        if (id != null && scope.Declare(id, null, cs, p.Value) is { } err) Problems.Add(p.Value, entry.Path, err);
                        break;
                    case "enabled":
                        if (p.Value.Kind is JKind.True or JKind.False) cs.Enabled = p.Value.Kind == JKind.True;
                        else Problems.Add(p.Value, entry.Path, $"{type.Name}: \"enabled\" needs true or false");
                        break;
                    default: cs.SetField(new FieldEntry(p.Key, p.Value, scope)); break;
                }
            }
            entry.Components.Add(cs);
        }
    }

    // ---- checks once the file's objects exist ----

    /// <summary>
    /// Each value is bounded, but scales multiply down a hierarchy: refuses an object whose world
    /// position or scale could leave <see cref="MaxReach"/> (rotations keep lengths, so the bound holds
    /// whatever they are). One pass, parents before children.
    /// </summary>
    void CheckReach(Plan plan)
    {
        var reach = new float[plan.Objects.Count];
        var scale = new float[plan.Objects.Count];
        foreach (var o in plan.Objects)
        {
            bool top = o.Parent == null || o.Parent.IsFileTop;
            float parentReach = top ? 0 : reach[o.Parent!.Index];
            float parentScale = top ? 1 : scale[o.Parent!.Index];
            var s = Vector3.Abs(o.Scale);
            scale[o.Index] = parentScale * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            reach[o.Index] = parentReach + parentScale * o.Position.Length();
            if (reach[o.Index] > MaxReach || scale[o.Index] > MaxReach)
            {
                Problems.Add(o.Node, o.Path, $"placed too far out: with its parents' scales its world position or scale could reach {MathF.Max(reach[o.Index], scale[o.Index]):0.###e0} (at most {MaxReach:#,0})");
                // Its children are reported through it.
                scale[o.Index] = 1;
                reach[o.Index] = 0;
            }
        }
    }

    internal const float MaxReach = 1_000_000;

    void CheckFields(ComponentEntry c)
    {
        var members = DataMembers.Of(c.Type);
        foreach (var f in c.Fields)
        {
            if (!_values.Member(members, f.Name, c.Type, out var m, out var why))
            {
                Problems.Add(f.Value, c.Owner.Path, why.StartsWith(c.Type.Name + " has") ? why : $"{c.Type.Name}.{f.Name} {why}");
                continue;
            }
            var v = _values.Read(f.Value, m!.Type, f.Scope, c.Owner, out var error);
            if (v == null) Problems.Add(error.At, c.Owner.Path, $"{c.Type.Name}.{f.Name}{error.Text}");
            else if (m.OutOfBounds(v) is { } outside) Problems.Add(f.Value, c.Owner.Path, $"{c.Type.Name}.{f.Name}{outside}");
            else c.Values.Add((m, v));
        }
    }

    // ---- small readers ----

    void CheckKeys(JNode e, ImmutableArray<string> allowed, string path)
    {
        foreach (var p in e.Props!)
            if (!allowed.Contains(p.Key))
                Problems.Add(p.Value, path, $"unknown key \"{p.Key}\"{Hint(p.Key, allowed, "\"")}");
    }

    string? Str(JNode? n, ObjectEntry entry)
    {
        if (n == null) return null;
        if (n.Kind == JKind.String) return n.Text;
        Problems.Add(n, entry.Parent == null || entry.Parent.IsFileTop && entry.Name == "" ? "" : entry.Path, $"needs a string, not {n.Describe()}");
        return null;
    }

    Vector3? Vec(JNode n, ObjectEntry entry, string what, float max)
    {
        if (n.Kind != JKind.Array || n.Items!.Count != 3 || !n.Items.All(i => i.Kind == JKind.Number))
        {
            Problems.Add(n, entry.Path, $"{what} needs [x, y, z], not {n.Describe()}");
            return null;
        }
        float x = F(n.Items[0]), y = F(n.Items[1]), z = F(n.Items[2]);
        if (InRange(x, max) && InRange(y, max) && InRange(z, max)) return new Vector3(x, y, z);
        Problems.Add(n, entry.Path, $"{what} needs numbers from -{max:0.#####} to {max:0.#####}, not [{n.Items[0].Text}, {n.Items[1].Text}, {n.Items[2].Text}]");
        return null;
    }

    /// <summary>One number within ±<paramref name="max"/>, or a problem.</summary>
    float? Number(JNode n, ObjectEntry entry, string what, float max)
    {
        float v = F(n);
        if (InRange(v, max)) return v;
        Problems.Add(n, entry.Path, $"{what} needs a number from -{max:0.#####} to {max:0.#####}, not {n.Text}");
        return null;
    }

    static bool InRange(float v, float max) => float.IsFinite(v) && Math.Abs(v) <= max;

    /// <summary>A JSON number as a float; too big for one ("1e39") is infinity, which the callers refuse.</summary>
    static float F(JNode n) => float.TryParse(n.Text!, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN;

    /// <summary>A nearest-name hint for the first faults of a load (see <see cref="Problems.MaxHinted"/>).</summary>
    string Hint(string given, IEnumerable<string> candidates, string quote = "", string prefix = "") =>
        !Problems.Hinting ? "" : Suggest.Hint(given, candidates, quote, prefix);

    static string Join(string a, string b) => a.Length == 0 ? b : a + "/" + b;
}
