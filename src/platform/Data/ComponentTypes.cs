using System.Reflection;
using Plantas.Platform.Core;

namespace Plantas.Platform.Data;

/// <summary>Component classes by the name a file gives: the class name, or the full name when two share one.</summary>
public sealed class ComponentTypes
{
    readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    // Looking through every type of the assemblies is a good part of configuring a game: once per
    // process for each set of assemblies, by whichever thread asks first (start-up asks early, on a worker).
    static readonly ProcessCache<Assembly[], Lazy<ComponentTypes>> s_bySet =
        new(set => new Lazy<ComponentTypes>(() => new ComponentTypes(set)), new SetComparer());

    /// <summary>The component types of <paramref name="assemblies"/>, worked out once per process.</summary>
    public static ComponentTypes Of(IEnumerable<Assembly> assemblies) => s_bySet[assemblies.Distinct().ToArray()].Value;

    sealed class SetComparer : IEqualityComparer<Assembly[]>
    {
        public bool Equals(Assembly[]? a, Assembly[]? b) => a.AsSpan().SequenceEqual(b);

        public int GetHashCode(Assembly[] set)
        {
            var h = new HashCode();
            foreach (var a in set) h.Add(a);
            return h.ToHashCode();
        }
    }

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies.Distinct())
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
                if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
                if (!_byName.TryGetValue(t.Name, out var list)) _byName[t.Name] = list = new List<Type>();
                list.Add(t);
                _byFullName[t.FullName!.Replace('+', '.')] = t;
            }
        }
    }

    /// <summary>The type named <paramref name="name"/>; otherwise null and why.</summary>
    public Type? Find(string name, out string error, bool hint = true)
    {
        error = "";
        if (_byName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            error = $"component type \"{name}\" is ambiguous: write one of {string.Join(", ", list.Select(t => t.FullName!.Replace('+', '.')).Order())}";
            return null;
        }
        if (_byFullName.TryGetValue(name, out var t)) return t;
        error = $"unknown component type \"{name}\"{(hint ? Suggest.Hint(name, _byName.Keys, "\"") : "")}";
        return null;
    }
}
