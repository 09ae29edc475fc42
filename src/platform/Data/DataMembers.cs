using System.Reflection;
using Plantas.Platform.Core;

namespace Plantas.Platform.Data;

/// <summary>A field or property a file may name, or the reason it may not be set.</summary>
internal sealed class DataMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required MemberInfo Info { get; init; }

    /// <summary>Why a file cannot set it (fixed value, read-only, an event), or null.</summary>
    public string? Refusal { get; init; }

    /// <summary>The range a number written for it must fall in, or null.</summary>
    public BoundedAttribute? Bounds { get; init; }

    /// <summary>Null when <paramref name="value"/> (a read constant) is within <see cref="Bounds"/>; otherwise why not.</summary>
    public string? OutOfBounds(Val value)
    {
        if (Bounds is not { } b || value is not ConstVal { Value: { } v }) return null;
        // Vectors are bounded component by component (a collider's size, an offset).
        switch (v)
        {
            case System.Numerics.Vector2 v2: return Outside(v2.X, b) ?? Outside(v2.Y, b);
            case System.Numerics.Vector3 v3: return Outside(v3.X, b) ?? Outside(v3.Y, b) ?? Outside(v3.Z, b);
            case IConvertible c when c is not string and not bool:
                return Outside(c.ToDouble(System.Globalization.CultureInfo.InvariantCulture), b, c.ToString(System.Globalization.CultureInfo.InvariantCulture));
            default: return null;
        }
    }

    static string? Outside(float f, BoundedAttribute b) => Outside(f, b, f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static string? Outside(double d, BoundedAttribute b, string written)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return d >= b.Min && d <= b.Max ? null : $": {written} is outside {b.Min.ToString(inv)} to {b.Max.ToString(inv)}";
    }

    public void Set(object target, object? value)
    {
        if (Info is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)Info).SetValue(target, value);
    }
}

/// <summary>The members of component and data types by code name, looked up once per type.</summary>
internal static class DataMembers
{
    static readonly ProcessCache<Type, Dictionary<string, DataMember>> s_cache = new(Find);

    public static Dictionary<string, DataMember> Of(Type type) => s_cache[type];

    static Dictionary<string, DataMember> Find(Type type)
    {
        var members = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.Name.Contains('<') || members.ContainsKey(f.Name)) continue;
                members[f.Name] = new DataMember { Name = f.Name, Type = f.FieldType, Info = f, Refusal = Refusal(f, f.FieldType, f.IsInitOnly, writable: true), Bounds = f.GetCustomAttribute<BoundedAttribute>() };
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || members.ContainsKey(p.Name)) continue;
                members[p.Name] = new DataMember { Name = p.Name, Type = p.PropertyType, Info = p, Refusal = Refusal(p, p.PropertyType, false, p.SetMethod != null), Bounds = p.GetCustomAttribute<BoundedAttribute>() };
            }
        }
        return members;
    }

    static string? Refusal(MemberInfo m, Type type, bool readOnly, bool writable)
    {
        if (IsSignal(type)) return "is an event: bind it under \"bindings\"";
        if (m.GetCustomAttribute<NotAuthoredAttribute>() is { } mark) return mark.Refusal;
        if (readOnly || !writable) return "is read-only";
        if (typeof(Delegate).IsAssignableFrom(type)) return "is a delegate: files cannot set it";
        return null;
    }

    public static bool IsSignal(Type t) => t == typeof(Signal) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Signal<>));
}
