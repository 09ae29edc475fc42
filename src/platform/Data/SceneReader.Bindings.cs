/*
 * Checks the entries of "bindings" lists and turns each good one into a `BindingEntry` on the
 * object that owns the event's component. `Bindings` only queues entries; `Finish` drains the
 * queue once the file's objects are indexed and their fields checked, and passes each entry to
 * `Binding`. That resolves the "from" side, finds the event there, then resolves "to" and finds an
 * operation that can take the event's value or the "arg" constant. The first fault in an entry
 * goes to `Problems` and ends its check. The static caches of operations and plans are shared by
 * the readers of a process.
 */
using System.Collections.Immutable;
using System.Reflection;
using Plantas.Platform.Core;

namespace Plantas.Platform.Data;

internal sealed partial class SceneReader
{
    static readonly ImmutableArray<string> s_bindingKeys = ["from", "event", "to", "call", "arg"];

    /// <summary>
    /// Queues without resolving, because a binding may name an object that stands later in the file
    /// and has not been expanded yet. The scope and owner are kept with the node, since references
    /// are resolved from the place where the binding was written.
    /// </summary>
    void Bindings(JNode? list, Scope scope, ObjectEntry owner)
    {
        if (list == null) return;
        if (list.Kind != JKind.Array) { Problems.Add(list, owner.IsFileTop ? "" : owner.Path, "\"bindings\" needs a list"); return; }
        foreach (var b in list.Items!) _bindings.Add(new PendingBinding(b, scope, owner));
    }

    /// <summary>
    /// Checks one binding: "from" names an object or component (default: the object holding the list),
    /// "event" a Signal member of one of its components ("Type.Member" when several have it), "to" and
    /// "call" likewise a public operation, and "arg" the constant it is called with.
    /// </summary>
    void Binding(PendingBinding p)
    {
        var n = p.Node;
        var where = p.Owner.IsFileTop ? "" : p.Owner.Path;
        if (n.Kind != JKind.Object) { Problems.Add(n, where, "a binding is an object with \"event\" and \"call\""); return; }
        CheckKeys(n, s_bindingKeys, where);
        // From here `where` is the path of the resolved source object, so the event faults below
        // name that object and not the owner of the list.
        var source = Side(n, "from", p, out where);
        if (source == null) return;
        if (n["event"] is not { Kind: JKind.String } ev) { Problems.Add(n, where, "a binding needs \"event\": the name of a Signal, such as \"OnClick\""); return; }
        var (srcComp, signal) = FindEvent(source.Value, ev.Text!, out var why);
        if (srcComp == null) { Problems.Add(ev, where, why); return; }

        var target = Side(n, "to", p, out var targetWhere);
        if (target == null) return;
        if (n["call"] is not { Kind: JKind.String } call) { Problems.Add(n, targetWhere, "a binding needs \"call\": the name of a public operation"); return; }
        // A generic signal's first type argument is the type of the value it passes; null means
        // the event has no value to give, so only a constant can fill a parameter.
        var eventArg = signal!.Type.IsGenericType ? signal.Type.GetGenericArguments()[0] : null;
        var argNode = n["arg"];
        var found = FindOperation(target.Value, call.Text!, eventArg, argNode, p, out why);
        // The fault is placed on the "arg" node only when the message mentions "arg" in quotes, so
        // rewording the messages in `FindOperation` can move the reported position.
        if (found == null) { Problems.Add(argNode != null && why.Contains("\"arg\"") ? argNode : call, targetWhere, why); return; }
        var (tgtComp, method, arg) = found.Value;
        var plan = Plan(signal, method, arg != null, $"{srcComp.Type.Name}.{signal.Name} → {tgtComp.Type.Name}.{method.Name}");
        (srcComp.Owner.Bindings ??= new List<BindingEntry>()).Add(new BindingEntry(srcComp, tgtComp, arg, plan));
    }

    (ObjectEntry? Obj, ComponentEntry? Comp)? Side(JNode n, string key, PendingBinding p, out string where)
    {
        where = p.Owner.IsFileTop ? "" : p.Owner.Path;
        // With the key absent, the reference is to the object that holds the list. The top of a
        // scene is no such object, which is why the failure below gets its own message there.
        var text = ".";
        if (n[key] is { } node)
        {
            if (node.Kind != JKind.String) { Problems.Add(node, where, $"\"{key}\" needs a reference such as \"#id\" or \"/path\""); return null; }
            text = node.Text!;
        }
        if (!_values.Resolve(text, p.Scope, p.Owner, out var obj, out var comp, out var why))
        {
            Problems.Add(n[key] ?? n, where, $"binding \"{key}\": {(p.Owner.IsFileTop && n[key] == null ? $"a binding at the top of a scene needs \"{key}\"" : why)}");
            return null;
        }
        where = (obj ?? comp!.Owner).Path;
        return (obj, comp);
    }

    /// <summary>
    /// A side that names a component offers only that one, otherwise the object's components are
    /// offered; the type name filters both. Nested types are matched with dots, so "N.Outer+Inner"
    /// is written "N.Outer.Inner".
    /// </summary>
    static IEnumerable<ComponentEntry> Candidates((ObjectEntry? Obj, ComponentEntry? Comp) side, string? typeName) =>
        (side.Comp != null ? new[] { side.Comp } : side.Obj!.Components.AsEnumerable())
            .Where(c => typeName == null || c.Type.Name == typeName || c.Type.FullName?.Replace('+', '.') == typeName);

    /// <summary>
    /// Cuts at the last dot so the type part may hold a namespace: "Game.Door.OnOpen" gives
    /// ("Game.Door", "OnOpen"). A leading dot does not count as a separator, so ".OnOpen" stays
    /// whole.
    /// </summary>
    static (string? Type, string Member) Split(string text)
    {
        int dot = text.LastIndexOf('.');
        return dot > 0 ? (text[..dot], text[(dot + 1)..]) : (null, text);
    }

    (ComponentEntry?, DataMember?) FindEvent((ObjectEntry? Obj, ComponentEntry? Comp) side, string text, out string why)
    {
        why = "";
        var (typeName, name) = Split(text);
        var hits = new List<(ComponentEntry, DataMember)>();
        var all = new List<string>();
        foreach (var c in Candidates(side, typeName))
            foreach (var m in DataMembers.Of(c.Type).Values)
            {
                if (!DataMembers.IsSignal(m.Type)) continue;
                // Collected whatever the name, so that a miss can suggest the nearest event.
                all.Add(m.Name);
                if (m.Name == name) hits.Add((c, m));
            }
        var owner = side.Comp?.Owner ?? side.Obj!;
        if (hits.Count == 1) return hits[0];
        if (hits.Count > 1)
            why = $"several components of {owner.Path} have the event {name} ({string.Join(", ", hits.Select(h => h.Item1.Type.Name))}): write \"Type.{name}\"";
        else
            why = $"no event \"{text}\" on {owner.Path}{Hint(name, all, "\"")}" + (all.Count == 0 ? " (its components have no events)" : "");
        return (null, null);
    }

    (ComponentEntry, MethodInfo, Val?)? FindOperation((ObjectEntry? Obj, ComponentEntry? Comp) side, string text, Type? eventArg, JNode? argNode, PendingBinding p, out string why)
    {
        why = "";
        var (typeName, name) = Split(text);
        var owner = side.Comp?.Owner ?? side.Obj!;
        var names = new List<string>();
        // Operations with the right name but the wrong parameters. They do not end the search, as
        // another overload or component may fit; the first one is reported if nothing does.
        var misfits = new List<string>();
        var fits = new List<(ComponentEntry, MethodInfo, Val?)>();
        foreach (var c in Candidates(side, typeName))
        {
            foreach (var m in Operations(c.Type))
            {
                names.Add(m.Name);
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) { misfits.Add($"{c.Type.Name}.{name} takes {ps.Length} arguments; a binding passes at most one"); continue; }
                if (argNode != null)
                {
                    if (ps.Length == 0) { misfits.Add($"{c.Type.Name}.{name} takes no argument: remove \"arg\""); continue; }
                    // References inside "arg" are read from the binding's own scope and owner, not
                    // from the target's.
                    var v = _values.Read(argNode, ps[0].ParameterType, p.Scope, p.Owner, out var err);
                    if (v == null) { misfits.Add($"{c.Type.Name}.{name} takes {ValueReader.Describe(ps[0].ParameterType)}: \"arg\"{err.Text}"); continue; }
                    fits.Add((c, m, v));
                }
                else if (ps.Length == 0) fits.Add((c, m, null));
                else if (eventArg != null && Passes(eventArg, ps[0].ParameterType)) fits.Add((c, m, null));
                else misfits.Add($"{c.Type.Name}.{name} takes {ValueReader.Describe(ps[0].ParameterType)}: give it with \"arg\"");
            }
        }
        // With an event value to pass, an operation that takes it beats one that takes nothing.
        if (fits.Count > 1 && eventArg != null && argNode == null && fits.Any(f => f.Item2.GetParameters().Length == 1))
            fits.RemoveAll(f => f.Item2.GetParameters().Length == 0);
        // Counts components, not methods, so fitting overloads on one component are no ambiguity
        // and the first in reflection order is taken. The preference above works across components
        // too: for an event with an int, `A.Open()` drops out beside `B.Open(int)`, which leaves B
        // alone.
        var distinct = fits.Select(f => f.Item1).Distinct().ToList();
        if (distinct.Count == 1) return fits[0];
        if (distinct.Count > 1)
            why = $"several components of {owner.Path} have the operation {name} ({string.Join(", ", distinct.Select(c => c.Type.Name))}): write \"Type.{name}\"";
        else if (misfits.Count > 0) why = misfits[0];
        else why = $"no public operation \"{text}\" on {owner.Path}{Hint(name, names.Distinct(), "\"")}";
        return null;
    }

    /// <summary>
    /// A value type must match exactly: `IsAssignableFrom` would accept an int for an object
    /// parameter, though that needs boxing. Reference types may widen, such as string to object.
    /// </summary>
    static bool Passes(Type eventArg, Type parameter) =>
        parameter == eventArg || (!eventArg.IsValueType && parameter.IsAssignableFrom(eventArg));

    /// <summary>The operations a binding may call: the public methods a component type adds to Component.</summary>
    static readonly ProcessCache<Type, MethodInfo[]> s_operations = new(t =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(object)
                && !m.GetParameters().Any(p => p.ParameterType.IsByRef))
            .ToArray());

    /// <summary>Plans hold no per-object state, so one serves every binding of the same shape.</summary>
    static readonly ProcessCache<(MemberInfo Signal, Type SignalType, MethodInfo Method, bool Constant, string Label), BindingPlan> s_plans =
        new(k => new BindingPlan(k.Signal, k.SignalType, k.Method, k.Constant, k.Label));

    static MethodInfo[] Operations(Type t) => s_operations[t];

    /// <summary>
    /// The label is part of the key, so bindings share a plan only if their component type names
    /// agree as well as the signal, the method and the use of a constant.
    /// </summary>
    static BindingPlan Plan(DataMember signal, MethodInfo method, bool constant, string label) =>
        s_plans[(signal.Info, signal.Type, method, constant, label)];
}
