/*
 * Checks JSON values against the type of the member they are written for and returns each as a
 * Val, which the build step turns into the live value. Read picks the rule by type and calls
 * itself for nullable, list and plain-data types, so nested values meet the same checks as outer
 * ones. References go to Reference, which handles templates itself and leaves the rest to Resolve,
 * to find the entry, and Typed, to fit it to the wanted type. A fault comes back as null plus a
 * ValueError, whose text gains a location at each level of nesting.
 */
using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Data;

/// <summary>A fault in a value: where it was written and what is wrong. <see cref="Text"/> starts with
/// the location inside the value ("[2].template: …") or with ": " when the fault is the value itself.</summary>
internal readonly record struct ValueError(JNode At, string Text);

/// <summary>
/// Turns written values into checked values of a member's declared type. References are looked up
/// among the objects of the file; template references load (and check) the template file.
/// </summary>
internal sealed class ValueReader(Func<string, JNode, (Plan? Plan, string Error)> templates, Layers layers, Assets assets, Problems problems)
{
    /// <summary>
    /// Fixes "." as the decimal point, so a file reads the same on a machine whose own culture
    /// writes "0,5".
    /// </summary>
    static CultureInfo Inv => CultureInfo.InvariantCulture;

    /// <summary>
    /// A null result means a fault, with error filled in. A null written in the file is a success
    /// and comes back as a ConstVal holding null, so callers must test the Val and not its value.
    /// </summary>
    public Val? Read(JNode n, Type t, Scope scope, ObjectEntry owner, out ValueError error)
    {
        error = default;
        if (Nullable.GetUnderlyingType(t) is { } underlying)
            return n.Kind == JKind.Null ? new ConstVal(null) : Read(n, underlying, scope, owner, out error);
        string? bad = null;
        object? c;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Boolean:
                if (n.Kind is JKind.True or JKind.False) return new ConstVal(n.Kind == JKind.True);
                bad = "needs true or false";
                break;
            // The type code of an enumeration is that of its underlying integer, so without the
            // guard "Red" would be refused here as not a whole number. With it, enumerations leave
            // the switch unmatched and reach the IsEnum branch.
            case TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16 or TypeCode.Byte or TypeCode.UInt32 or TypeCode.UInt16 or TypeCode.UInt64 or TypeCode.SByte when !t.IsEnum:
                // Going through decimal keeps all digits of a 64-bit integer, which a double would
                // round, and takes "1e3" and "2.0" as whole while 2.5 is refused. ChangeType then
                // checks the range: 300 for a byte overflows and is reported as out of range.
                if (n.Kind == JKind.Number && decimal.TryParse(n.Text, NumberStyles.Float, Inv, out var dec) && decimal.Truncate(dec) == dec)
                {
                    try { return new ConstVal(Convert.ChangeType(dec, t, Inv)); }
                    catch (OverflowException) { bad = $"{n.Text} is out of range for {Describe(t)}"; break; }
                }
                bad = "needs a whole number";
                break;
            case TypeCode.Single or TypeCode.Double:
                // The cast to object further down keeps a float boxed as a float; otherwise the
                // conditional would widen both results to double, and the member would be handed
                // the wrong type.
                if (n.Kind == JKind.Number && double.TryParse(n.Text, NumberStyles.Float, Inv, out var d))
                {
                    // Too big for the type ("1e39" for a float) would be infinity, and spread from there.
                    if (t == typeof(float) ? float.IsFinite((float)d) : double.IsFinite(d))
                        return new ConstVal(t == typeof(float) ? (object)(float)d : d);
                    bad = $"{n.Text} is out of range for {Describe(t)}";
                    break;
                }
                bad = "needs a number";
                break;
            case TypeCode.String:
                if (n.Kind == JKind.String) return new ConstVal(n.Text);
                if (n.Kind == JKind.Null) return new ConstVal(null);
                bad = "needs a string";
                break;
        }
        // Still null when no case matched the type, which then goes on to the tests below.
        if (bad != null) return Fail(n, bad, out error);

        if (t.IsEnum)
        {
            if (n.Kind != JKind.String) return Fail(n, $"needs one of {string.Join(", ", Enum.GetNames(t))}", out error);
            return EnumValue(t, n.Text!, out c, out var why) ? new ConstVal(c) : Fail(n, why, out error);
        }
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion))
        {
            // A rotation is written as three Euler angles, so a Quaternion counts 3 numbers here
            // although it holds four.
            int count = t == typeof(Vector2) ? 2 : t == typeof(Vector4) ? 4 : 3;
            if (!Numbers(n, count, count, out var f))
                return Fail(n, t == typeof(Quaternion) ? "needs Euler angles in degrees [x, y, z]" : $"needs {count} numbers", out error);
            // Numbers lets an infinity through, as parsing "1e39" to a float yields one, so the
            // range is checked here and gets its own message.
            if (!f.All(float.IsFinite))
                return Fail(n, "has a number out of range for a float", out error);
            return new ConstVal(count switch
            {
                2 => new Vector2(f[0], f[1]),
                4 => new Vector4(f[0], f[1], f[2], f[3]),
                _ => t == typeof(Quaternion) ? Euler.ToQuaternion(f[0], f[1], f[2]) : new Vector3(f[0], f[1], f[2]),
            });
        }
        if (t == typeof(Color))
        {
            if (n.Kind == JKind.String && Color.TryParseHex(n.Text!, out var col)) return new ConstVal(col);
            // The 0 to 1 test also turns away infinities. Alpha defaults to 1, so [1, 0.5, 0] is
            // opaque.
            if (Numbers(n, 3, 4, out var f) && f.All(x => x is >= 0 and <= 1))
                return new ConstVal(new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1));
            return Fail(n, "needs a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1", out error);
        }
        if (t == typeof(LayerMask))
        {
            if (n.Kind != JKind.Array) return Fail(n, "needs a list of layer names", out error);
            // Each name sets one bit: layers 0 and 3 give binary 1001, which is 9. A name written
            // twice changes nothing, and an empty list gives an empty mask. The shift relies on
            // layer numbers from 0 to 31, since a uint shift wraps at 32.
            uint mask = 0;
            foreach (var item in n.Items!)
            {
                int layer = item.Kind == JKind.String ? layers.NameToLayer(item.Text!) : -1;
                // The fault points at the list item and not at the whole list. A non-string item
                // takes the same way out through the -1 above.
                if (layer < 0) return Fail(item, $"unknown layer {item.Describe()}{Hint(item.Text ?? "", layers.Names, "\"")}", out error);
                mask |= 1u << layer;
            }
            return new ConstVal(new LayerMask(mask));
        }
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            return ReadList(n, t, scope, owner, out error);
        if (IsReference(t))
        {
            if (n.Kind == JKind.Null) return new ConstVal(null);
            if (n.Kind != JKind.String) return Fail(n, "needs a reference: \"#id\", \"/path\", \"./path\" or \"@templates/Name\"", out error);
            var v = Reference(n, n.Text!, t, scope, owner, out var why);
            return v ?? Fail(n, why, out error);
        }
        if (typeof(IAsset).IsAssignableFrom(t))
        {
            if (n.Kind == JKind.Null) return new ConstVal(null);
            if (n.Kind != JKind.String) return Fail(n, $"needs the name of a {t.Name}", out error);
            if (!assets.CanResolve(t)) return Fail(n, $"{t.Name} assets cannot be named in files here (no resolver)", out error);
            var asset = assets.Get(t, n.Text!);
            if (asset != null) return new ConstVal(asset);
            // Get gives null both for an unknown name and for an asset that was refused; Refusal
            // tells the two apart, so the message can carry the reason.
            return Fail(n, assets.Refusal(t, n.Text!) is { } refused
                ? $"{t.Name} \"{n.Text}\" was refused ({refused})"
                : $"no {t.Name} named \"{n.Text}\"", out error);
        }
        if (IsPlainData(t))
        {
            // A class member may be null, but a struct has no null and falls to the next test.
            if (n.Kind == JKind.Null && !t.IsValueType) return new ConstVal(null);
            if (n.Kind != JKind.Object) return Fail(n, $"needs an object with the fields of {t.Name}", out error);
            var members = DataMembers.Of(t);
            var values = new List<(DataMember, Val)>();
            // Members the file leaves out are not added, so they keep what the type's constructor
            // gave them when DataVal builds the instance.
            foreach (var p in n.Props!)
            {
                if (!Member(members, p.Key, t, out var m, out var why))
                    return Fail(p.Value, why, out error, "." + p.Key);
                var v = Read(p.Value, m!.Type, scope, owner, out var inner);
                // The inner text starts with its own location or with ": ", so putting the name in
                // front builds the path from the inside out: ": needs a number" becomes ".speed:
                // needs a number", and an enclosing list makes it "[2].speed: needs a number".
                if (v == null) { error = inner with { Text = "." + p.Key + inner.Text }; return null; }
                // Bounds are checked on the converted value. The first two characters of the
                // returned text are cut off because Fail writes its own ": " after the location,
                // so OutOfBounds must keep a two-character lead.
                if (m.OutOfBounds(v) is { } outside) return Fail(p.Value, outside[2..], out error, "." + p.Key);
                values.Add((m, v));
            }
            return new DataVal(t, values.ToArray());
        }
        return Fail(n, $"fields of type {Describe(t)} cannot be set from files", out error);
    }

    Val? ReadList(JNode n, Type t, Scope scope, ObjectEntry owner, out ValueError error)
    {
        error = default;
        var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        Val[] items;
        // The element test comes first, so "*" written for a list of strings is no wildcard and is
        // refused as not being a list.
        if (n.Kind == JKind.String && IsReference(element) && (n.Text == "*" || n.Text!.EndsWith("/*", StringComparison.Ordinal)))
        {
            var list = ChildrenOf(n, n.Text!, element, scope, owner, out var why);
            if (list == null) return Fail(n, why, out error);
            items = list.ToArray();
        }
        else if (n.Kind == JKind.Array)
        {
            items = new Val[n.Items!.Count];
            for (int i = 0; i < items.Length; i++)
            {
                var v = Read(n.Items[i], element, scope, owner, out var inner);
                if (v == null) { error = inner with { Text = $"[{i}]{inner.Text}" }; return null; }
                items[i] = v;
            }
        }
        else if (n.Kind == JKind.Null) return new ConstVal(null);
        else return Fail(n, IsReference(element) ? "needs a list, or \"path/*\" for the children of an object" : "needs a list", out error);
        // An array is created from its element type, a list from the closed List type itself, so
        // the two need different recipes.
        return t.IsArray ? new ArrayVal(element, items) : new ListVal(t, items);
    }

    /// <summary>The member of a data type a file names, or why it cannot be set.</summary>
    public bool Member(Dictionary<string, DataMember> members, string name, Type owner, out DataMember? member, out string why)
    {
        why = "";
        if (!members.TryGetValue(name, out member))
        {
            // Members that carry a refusal are left out of the hint, so it does not suggest a name
            // that would be turned down next.
            why = $"{owner.Name} has no field \"{name}\"{Hint(name, members.Where(m => m.Value.Refusal == null).Select(m => m.Key), "\"")}";
            return false;
        }
        if (member.Refusal != null) { why = member.Refusal; return false; }
        return true;
    }

    // ---- references ----

    /// <summary>
    /// Objects, transforms and components are written as references; so is an interface of the
    /// game's own (not one of .NET's), which takes the first component that implements it, so a lower
    /// layer can point at a higher layer's component through an interface it declares.
    /// </summary>
    public static bool IsReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
        || (t.IsInterface && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    /// <summary>
    /// A null result comes with the reason in why, which Read turns into a ValueError at the node.
    /// </summary>
    Val? Reference(JNode n, string text, Type t, Scope scope, ObjectEntry owner, out string why)
    {
        if (text.StartsWith('@'))
        {
            var (plan, error) = templates(text, n);
            why = error;
            if (plan == null) return null;
            // An object or transform needs no check, as a template root can supply both. For a
            // component the root alone is searched, matching what TemplateRefVal does at build
            // time. An incomplete plan skips the check, so it is not blamed for lacking a
            // component.
            if (t != typeof(SceneObject) && t != typeof(Transform) && !plan.Incomplete && !plan.Top.Components.Any(c => t.IsAssignableFrom(c.Type)))
            {
                why = $"the root of template {text} has no {t.Name}";
                return null;
            }
            return new TemplateRefVal(plan, t);
        }
        if (!Resolve(text, scope, owner, out var obj, out var comp, out why)) return null;
        return Typed(text, obj, comp, t, out why);
    }

    /// <summary>
    /// Needs at least one of obj and comp. When an object or transform is wanted, a reference to a
    /// component stands for the object that owns it.
    /// </summary>
    static Val? Typed(string text, ObjectEntry? obj, ComponentEntry? comp, Type t, out string why)
    {
        why = "";
        if (t == typeof(SceneObject) || t == typeof(Transform)) return new ObjectRefVal(obj ?? comp!.Owner, t == typeof(Transform));
        if (comp != null)
        {
            // A component named by its id must itself fit the type; the others on its object are
            // not tried.
            if (t.IsAssignableFrom(comp.Type)) return new ComponentRefVal(comp);
            why = $"{text} is a {comp.Type.Name}, not a {t.Name}";
            return null;
        }
        // The order of Components decides when several fit: the first one wins.
        foreach (var c in obj!.Components)
            if (t.IsAssignableFrom(c.Type)) return new ComponentRefVal(c);
        why = $"{obj.Path} has no {t.Name}";
        return null;
    }

    List<Val>? ChildrenOf(JNode n, string text, Type element, Scope scope, ObjectEntry owner, out string why)
    {
        var prefix = text.Length > 2 ? text[..^2] : ".";
        if (!Resolve(prefix, scope, owner, out var obj, out var comp, out why)) return null;
        var parent = obj ?? comp!.Owner;
        var list = new List<Val>();
        foreach (var child in parent.Children)
        {
            // A child without the wanted component is passed over and is no fault, so the list can
            // be shorter than the children, or empty. Grandchildren are not searched.
            var v = Typed(child.Path, child, null, element, out _);
            if (v != null) list.Add(v);
        }
        return list;
    }

    /// <summary>
    /// Finds what a reference names: "#id" (an object or component given an id in the file), "#id/Child",
    /// "/Top/Child" (from the file's top: the scene's objects, or the template's root), "./Child" or "../Other"
    /// (from the object that holds the value).
    /// </summary>
    public bool Resolve(string text, Scope scope, ObjectEntry owner, out ObjectEntry? obj, out ComponentEntry? comp, out string why)
    {
        obj = null;
        comp = null;
        why = "";
        string rest;
        if (text.StartsWith('#'))
        {
            // "#door/Handle" splits into the id "door" and the rest "Handle", which the loop below
            // walks.
            int slash = text.IndexOf('/');
            var id = slash < 0 ? text[1..] : text[1..slash];
            if (!scope.TryGet(id, out obj, out comp))
            {
                why = $"no id \"{id}\" in this file{Hint(id, scope.AllIds(), "\"", "#")}";
                return false;
            }
            // Without a path the result may be a component. With one, the walk starts from the
            // component's owner and comp is cleared, so the result is an object.
            if (slash < 0) return true;
            obj ??= comp!.Owner;
            comp = null;
            rest = text[(slash + 1)..];
        }
        else if (text.StartsWith('/'))
        {
            obj = scope.PathRoot;
            rest = text[1..];
        }
        else if (text == "." || text == ".." || text.StartsWith("./") || text.StartsWith("../"))
        {
            obj = owner;
            rest = text;
        }
        else
        {
            why = $"\"{text}\" is not a reference: write \"#id\", \"/path\", \"./path\" or \"@templates/Name\"";
            return false;
        }
        // Empty parts are dropped, so "/A//B/" reads as "/A/B". From the holder, "../Door/Handle"
        // goes to the parent, then to its child Door, then to Handle.
        foreach (var part in rest.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                // Climbing onto the file's top is allowed, so that "../Other" works between top
                // objects; climbing past it is not.
                if (obj!.Parent == null || obj.IsFileTop) { why = $"\"{text}\" goes above the top of the file"; return false; }
                obj = obj.Parent;
                continue;
            }
            var next = obj!.Child(part);
            if (next == null)
            {
                var where = obj.IsFileTop ? "the file's top" : obj.Path;
                why = $"\"{text}\": {where} has no child \"{part}\"{Hint(part, obj.Children.Select(c => c.Name), "\"")}";
                return false;
            }
            obj = next;
        }
        // The walk may pass through the top but not end there: "/" alone has no parts, stays on
        // the path root and is refused when that is the file's top.
        if (obj!.IsFileTop) { why = $"\"{text}\" names the scene, not an object"; return false; }
        return true;
    }

    // ---- helpers ----

    static Val? Fail(JNode at, string message, out ValueError error, string location = "")
    {
        // With no location the text starts with ": ", the form the enclosing levels rely on when
        // they add theirs in front.
        error = new ValueError(at, location + ": " + message);
        return null;
    }

    /// <summary>
    /// Checks kind, count and number syntax, with min and max inclusive. After a false result the
    /// array may be partly filled and must not be used.
    /// </summary>
    static bool Numbers(JNode n, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        if (n.Kind != JKind.Array || n.Items!.Count < min || n.Items.Count > max) return false;
        values = new float[n.Items.Count];
        for (int i = 0; i < values.Length; i++)
        {
            var item = n.Items[i];
            if (item.Kind != JKind.Number || !float.TryParse(item.Text, NumberStyles.Float, Inv, out values[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Names must match in case. Checking each part before parsing keeps out numbers such as "3",
    /// which Enum.Parse would accept, and empty parts, as in "A,".
    /// </summary>
    public bool EnumValue(Type t, string text, out object? value, out string why)
    {
        value = null;
        why = "";
        var names = Enum.GetNames(t);
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        foreach (var p in parts)
            if (!names.Contains(p))
            {
                why = $"{t.Name} has no value \"{p}\"{Hint(p, names, "\"")}";
                return false;
            }
        // Enum.Parse would combine a comma list for any enumeration: names worth 1 and 2 would
        // give 3. That has a meaning for flags, so other types are held to one name.
        if (parts.Length > 1 && !t.IsDefined(typeof(FlagsAttribute), false))
        {
            why = $"{t.Name} takes one value, not \"{text}\"";
            return false;
        }
        value = Enum.Parse(t, text);
        return true;
    }

    /// <summary>A nearest-name hint while the load still lists its faults (see <see cref="Problems.MaxHinted"/>).</summary>
    string Hint(string given, IEnumerable<string> candidates, string quote = "", string prefix = "") =>
        !problems.Hinting ? "" : Suggest.Hint(given, candidates, quote, prefix);

    /// <summary>
    /// Accepts structs, and classes with a parameterless constructor of any visibility, because
    /// DataVal creates the instance through that constructor. Collections, delegates, signals and
    /// types in System namespaces are kept out.
    /// </summary>
    static bool IsPlainData(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsPointer && !typeof(Delegate).IsAssignableFrom(t)
        && (t.IsValueType || t.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) != null)
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) && t.Namespace?.StartsWith("System") != true
        && !DataMembers.IsSignal(t);

    /// <summary>
    /// Gives the C# keyword for three common types and the .NET name for the others, such as
    /// "Byte".
    /// </summary>
    public static string Describe(Type t) => t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(long) ? "long" : t.Name;
}
