using System.Globalization;
using System.Reflection;
using Plantas.Platform.Core;

namespace Plantas.Platform.Headless;

/// <summary>Calls a public operation by name with text arguments (input scripts and developer tools).</summary>
public static class Bindings
{
    public static object? Invoke(Component target, string method, string[] args)
    {
        var candidates = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && m.GetParameters().Length == args.Length).ToList();
        if (candidates.Count == 0)
            throw new ArgumentException($"{target.GetType().Name} has no public operation {method} taking {args.Length} argument(s)");
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            var values = new object?[ps.Length];
            bool ok = true;
            for (int i = 0; i < ps.Length && ok; i++) ok = TryConvert(args[i], ps[i].ParameterType, out values[i]);
            if (ok) return m.Invoke(target, values);
        }
        throw new ArgumentException($"arguments \"{string.Join(' ', args)}\" do not fit {target.GetType().Name}.{method}");
    }

    public static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        // Non-finite numbers (NaN, "1e39" overflowing a float) would spread into every position they touch.
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) { value = d; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (type.IsEnum && IsEnumName(type, text)) { value = Enum.Parse(type, text, ignoreCase: true); return true; }
        return false;
    }

    /// <summary>
    /// A value's name ("A, B" for flags). Numbers are not names: Enum.TryParse would take any
    /// number, named or not, and "3" would quietly mean the enumeration's fourth value.
    /// </summary>
    static bool IsEnumName(Type type, string text)
    {
        var names = Enum.GetNames(type);
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > 1 && !type.IsDefined(typeof(FlagsAttribute), false)) return false;
        foreach (var p in parts)
            if (!names.Contains(p, StringComparer.OrdinalIgnoreCase)) return false;
        return true;
    }
}
