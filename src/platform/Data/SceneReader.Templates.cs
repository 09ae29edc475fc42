/*
 * Expands placed templates and grids into object entries and applies the overrides of the placing
 * file. `Entry` hands an entry with "template" to `Placement`, which calls `Entry` again on the
 * template's root, and `Grid` calls it once per cell, so the three recurse through each other.
 * Grid sizes must travel inwards through `GridOverrides` before the cells are made, while other
 * overrides wait until the template's tree exists. `_placing` is the stack of files being
 * expanded; it stops cycles and bounds the nesting.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;

namespace Plantas.Platform.Data;

/// <summary>Grid sizes given from outside a template, by the grid object's path inside it; outer files come last and win.</summary>
internal sealed class GridOverrides
{
    /// <summary>
    /// The key "" is the template's root. `Grid` applies a list in order, so a later node replaces
    /// only the keys it gives.
    /// </summary>
    public readonly Dictionary<string, List<JNode>> ByPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Sizes that reached a grid. `Placement` copies them outwards, so a size used several
    /// templates deep counts as used in the file that gave it.
    /// </summary>
    public readonly HashSet<JNode> Used = new();

    public void Add(string path, JNode grid)
    {
        if (!ByPath.TryGetValue(path, out var list)) ByPath[path] = list = new List<JNode>();
        list.Add(grid);
    }
}

internal sealed partial class SceneReader
{
    /// <summary>
    /// "grid" is accepted here although `Override` does nothing with it: `Placement` has already
    /// collected it for the expansion.
    /// </summary>
    static readonly ImmutableArray<string> s_overrideKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "grid"];
    static readonly ImmutableArray<string> s_gridKeys = ["columns", "rows", "spacing", "centered", "child"];

    /// <summary>
    /// Places a template: its objects are expanded afresh for this placement (with their own ids),
    /// grid sizes from the placing files are applied while expanding, then the placement's own keys
    /// and its overrides (by path inside the template; "." is the root) replace the template's values.
    /// </summary>
    ObjectEntry? Placement(JNode e, ObjectEntry parent, Scope scope, string? parentRel, GridOverrides outer, string suffix)
    {
        var where = parent.IsFileTop ? "" : parent.Path;
        var refNode = e["template"]!;
        if (refNode.Kind != JKind.String) { Problems.Add(refNode, where, "\"template\" needs \"@templates/Name\""); return null; }
        var file = TemplateFile(refNode.Text!, out var why);
        if (file == null) { Problems.Add(refNode, where, why); return null; }
        if (_placing.Contains(file))
        {
            // Starts at the first opening of the file: with scene, A and B open, placing A again
            // reads "A → B → A".
            var chain = string.Join(" → ", _placing.SkipWhile(f => f != file).Append(file).Select(f => Path.GetFileNameWithoutExtension(f)));
            Problems.Add(refNode, where, $"template {refNode.Text} places itself ({chain})");
            return null;
        }
        // The list also holds the file the load began with, so the sixteenth nested placement sees
        // a count of 16 and passes, and the seventeenth is refused.
        if (_placing.Count > MaxTemplateDepth)
        {
            var names = _placing.Append(file).Select(f => Path.GetFileNameWithoutExtension(f)).ToList();
            var chain = string.Join(" → ", names.Count <= 7 ? names : [.. names.Take(3), "…", .. names.TakeLast(3)]);
            Problems.Add(refNode, where, $"templates nest more than {MaxTemplateDepth} deep ({chain})");
            return null;
        }
        var tpl = ReadFile(file);
        if (tpl == null) return null;
        CheckKeys(e, s_placementKeys, where);

        var name = (e["name"]?.Kind == JKind.String ? e["name"]!.Text! : DefaultName(tpl)) + suffix;
        // A null `parentRel` means this placement is itself the root of the template being
        // expanded, so its path there is "".
        var rel = parentRel == null ? "" : Join(parentRel, name);
        var grids = new GridOverrides();
        var overrides = e["overrides"];
        if (overrides != null && overrides.Kind != JKind.Object) { Problems.Add(overrides, where, "\"overrides\" needs an object of paths inside the template"); overrides = null; }
        if (overrides != null)
            foreach (var p in overrides.Props!)
                if (p.Value.Kind == JKind.Object && p.Value["grid"] is { } g) grids.Add(NormalPath(p.Key), g);
        foreach (var (path, list) in outer.ByPath)
        {
            // Rewrites an outer path to start at this template. With `rel` "Hall/Door",
            // "Hall/Door/Shelf" becomes "Shelf" and "Hall/Door" becomes "", while "Hall/Doorway"
            // is passed over because the slash must follow.
            string? inner = rel.Length == 0 ? path : path == rel ? "" : path.StartsWith(rel + "/", StringComparison.Ordinal) ? path[(rel.Length + 1)..] : null;
            if (inner == null) continue;
            foreach (var g in list) grids.Add(inner, g);
        }

        var tplScope = new Scope(null, null);
        _placing.Add(file);
        var root = Entry(tpl, parent, tplScope, null, grids);
        // Popped before the placement's own "children" are expanded, so one of them may place the
        // same template again without counting as a cycle.
        _placing.RemoveAt(_placing.Count - 1);
        if (root == null) return null;
        // The root exists only now. That is early enough, as references are resolved in `Finish`,
        // after the expansion.
        tplScope.PathRoot = root;
        foreach (var g in grids.Used) outer.Used.Add(g);
        // Reports only sizes written in this placement's own overrides; those from outside are
        // left to the placement that gave them.
        foreach (var (path, list) in grids.ByPath)
            foreach (var g in list)
                if (!grids.Used.Contains(g) && overrides != null && overrides.Props!.Any(p => p.Value["grid"] == g))
                    Problems.Add(g, root.Path, $"overrides: \"{path}\" has no grid to resize");

        // Later faults on the root now point at the placement instead of the template file. What
        // follows uses the placing file's `scope`, so ids and references written here belong to
        // that file.
        root.Node = e;
        root.Name = name;
        ObjectKeys(e, root);
        Id(e, scope, root);
        Components(e["components"], root, scope);
        if (e["children"] is { } children)
        {
            if (children.Kind != JKind.Array) Problems.Add(children, root.Path, "\"children\" needs a list of objects");
            else
                foreach (var c in children.Items!)
                {
                    // These children are written in the placing file, so they take its `outer`
                    // sizes and the path `rel`, not the sizes meant for the template's inside.
                    var child = Entry(c, root, scope, rel, outer);
                    if (child != null) root.Children.Add(child);
                }
        }
        // Applied last, so an override of "." beats the same key on the placement itself, and
        // overrides can reach the components and children added above.
        if (overrides != null)
            foreach (var p in overrides.Props!) Override(p, root, scope);
        Bindings(e["bindings"], scope, root);
        return root;
    }

    /// <summary>
    /// Brings the spellings of a path to one form: "." gives "", and both "./Hall/Door" and
    /// "/Hall/Door/" give "Hall/Door".
    /// </summary>
    static string NormalPath(string key) => key is "." or "/" ? "" : key.Trim('/').Replace("./", "");

    /// <summary>
    /// A template whose root places another template and has no name takes the name of that inner
    /// one.
    /// </summary>
    string DefaultName(JNode tpl)
    {
        if (tpl.Kind != JKind.Object) return "Object";
        if (tpl["name"] is { Kind: JKind.String } n) return n.Text!;
        if (tpl["template"] is { Kind: JKind.String } t && TemplateFile(t.Text!, out _) is { } f && !_placing.Contains(f) && ReadFile(f) is { } inner)
            return DefaultName(inner);
        return "Object";
    }

    void Override(JProp p, ObjectEntry root, Scope scope)
    {
        var path = NormalPath(p.Key);
        var target = root.Find(path);
        if (target == null)
        {
            var last = path.Split('/')[^1];
            Problems.Add(p.Value, root.Path, $"overrides: no object \"{p.Key}\" in the template{Hint(last, AllPaths(root, ""), "\"")}");
            return;
        }
        if (p.Value.Kind != JKind.Object) { Problems.Add(p.Value, target.Path, "an override needs an object"); return; }
        if (p.Value["name"] is { } n && Str(n, target) is { } newName) target.Name = newName;
        ObjectKeys(p.Value, target);
        foreach (var k in p.Value.Props!)
        {
            if (s_overrideKeys.Contains(k.Key)) continue;
            // An upper-case first letter marks a component name. Anything else is taken for a
            // misspelt object key, so "positon" gets a hint from the object keys.
            if (k.Key.Length == 0 || !char.IsUpper(k.Key[0]))
            {
                Problems.Add(k.Value, target.Path, $"unknown key \"{k.Key}\" in an override{Hint(k.Key, s_overrideKeys, "\"")}");
                continue;
            }
            var comp = FindComponent(target, k.Key, out var why);
            if (comp == null) { Problems.Add(k.Value, target.Path, why); continue; }
            if (k.Value.Kind != JKind.Object) { Problems.Add(k.Value, target.Path, $"{k.Key}: an override needs an object of fields"); continue; }
            foreach (var f in k.Value.Props!)
            {
                if (f.Key == "enabled")
                {
                    if (f.Value.Kind is JKind.True or JKind.False) comp.Enabled = f.Value.Kind == JKind.True;
                    else Problems.Add(f.Value, target.Path, $"{comp.Type.Name}: \"enabled\" needs true or false");
                }
                else comp.SetField(new FieldEntry(f.Key, f.Value, scope));
            }
        }
    }

    /// <summary>The component an override names: "Type", or "Type[1]" for the second of that type.</summary>
    ComponentEntry? FindComponent(ObjectEntry o, string key, out string why)
    {
        why = "";
        var name = key;
        int index = 0;
        int bracket = key.IndexOf('[');
        // Only plain digits count as an index. "Light[-1]" fails to parse, so the whole key is
        // looked up as a type name with index 0.
        if (bracket > 0 && key.EndsWith(']') && int.TryParse(key[(bracket + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture, out index))
            name = key[..bracket];
        // Counts matches passed so far: for "Light[1]" the first Light moves it from 0 to 1 and
        // the second is returned. After a miss, a count above 0 means the type is there but the
        // index is too high.
        int seen = 0;
        foreach (var c in o.Components)
            if (c.Type.Name == name || c.Type.FullName?.Replace('+', '.') == name)
                if (seen++ == index) return c;
        var have = o.Components.Select(c => c.Type.Name).ToList();
        why = seen > 0
            ? $"there is only {seen} {name} here"
            : $"no component {name}{Hint(name, have)} here (it has: {(have.Count == 0 ? "none" : string.Join(", ", have))})";
        return null;
    }

    /// <summary>
    /// Yields bare names, depth first, which is why `Override` compares them with the last part of
    /// the path it could not find.
    /// </summary>
    static IEnumerable<string> AllPaths(ObjectEntry o, string prefix)
    {
        foreach (var c in o.Children)
        {
            yield return c.Name;
            foreach (var p in AllPaths(c, Join(prefix, c.Name))) yield return p;
        }
    }

    /// <summary>Repeats the grid's child columns × rows times, a cell per spacing step along X (columns) and Z (rows).</summary>
    void Grid(JNode g, ObjectEntry entry, Scope scope, string rel, GridOverrides grids)
    {
        if (g.Kind != JKind.Object) { Problems.Add(g, entry.Path, "\"grid\" needs an object"); return; }
        CheckKeys(g, s_gridKeys, entry.Path);
        var sources = new List<JNode> { g };
        if (grids.ByPath.TryGetValue(rel, out var more))
        {
            sources.AddRange(more);
            // Marked before the sizes are checked, so a faulty one is not reported a second time
            // as having no grid.
            foreach (var m in more) grids.Used.Add(m);
        }
        int columns = 1, rows = 1;
        var spacing = Vector2.One;
        bool centered = false;
        foreach (var s in sources)
        {
            if (s.Kind != JKind.Object) { Problems.Add(s, entry.Path, "\"grid\" needs an object"); return; }
            if (s != g)
            {
                CheckKeys(s, s_gridKeys, entry.Path);
                // "child" passes the key check so that it gets this clearer message.
                if (s["child"] is { } c) { Problems.Add(c, entry.Path, "an override can resize a grid, not replace its child"); return; }
            }
            // A bad count is reported and the earlier value stays, so checking goes on. Zero is
            // allowed and makes no cells.
            if (s["columns"] is { } cn && Count(cn, entry, "columns") is { } cv) columns = cv;
            if (s["rows"] is { } rn && Count(rn, entry, "rows") is { } rv) rows = rv;
            if (s["centered"] is { } ce)
            {
                if (ce.Kind is JKind.True or JKind.False) centered = ce.Kind == JKind.True;
                else Problems.Add(ce, entry.Path, "grid \"centered\" needs true or false");
            }
            if (s["spacing"] is { } sp)
            {
                var parts = sp.Kind == JKind.Number ? new[] { sp, sp } : sp.Kind == JKind.Array && sp.Items!.Count == 2 && sp.Items.All(i => i.Kind == JKind.Number) ? sp.Items.ToArray() : null;
                if (parts == null) Problems.Add(sp, entry.Path, "grid \"spacing\" needs a number or [x, z]");
                else if (Number(parts[0], entry, "grid \"spacing\"", MaxSpacing) is { } sx && Number(parts[1], entry, "grid \"spacing\"", MaxSpacing) is { } sz)
                    spacing = new Vector2(sx, sz);
            }
        }
        var childNode = g["child"];
        if (childNode == null) { Problems.Add(g, entry.Path, "a grid needs a \"child\" to repeat"); return; }
        // Multiplied as long because an int product can wrap: 65536 × 65536 would come out as 0
        // and pass the limit.
        if ((long)columns * rows > MaxGridCells) { Problems.Add(g, entry.Path, $"a grid of {columns} × {rows} is more than {MaxGridCells} cells"); return; }
        // Half the grid's extent, with `spacing.Y` serving as the Z step. Three columns spaced 2
        // apart give an offset of 2, so the cells stand at X -2, 0 and 2.
        var offset = centered ? new Vector3((columns - 1) * spacing.X / 2, 0, (rows - 1) * spacing.Y / 2) : Vector3.Zero;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // Each cell has its own ids, so a cell's references find their own cell's objects first.
                var cell = Entry(childNode, entry, new Scope(scope, null), rel, grids, $"_{c}_{r}");
                // `Entry` has reported the fault already; going on would repeat it for each
                // remaining cell.
                if (cell == null) return;
                // Added to the child's own position, which so shifts each cell alike. The name
                // suffix is part of the cell's path, so an outer file can size a grid inside one
                // cell, such as "Rack/Shelf_2_0" for column 2, row 0.
                cell.Position += new Vector3(c * spacing.X, 0, r * spacing.Y) - offset;
                entry.Children.Add(cell);
            }
    }

    /// <summary>
    /// `NumberStyles.None` takes digits only, so "-1", "2.0" and "1e3" are refused, as is a number
    /// too big for an int.
    /// </summary>
    int? Count(JNode n, ObjectEntry entry, string what)
    {
        if (n.Kind == JKind.Number && int.TryParse(n.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
        Problems.Add(n, entry.Path, $"grid \"{what}\" needs a whole number of 0 or more, not {n.Describe()}");
        return null;
    }
}
