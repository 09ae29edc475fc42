/*
 * Lets text drive a component: Invoke finds the public methods with the given name and argument
 * count, converts each argument with TryConvert, and calls the first method whose arguments all
 * fit. TryConvert handles plain values itself, uses Numbers for vectors and colours, and hands
 * scene objects to TryObject, which asks the caller's resolve function. A failed conversion
 * returns false with a reason, and Invoke turns the first such reason into an ArgumentException.
 * No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Plantas.Platform.Core;

namespace Plantas.Platform.Headless;

/// <summary>
/// Calls a public operation by name with text arguments (input scripts and developer tools):
/// numbers, true/false, enumeration names, text, vectors <c>[1, 0, 2]</c> (a rotation as Euler
/// angles in degrees, a colour as "#RRGGBB" or [r, g, b(, a)]), and objects: a path or "#Tag" that
/// <paramref name="resolve"/> turns into an object, whose transform or first component of the
/// parameter's type is passed.
/// </summary>
public static class Bindings
{
    /// <summary>
    /// Returns what the method returns, null for a void one. An exception thrown inside the method
    /// arrives wrapped in a TargetInvocationException.
    /// </summary>
    public static object? Invoke(Component target, string method, string[] args, Func<string, SceneObject?>? resolve = null)
    {
        // Inherited methods count too. The number of arguments must match exactly, so optional
        // parameters have to be written out.
        var candidates = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && m.GetParameters().Length == args.Length).ToList();
        if (candidates.Count == 0)
            throw new ArgumentException($"{target.GetType().Name} has no public operation {method} taking {args.Length} argument(s)");
        string? why = null;
        // Overloads are tried in the order reflection lists them. A string parameter takes any
        // text, so it can win over a later int overload.
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            var values = new object?[ps.Length];
            bool ok = true;
            for (int i = 0; i < ps.Length && ok; i++)
            {
                ok = TryConvert(args[i], ps[i].ParameterType, resolve, out values[i], out var reason);
                // Keeps the first reason found; later overloads do not replace it.
                if (!ok) why ??= $"{ps[i].Name}: {reason}";
            }
            if (ok) return m.Invoke(target, values);
        }
        // The signature is shown when there is a single candidate; with several, one signature
        // would not describe the choice.
        var signature = candidates.Count == 1 ? $"({string.Join(", ", candidates[0].GetParameters().Select(p => p.ParameterType.Name + " " + p.Name))})" : "";
        throw new ArgumentException($"arguments \"{string.Join(' ', args)}\" do not fit {target.GetType().Name}.{method}{signature}: {why}");
    }

    /// <summary>
    /// Without a resolver, object, transform and component types are refused.
    /// </summary>
    public static bool TryConvert(string text, Type type, out object? value) => TryConvert(text, type, null, out value, out _);

    /// <summary>
    /// The reason is written up front, so a failed parse can fall through to the last return with
    /// it. After a success why still holds that text and means nothing.
    /// </summary>
    public static bool TryConvert(string text, Type type, Func<string, SceneObject?>? resolve, out object? value, out string why)
    {
        value = null;
        why = $"needs {Describe(type)}, not \"{text}\"";
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        // Digits with an optional sign: "2.0" and "1e3" are refused for an int.
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        // Non-finite numbers (NaN, "1e39" overflowing a float) would spread into every position they touch.
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) { value = d; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (type.IsEnum)
        {
            // Names are checked without regard to case, so the parse must ignore case as well, or
            // "red" would pass the check and then throw.
            if (IsEnumName(type, text)) { value = Enum.Parse(type, text, ignoreCase: true); return true; }
            why = $"{type.Name} has no value \"{text}\" (values: {string.Join(", ", Enum.GetNames(type))})";
            return false;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Quaternion))
        {
            int n = type == typeof(Vector2) ? 2 : 3;
            // The count must match exactly: "[1, 2]" does not fit a Vector3.
            if (Numbers(text) is not { } v || v.Length != n) return false;
            value = type == typeof(Vector2) ? new Vector2(v[0], v[1])
                : type == typeof(Vector3) ? new Vector3(v[0], v[1], v[2]) : Euler.ToQuaternion(v[0], v[1], v[2]);
            return true;
        }
        if (type == typeof(Color))
        {
            if (Color.TryParseHex(text, out var c)) { value = c; return true; }
            // Three numbers leave alpha at 1.
            if (Numbers(text) is { Length: 3 or 4 } rgba && rgba.All(x => x is >= 0 and <= 1))
            {
                value = new Color(rgba[0], rgba[1], rgba[2], rgba.Length == 4 ? rgba[3] : 1);
                return true;
            }
            return false;
        }
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return TryObject(text, type, resolve, out value, out why);
        return false;
    }

    /// <summary>
    /// Replaces the general reason with one that tells a missing object from an object without the
    /// component. A missing resolver counts as a missing object.
    /// </summary>
    static bool TryObject(string text, Type type, Func<string, SceneObject?>? resolve, out object? value, out string why)
    {
        value = null;
        why = "";
        var obj = resolve?.Invoke(text);
        if (obj == null) { why = $"no object \"{text}\""; return false; }
        if (type == typeof(SceneObject)) { value = obj; return true; }
        if (type == typeof(Transform)) { value = obj.Transform; return true; }
        value = obj.GetComponent(type);
        if (value != null) return true;
        why = $"\"{text}\" has no {type.Name}";
        return false;
    }

    /// <summary>"[1, 0, 2]" (commas or spaces between) as finite floats; null when it is not one.</summary>
    static float[]? Numbers(string text)
    {
        var t = text.Trim();
        // The length test keeps a lone "[" from reaching the slice below, which would throw. "[]"
        // passes and gives an empty array, which the callers refuse by its length.
        if (t.Length < 2 || t[0] != '[' || t[^1] != ']') return null;
        // Dropping empty parts lets ", " act as one separator, so "[1, 0, 2]" gives three parts.
        var parts = t[1..^1].Split([',', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        var v = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i])) return null;
        return v;
    }

    /// <summary>
    /// The last arm serves types TryConvert has no rule for; enumerations and objects overwrite
    /// this text with their own.
    /// </summary>
    static string Describe(Type t) =>
        t == typeof(int) ? "a whole number"
        : t == typeof(float) || t == typeof(double) ? "a finite number"
        : t == typeof(bool) ? "true or false"
        : t == typeof(Vector2) ? "[x, y] of finite numbers"
        : t == typeof(Vector3) ? "[x, y, z] of finite numbers"
        : t == typeof(Quaternion) ? "Euler angles [x, y, z] in degrees"
        : t == typeof(Color) ? "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1"
        : $"a {t.Name}, which a script cannot give";

    /// <summary>
    /// A value's name ("A, B" for flags). Numbers are not names: Enum.TryParse would take any
    /// number, named or not, and "3" would quietly mean the enumeration's fourth value.
    /// </summary>
    static bool IsEnumName(Type type, string text)
    {
        var names = Enum.GetNames(type);
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        // A comma list is accepted for flags alone; elsewhere the parse would merge the names into
        // one value.
        if (parts.Length > 1 && !type.IsDefined(typeof(FlagsAttribute), false)) return false;
        // Empty text splits into one empty part, which matches no name and is refused.
        foreach (var p in parts)
            if (!names.Contains(p, StringComparer.OrdinalIgnoreCase)) return false;
        return true;
    }
}
