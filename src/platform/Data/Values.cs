using System.Collections;
using Plantas.Platform.Core;

namespace Plantas.Platform.Data;

/// <summary>A checked field value that the build step turns into the live value.</summary>
internal abstract class Val
{
    public abstract object? Make(BuildContext b);
}

internal sealed class ConstVal(object? value) : Val
{
    public object? Value { get; } = value;
    public override object? Make(BuildContext b) => Value;
}

internal sealed class ObjectRefVal(ObjectEntry target, bool transform) : Val
{
    public ObjectEntry Target { get; } = target;
    public override object? Make(BuildContext b)
    {
        var o = b.Objects[Target.Index];
        return transform ? o.Transform : o;
    }
}

internal sealed class ComponentRefVal(ComponentEntry target) : Val
{
    public ComponentEntry Target { get; } = target;
    public override object? Make(BuildContext b) => b.Components[Target.Index];
}

/// <summary>A template file's object (built once per load), or one of its root's components or its transform.</summary>
internal sealed class TemplateRefVal(Plan plan, Type want) : Val
{
    public Plan Plan { get; } = plan;
    public override object? Make(BuildContext b)
    {
        var root = b.Template(Plan);
        if (want == typeof(SceneObject)) return root;
        if (want == typeof(Transform)) return root.Transform;
        return root.GetComponent(want);
    }
}

internal sealed class ArrayVal(Type element, Val[] items) : Val
{
    public override object? Make(BuildContext b)
    {
        var a = Array.CreateInstance(element, items.Length);
        for (int i = 0; i < items.Length; i++) a.SetValue(items[i].Make(b), i);
        return a;
    }
}

internal sealed class ListVal(Type listType, Val[] items) : Val
{
    public override object? Make(BuildContext b)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var v in items) list.Add(v.Make(b));
        return list;
    }
}

/// <summary>A plain data record (a pool entry): a fresh instance with the written members set.</summary>
internal sealed class DataVal(Type type, (DataMember Member, Val Value)[] members) : Val
{
    public override object? Make(BuildContext b)
    {
        var o = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var (m, v) in members) m.Set(o, v.Make(b));
        return o;
    }
}

/// <summary>The live objects of one plan during its build, by entry index.</summary>
internal sealed class BuildContext(Plan plan, Func<Plan, SceneObject> template)
{
    public Plan Plan { get; } = plan;
    public readonly SceneObject[] Objects = new SceneObject[plan.Objects.Count];
    public readonly Component[] Components = new Component[plan.Components.Count];
    public SceneObject Template(Plan p) => template(p);
}
