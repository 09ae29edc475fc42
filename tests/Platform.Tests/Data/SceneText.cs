/*
 * Turns built scene objects into indented text that can be compared with a stored listing.
 * Describe hands each root to Object, which writes the object's own line, then its components,
 * then recurses into the children one level deeper. Show turns field values, binding targets and
 * binding arguments into text, and floats pass through F, so tiny numeric differences don't alter
 * the listing. Layer names come from Layers.Current, so the text depends on which layers are
 * current during the call.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Plantas.Platform.Core;
using Plantas.Platform.Data;

namespace Plantas.Platform.Tests.Data;

/// <summary>A readable listing of built objects, their transforms, test-component fields and bindings, for golden files.</summary>
public static class SceneText
{
    public static string Describe(IEnumerable<SceneObject> roots)
    {
        var sb = new StringBuilder();
        foreach (var r in roots) Object(sb, r, 0);
        return sb.ToString();
    }

    static void Object(StringBuilder sb, SceneObject o, int depth)
    {
        var pad = new string(' ', depth * 2);
        var t = o.Transform;
        sb.Append($"{pad}{o.Name} tag={o.Tag} layer={Layers.Current.LayerToName(o.Layer)} active={o.ActiveSelf} ")
          .Append($"pos={V(t.LocalPosition)} rot={V(t.LocalEulerAngles)} scale={V(t.LocalScale)}\n");
        foreach (var c in o.Components)
        {
            sb.Append($"{pad}  [{c.GetType().Name}{(c.Enabled ? "" : " disabled")}]\n");
            if (c is BindingSet set)
            {
                foreach (var b in set.All)
                    sb.Append($"{pad}    {b.Plan.Label} on {Show(b.Target)}{(b.Arg != null ? " with " + Show(b.Arg) : "")}\n");
                // A binding set is told by its plans alone, so it skips the field comparison
                // below.
                continue;
            }
            if (c.GetType().Assembly != typeof(SceneText).Assembly) continue;
            // Only what the files changed: values that differ from a fresh component's.
            var fresh = Activator.CreateInstance(c.GetType())!;
            // Climbs from the component's own type to just below Component. DeclaredOnly lists a
            // field once, at the type that declares it, and the climb reaches private base fields,
            // which reflection on the derived type leaves out.
            for (var type = c.GetType(); type != typeof(Component); type = type.BaseType!)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.Name.StartsWith("Signal")) continue;
                    var shown = Show(f.GetValue(c));
                    // Compares the printed text, not the values: 1.0001 against a fresh 1 prints
                    // "1" twice and is left out, and two separate lists with equal contents count
                    // as unchanged.
                    if (shown != Show(f.GetValue(fresh))) sb.Append($"{pad}    {Name(f)} = {shown}\n");
                }
        }
        for (int i = 0; i < o.ChildCount; i++) Object(sb, o.GetChild(i), depth + 1);
    }

    /// <summary>
    /// An auto-property's backing field is named like "&lt;Speed&gt;k__BackingField"; the part
    /// between the angle brackets, "Speed", is the readable name.
    /// </summary>
    static string Name(FieldInfo f) => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    static string F(float f)
    {
        var r = MathF.Round(f, 3);
        // A value such as -0.0001 rounds to negative zero, which equals 0 and is swapped for plain
        // 0, so the listing never shows "-0".
        return (r == 0 ? 0 : r).ToString("0.###", CultureInfo.InvariantCulture);
    }
    static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";

    /// <summary>
    /// The order of the arms matters: string must come before IEnumerable, or text would be listed
    /// letter by letter. Scene objects, transforms and components print as paths or names instead
    /// of being opened up, so references that form a circle can't recurse forever. The last arm
    /// prints the public fields of any other type.
    /// </summary>
    static string Show(object? v) => v switch
    {
        null => "null",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        float f => F(f),
        int or long => Convert.ToString(v, CultureInfo.InvariantCulture)!,
        Vector2 v2 => $"({F(v2.X)}, {F(v2.Y)})",
        Vector3 v3 => V(v3),
        Quaternion q => "euler" + V(Euler.FromQuaternion(q)),
        Color c => c.ToHex(),
        LayerMask m => "[" + string.Join(", ", Enumerable.Range(0, 32).Where(m.Contains).Select(Layers.Current.LayerToName)) + "]",
        SceneObject o => o.IsTemplate ? $"template {o.Name}" : "→" + o.Path,
        Transform t => "→" + t.Object.Path + " (transform)",
        Component c => $"→{c.Object.Path}:{c.GetType().Name}",
        IAsset a => $"asset {a}",
        Enum e => e.ToString(),
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Show)) + "]",
        _ => "{" + string.Join(", ", v.GetType().GetFields().Select(f => $"{f.Name}={Show(f.GetValue(v))}")) + "}",
    };
}
