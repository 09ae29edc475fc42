/*
 * Copies a template object with its children, components and field values into the live graph.
 * Instantiate works in two passes inside one batch: CopyTree builds the objects and components and
 * records each original with its counterpart in a map, then CopyFields fills the new components,
 * with CopyValue using that map to redirect references. The second pass needs the finished map,
 * since a field may point to an object anywhere in the tree. Handlers wait for the batch to end,
 * so they see the copied values.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Plantas.Platform.Tasks;

namespace Plantas.Platform.Core;

public sealed partial class SceneGraph
{
    static readonly ProcessCache<Type, FieldInfo[]> s_fields = new(FindFields);

    internal SceneObject Instantiate(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (template.Destroyed) throw new ArgumentException($"Cannot copy destroyed object '{template.Name}'.");
        SceneObject copy = null!;
        Batch(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            copy = CopyTree(template, map);
            if (parent != null) copy.Transform.SetParent(parent, keepWorldPose: false);
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            // The pairs are listed first because CopyValue adds data objects to the map, which
            // must not grow while it is being enumerated.
            var pairs = new List<(Component, Component)>();
            foreach (var (from, to) in map)
                if (from is Component src) pairs.Add((src, (Component)to));
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            // The flags are set directly, without Create or Enable; EndBatch reads them to decide
            // which handlers run.
            copy.ActiveInHierarchy = copy.ActiveSelf && (parent == null || parent.Object.ActiveInHierarchy);
            FixActive(copy);
        });
        return copy;
    }

    static void FixActive(SceneObject o)
    {
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            c.ActiveInHierarchy = o.ActiveInHierarchy && c.ActiveSelf;
            FixActive(c);
        }
    }

    SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalFrom(src.Transform);
        foreach (var c in src.ComponentList)
        {
            if (c.Destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledSilently(c.Enabled);
            map[c] = cc;
            dst.AddComponent(cc);
        }
        for (int i = 0; i < src.ChildCount; i++)
        {
            var child = src.GetChild(i);
            if (child.Destroyed) continue;
            var cc = CopyTree(child, map);
            cc.Transform.SetParent(dst.Transform, keepWorldPose: false);
            cc.Transform.CopyLocalFrom(child.Transform);
        }
        return dst;
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        // A null result has two meanings: with keep true the null is written, with keep false the
        // value the new object was constructed with stays. A Dictionary field therefore ends with
        // the copy's own dictionary, not the template's.
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map, out var keep) ?? (keep ? null : f.GetValue(dst)));
    }

    /// <summary>
    /// Copies one field value: references into the copied hierarchy are remapped, lists and arrays
    /// get fresh storage, plain data classes are copied, assets and outside references are shared.
    /// Delegates, task handles and other collections keep the new object's defaults.
    /// </summary>
    static object? CopyValue(object? value, Type type, Dictionary<object, object> map, out bool keepNull)
    {
        keepNull = true;
        if (value == null) return null;
        if (value is SceneObject or Component or Transform)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        var vt = value.GetType();
        // A struct is passed on whole, so references inside it are not remapped.
        if (vt.IsValueType || value is string || value is IAsset || value is Type) return value;
        if (value is Delegate || value is TaskHandle) { keepNull = false; return null; }
        if (value is Array arr)
        {
            var et = vt.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            // The keep flag is dropped for elements, so a delegate in an array becomes null in the
            // copy.
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map, out _), i);
            return copy;
        }
        if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = vt.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(vt)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, et, map, out _));
            return list;
        }
        if (value is IEnumerable) { keepNull = false; return null; }
        if (vt.GetConstructor(Type.EmptyTypes) is { } ctor)
        {
            // The map entry, added before the fields are copied, makes two references to one data
            // object share one copy and ends the recursion when data objects refer to each other.
            if (map.TryGetValue(value, out var seen)) return seen;
            var copy = ctor.Invoke(null);
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }

    static FieldInfo[] FieldsOf(Type t) => s_fields[t];

    /// <summary>
    /// Walks up the base types with DeclaredOnly, because reflection does not return a base class's
    /// private fields when asked on the derived type. The walk stops before Component, so
    /// bookkeeping such as Created and Started begins afresh in the copy.
    /// </summary>
    static FieldInfo[] FindFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NotClonedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        return list.ToArray();
    }
}
