using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Plantas.Tests.Shared;

/// <summary>
/// Finds process-wide state in an assembly: static fields that are not readonly, and readonly
/// ones whose value can still change (a list, an array, an object with a settable field). State
/// belongs to an engine (<c>EngineStatic</c>, or an object the engine holds), so two engines in
/// one process never see each other's values. Shared by the platform's and the game's tests.
/// </summary>
public static class StaticState
{
    /// <summary>
    /// One line per offending field ("Namespace.Type.field: why"); empty when the assembly holds
    /// no mutable static state. <paramref name="allowed"/> names fields ("Namespace.Type.field")
    /// that may stay, such as the thread's current engine, a type ("Namespace.Type") all of whose
    /// static fields may, or a field type ("Namespace.Type`2") that may be held, such as a cache of
    /// facts about types.
    /// </summary>
    public static List<string> Find(Assembly assembly, params string[] allowed)
    {
        var problems = new List<string>();
        foreach (var type in Types(assembly))
        {
            if (IsGenerated(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                var name = $"{type.FullName}.{Display(f)}";
                if (allowed.Contains(name) || allowed.Contains(type.FullName) || allowed.Contains(Definition(f.FieldType).FullName)) continue;
                if (!f.IsInitOnly) { problems.Add($"{name}: a static field that is not readonly"); continue; }
                if (type.ContainsGenericParameters) continue;
                var why = Mutable(f.GetValue(null), new HashSet<object>(ReferenceEqualityComparer.Instance), 0);
                if (why != null) problems.Add($"{name}: readonly, but its value {why}");
            }
        }
        return problems;
    }

    static Type Definition(Type t) => t.IsGenericType ? t.GetGenericTypeDefinition() : t;

    static IEnumerable<Type> Types(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    // Lambda caches and the like: the compiler's, not state anyone wrote.
    static bool IsGenerated(Type t)
    {
        for (var d = t; d != null; d = d.DeclaringType)
            if (d.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    static string Display(FieldInfo f)
    {
        var n = f.Name;
        return n.StartsWith('<') && n.Contains(">k__BackingField") ? n[1..n.IndexOf('>')] : n;
    }

    /// <summary>Why the value can change, or null when it cannot.</summary>
    static string? Mutable(object? value, HashSet<object> seen, int depth)
    {
        if (value == null) return null;
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || value is string or decimal or Type or Delegate) return null;
        if (!t.IsValueType && !seen.Add(value)) return null;
        if (depth > 8) return $"nests a {t.Name} too deeply to check";
        if (value is Array array)
            return array.Length == 0 ? null : $"is an array ({t.Name}), whose items can be replaced";
        var ns = t.Namespace ?? "";
        if (ns is "System.Collections.Immutable" or "System.Collections.Frozen")
        {
            foreach (var item in (IEnumerable)value)
                if (Mutable(item, seen, depth + 1) is { } why) return $"holds an item that {why}";
            return null;
        }
        for (var b = t; b != null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A struct read from a readonly field is a copy: only what its fields point to can change.
                if (!t.IsValueType && !f.IsInitOnly) return $"is a {t.Name} with the settable field {Display(f)}";
                if (Mutable(f.GetValue(value), seen, depth + 1) is { } why) return $"is a {t.Name} whose {Display(f)} {why}";
            }
        return null;
    }
}
