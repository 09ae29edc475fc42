/*
 * Writes a snapshot of a running engine as JSON, either to a file or to a string. Both public
 * entry points hand a Utf8JsonWriter to the private Write, which goes through the live objects,
 * then the static declarations of component types, then the settings. Component fields are found
 * by reflection, and their values go through WriteValue, which calls itself for nested data up to
 * a depth limit. One ObjectPaths is shared by the whole dump, so that objects and references to
 * them are named by the same source.
 */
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
/// declarations of component types (by their names) and the settings. Objects and references show
/// as paths that scripts can address (<see cref="ObjectPaths"/>: siblings that share a name carry
/// their index, <c>Planta[3]</c>); lists as arrays; the engine itself only by name. A dump limited
/// to some objects lists those and everything below them, and names them under "only".
/// </summary>
public static class Dump
{
    /// <summary>
    /// DeclaredOnly goes with the walk up the base types in Write: without it inherited fields
    /// would be written again at each level. The walk itself is needed because reflection on a
    /// derived type does not return the private fields of its bases.
    /// </summary>
    const BindingFlags Inst = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Replaces an existing file. Failures to open or write it reach the caller; the script's dump
    /// action turns the usual ones into a ScriptException. The writer is disposed before the
    /// stream, which flushes the last of the JSON.
    /// </summary>
    public static void Write(Engine engine, string path, IReadOnlyList<SceneObject>? only = null)
    {
        using var fs = File.Create(path);
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        Write(engine, w, only);
    }

    public static string ToJson(Engine engine, IReadOnlyList<SceneObject>? only = null)
    {
        using var ms = new MemoryStream();
        // The writer has its own block because it must be disposed, and so flushed, before the
        // stream's bytes are read.
        using (var w = new Utf8JsonWriter(ms)) Write(engine, w, only);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Climbs from the object to its root and accepts it as soon as a listed object turns up, so a
    /// listed parent brings in its whole subtree. Null means no limit, while an empty list would
    /// match nothing.
    /// </summary>
    static bool Within(SceneObject o, IReadOnlyList<SceneObject>? only)
    {
        if (only == null) return true;
        for (var p = o; p != null; p = p.Parent)
            if (only.Contains(p)) return true;
        return false;
    }

    static void Write(Engine engine, Utf8JsonWriter w, IReadOnlyList<SceneObject>? only)
    {
        var paths = new ObjectPaths(engine);
        w.WriteStartObject();
        w.WriteNumber("frame", engine.Time.FrameCount);
        w.WriteString("scene", engine.Scenes.ActiveScene.Name);
        if (only != null)
        {
            w.WriteStartArray("only");
            foreach (var o in only) w.WriteStringValue(paths.Of(o));
            w.WriteEndArray();
        }
        w.WriteStartArray("objects");
        foreach (var o in engine.World.Objects)
        {
            if (o.Destroyed || !Within(o, only)) continue;
            w.WriteStartObject();
            w.WriteString("path", paths.Of(o));
            w.WriteString("name", o.Name);
            w.WriteString("tag", o.Tag);
            var layer = engine.Layers.LayerToName(o.Layer);
            // A layer without a name is written as its number, so readers must expect either a
            // string or a number here.
            if (layer.Length > 0) w.WriteString("layer", layer); else w.WriteNumber("layer", o.Layer);
            w.WriteBoolean("active", o.ActiveInHierarchy);
            w.WritePropertyName("position");
            WriteValue(w, o.Transform.Position, 0, paths);
            w.WriteStartArray("components");
            foreach (var c in o.Components)
            {
                if (c.Destroyed) continue;
                w.WriteStartObject();
                w.WriteString("type", c.GetType().Name);
                w.WriteBoolean("enabled", c.Enabled);
                w.WriteStartObject("fields");
                // Runs from the concrete type up to, but not including, Component, so fields of
                // the most derived class come first and the base class's own fields stay out.
                for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(Inst))
                    {
                        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                        w.WritePropertyName(FieldName(f));
                        WriteValue(w, f.GetValue(c), 0, paths);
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
                // Takes only readonly static fields that hold an IEngineStatic. The value is then
                // read for this engine, since the field holds the declaration and not the value.
                if (!f.IsInitOnly || f.GetValue(null) is not IEngineStatic value || IsEvent(f.FieldType)) continue;
                w.WritePropertyName(value.Name);
                WriteValue(w, value.BoxedValueIn(engine), 0, paths);
            }
        w.WriteEndObject();

        w.WriteStartObject("settings");
        // Ordinal order keeps the output the same whatever order the settings are stored in and
        // whatever the culture.
        foreach (var (k, v) in engine.Settings.All.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // Who listens is not state: an EngineStatic holding a delegate (a static event) is left out.
    static bool IsEvent(Type engineStatic) =>
        engineStatic.IsGenericType && typeof(Delegate).IsAssignableFrom(engineStatic.GetGenericArguments()[0]);

    /// <summary>
    /// Auto-properties show under their property name: the compiler's field
    /// "&lt;Health&gt;k__BackingField" becomes "Health".
    /// </summary>
    static string FieldName(FieldInfo f)
    {
        var n = f.Name;
        if (n.StartsWith('<') && n.Contains(">k__BackingField")) return n[1..n.IndexOf('>')];
        return n;
    }

    /// <summary>Every component type of the loaded game assemblies, sorted by name.</summary>
    static IEnumerable<Type> ComponentTypes()
    {
        // Open generic types are left out of the list because their static fields can't be read
        // without type arguments.
        var list = new List<Type>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic) continue;
            var name = a.GetName().Name ?? "";
            if (name.StartsWith("System") || name.StartsWith("Microsoft") || name.StartsWith("xunit")) continue;
            Type[] types;
            // When some types of an assembly fail to load, the exception still carries the others,
            // with null in place of the failed ones; those that loaded are kept.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                if (typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters) list.Add(t);
        }
        return list.OrderBy(t => t.FullName, StringComparer.Ordinal);
    }

    /// <summary>
    /// Tries simple values and references first, then containers, then opens what is left field by
    /// field. Fields start at depth 0 and each nesting adds 1, so containers and objects are opened
    /// at depths 0 to 3; at 4 only the type name is written. This limit also ends cycles between
    /// plain objects. Simple values are written in full at any depth, because their cases return
    /// before the limit is tested.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, object? v, int depth, ObjectPaths paths)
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
            case Quaternion q: WriteValue(w, Euler.FromQuaternion(q), depth, paths); return;
            case SceneObject o: WriteReference(w, o, paths); return;
            // A component is written as the path of its object, without saying which component it
            // was; one no longer alive becomes null.
            case Component c: if (!c.IsAlive) w.WriteNullValue(); else WriteReference(w, c.Object, paths); return;
            case Transform t: WriteReference(w, t.Object, paths); return;
            case TaskHandle h: w.WriteBooleanValue(h.IsRunning); return;
            case LayerMask m: w.WriteNumberValue(m.Value); return;
            case IEngineModule module: w.WriteStringValue(module.GetType().Name); return;
            case Engine: w.WriteStringValue(nameof(Engine)); return;
            // Pixels and other raw buffers are data, not state: a screenshot's would weigh 30 MB.
            case byte[] bytes: w.WriteStringValue($"{bytes.Length} bytes"); return;
        }
        // The internals of a library (a physics body, a native handle) are not game state.
        if (depth > 3 || IsLibraryType(v.GetType())) { w.WriteStringValue(v.GetType().Name); return; }
        // Must come before the IEnumerable test, since a dictionary is enumerable too and would be
        // written as an array of entries.
        if (v is IDictionary dict)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry e in dict)
            {
                w.WritePropertyName(e.Key.ToString() ?? "");
                // A collection held as a dictionary value is reduced to its number of items: a
                // list of three becomes 3. Strings are enumerable as well, so they are excluded to
                // keep their text.
                WriteValue(w, e.Value is IEnumerable en && e.Value is not string ? Count(en) : e.Value, depth + 1, paths);
            }
            w.WriteEndObject();
            return;
        }
        if (v is IEnumerable items)
        {
            w.WriteStartArray();
            foreach (var item in items) WriteValue(w, item, depth + 1, paths);
            w.WriteEndArray();
            return;
        }
        // An asset is named by its ToString and not opened, which keeps its contents out of the
        // dump.
        if (v is IAsset) { w.WriteStringValue(v.ToString()); return; }
        var type = v.GetType();
        // A struct with no public fields is written as its ToString text; one with public fields
        // goes on to be opened below.
        if (type.IsValueType && type.IsLayoutSequential && type.GetFields().Length == 0) { w.WriteStringValue(v.ToString()); return; }
        w.WriteStartObject();
        // Unlike the component walk, this makes a single call without DeclaredOnly: inherited
        // public and protected fields are included, private fields of base classes are not.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            w.WritePropertyName(FieldName(f));
            WriteValue(w, f.GetValue(v), depth + 1, paths);
        }
        w.WriteEndObject();
    }

    // A template object lives in no scene: it has no path a script could use, only its name.
    static void WriteReference(Utf8JsonWriter w, SceneObject o, ObjectPaths paths)
    {
        if (o.Destroyed) w.WriteNullValue();
        else w.WriteStringValue(o.IsTemplate ? "template " + o.Path : paths.Of(o));
    }

    /// <summary>
    /// Assemblies named Plantas… or System… may be opened, the latter so that lists and other
    /// standard containers show their items. Types from any other assembly appear by type name
    /// only, unless an earlier case in WriteValue handled them.
    /// </summary>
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
        // JSON has no NaN or infinity and the writer throws on them, so these are written as
        // strings. Rounding to five places hides the noise of widening to double: 0.1f would
        // otherwise show as 0.10000000149….
        if (float.IsFinite(f)) w.WriteNumberValue(Math.Round(f, 5));
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
