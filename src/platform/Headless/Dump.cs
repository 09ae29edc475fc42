using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;

namespace Plantas.Platform.Headless;

/// <summary>
/// Writes the state of a run as JSON: the frame, the active scene, every live object with its
/// components and field values, the engine's values of the <see cref="EngineStatic{T}"/>
/// declarations of component types (by their names) and the settings. References show as the
/// referenced object's path; lists as arrays; the engine itself only by name.
/// </summary>
public static class Dump
{
    const BindingFlags Inst = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Write(Engine engine, string path)
    {
        using var fs = File.Create(path);
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        Write(engine, w);
    }

    public static string ToJson(Engine engine)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms)) Write(engine, w);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    static void Write(Engine engine, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", engine.Time.FrameCount);
        w.WriteString("scene", engine.Scenes.ActiveScene.Name);
        w.WriteStartArray("objects");
        var types = new SortedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var o in engine.World.Objects)
        {
            if (o.Destroyed) continue;
            w.WriteStartObject();
            w.WriteString("path", o.Path);
            w.WriteString("name", o.Name);
            w.WriteString("tag", o.Tag);
            var layer = engine.Layers.LayerToName(o.Layer);
            if (layer.Length > 0) w.WriteString("layer", layer); else w.WriteNumber("layer", o.Layer);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            w.WritePropertyName("position");
            WriteValue(w, o.Transform.Position, 0);
            w.WriteStartArray("components");
            foreach (var c in o.Components)
            {
                if (c.Destroyed) continue;
                types.TryAdd(c.GetType().FullName!, c.GetType());
                w.WriteStartObject();
                w.WriteString("type", c.GetType().Name);
                w.WriteBoolean("enabled", c.Enabled);
                w.WriteStartObject("fields");
                for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(Inst))
                    {
                        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                        w.WritePropertyName(FieldName(f));
                        WriteValue(w, f.GetValue(c), 0);
                    }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartObject("statics");
        foreach (var t in ComponentTypes())
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly || f.GetValue(null) is not IEngineStatic value || IsEvent(f.FieldType)) continue;
                w.WritePropertyName(value.Name);
                WriteValue(w, value.BoxedValueIn(engine), 0);
            }
        w.WriteEndObject();

        w.WriteStartObject("settings");
        foreach (var (k, v) in engine.Settings.All.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // Who listens is not state: an EngineStatic holding a delegate (a static event) is left out.
    static bool IsEvent(Type engineStatic) =>
        engineStatic.IsGenericType && typeof(Delegate).IsAssignableFrom(engineStatic.GetGenericArguments()[0]);

    static string FieldName(FieldInfo f)
    {
        var n = f.Name;
        if (n.StartsWith('<') && n.Contains(">k__BackingField")) return n[1..n.IndexOf('>')];
        return n;
    }

    /// <summary>Every component type of the loaded game assemblies, sorted by name.</summary>
    static IEnumerable<Type> ComponentTypes()
    {
        var list = new List<Type>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic) continue;
            var name = a.GetName().Name ?? "";
            if (name.StartsWith("System") || name.StartsWith("Microsoft") || name.StartsWith("xunit")) continue;
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters) list.Add(t);
        }
        return list.OrderBy(t => t.FullName, StringComparer.Ordinal);
    }

    static void WriteValue(Utf8JsonWriter w, object? v, int depth)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case int or long or short or byte or uint or ulong:
                w.WriteNumberValue(Convert.ToInt64(v)); return;
            case float f: WriteFloat(w, f); return;
            case double d: WriteFloat(w, (float)d); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: w.WriteStartArray(); WriteFloat(w, v2.X); WriteFloat(w, v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: w.WriteStartArray(); WriteFloat(w, v3.X); WriteFloat(w, v3.Y); WriteFloat(w, v3.Z); w.WriteEndArray(); return;
            case Vector4 v4: w.WriteStartArray(); WriteFloat(w, v4.X); WriteFloat(w, v4.Y); WriteFloat(w, v4.Z); WriteFloat(w, v4.W); w.WriteEndArray(); return;
            case Quaternion q: WriteValue(w, Euler.FromQuaternion(q), depth); return;
            case SceneObject o: if (o.Destroyed) w.WriteNullValue(); else w.WriteStringValue(o.Path); return;
            case Component c: if (!c.IsAlive) w.WriteNullValue(); else w.WriteStringValue(c.Object.Path); return;
            case Transform t: w.WriteStringValue(t.Object.Path); return;
            case TaskHandle h: w.WriteBooleanValue(h.IsRunning); return;
            case LayerMask m: w.WriteNumberValue(m.Value); return;
            case IEngineModule module: w.WriteStringValue(module.GetType().Name); return;
            case Engine: w.WriteStringValue(nameof(Engine)); return;
        }
        // The internals of a library (a physics body, a native handle) are not game state.
        if (depth > 3 || IsLibraryType(v.GetType())) { w.WriteStringValue(v.GetType().Name); return; }
        if (v is IDictionary dict)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry e in dict)
            {
                w.WritePropertyName(e.Key.ToString() ?? "");
                WriteValue(w, e.Value is IEnumerable en && e.Value is not string ? Count(en) : e.Value, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (v is IEnumerable items)
        {
            w.WriteStartArray();
            foreach (var item in items) WriteValue(w, item, depth + 1);
            w.WriteEndArray();
            return;
        }
        if (v is IAsset) { w.WriteStringValue(v.ToString()); return; }
        var type = v.GetType();
        if (type.IsValueType && type.IsLayoutSequential && type.GetFields().Length == 0) { w.WriteStringValue(v.ToString()); return; }
        w.WriteStartObject();
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            w.WritePropertyName(FieldName(f));
            WriteValue(w, f.GetValue(v), depth + 1);
        }
        w.WriteEndObject();
    }

    static bool IsLibraryType(Type t)
    {
        var name = t.Assembly.GetName().Name ?? "";
        return !name.StartsWith("Plantas", StringComparison.OrdinalIgnoreCase) && !name.StartsWith("System") && name != "mscorlib";
    }

    static int Count(IEnumerable e)
    {
        int n = 0;
        foreach (var _ in e) n++;
        return n;
    }

    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(Math.Round(f, 5));
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
