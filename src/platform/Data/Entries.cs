using System.Numerics;

namespace Plantas.Platform.Data;

/// <summary>
/// A scene object as the files describe it, after templates were placed, grids repeated and
/// overrides applied. Nothing live exists until the build step.
/// </summary>
internal sealed class ObjectEntry
{
    string _name = "Object";

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            // An override may rename an object its parent has already looked up by name.
            if (Parent != null) Parent._byName = null;
        }
    }

    public string Tag = "Untagged";
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Euler;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentEntry> Components = new();
    public readonly List<ObjectEntry> Children = new();
    public ObjectEntry? Parent;
    public required JNode Node;
    public int Index = -1;

    /// <summary>1 for a top object of a file, one more per parent.</summary>
    public int Depth = 1;

    /// <summary>The holder of a scene file's top objects: paths start there, nothing is built for it.</summary>
    public bool IsFileTop;

    /// <summary>Bindings whose event is raised by a component of this object.</summary>
    public List<BindingEntry>? Bindings;

    public string Path => Parent == null || Parent.IsFileTop ? Name : Parent.Path + "/" + Name;

    Dictionary<string, ObjectEntry>? _byName;
    int _indexed;

    /// <summary>The first child of that name. Many children are looked up through an index, so a file
    /// of many references into a long list of children is still read in linear time.</summary>
    public ObjectEntry? Child(string name)
    {
        if (Children.Count <= 8)
        {
            foreach (var c in Children)
                if (c.Name == name) return c;
            return null;
        }
        if (_byName == null) { _byName = new Dictionary<string, ObjectEntry>(StringComparer.Ordinal); _indexed = 0; }
        for (; _indexed < Children.Count; _indexed++) _byName.TryAdd(Children[_indexed].Name, Children[_indexed]);
        return _byName.TryGetValue(name, out var found) ? found : null;
    }

    public ObjectEntry? Find(string relativePath)
    {
        var o = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            o = o.Child(part);
            if (o == null) return null;
        }
        return o;
    }
}

internal sealed class ComponentEntry
{
    public required Type Type;
    public required ObjectEntry Owner;
    public required JNode Node;
    public bool Enabled = true;
    public int Index = -1;

    /// <summary>Field values as written, in order; an override replaces the entry of the same name.</summary>
    public readonly List<FieldEntry> Fields = new();

    /// <summary>The checked values, filled once every object of the file exists.</summary>
    public readonly List<(DataMember Member, Val Value)> Values = new();

    public void SetField(FieldEntry entry)
    {
        for (int i = 0; i < Fields.Count; i++)
            if (Fields[i].Name == entry.Name) { Fields[i] = entry; return; }
        Fields.Add(entry);
    }
}

/// <summary>A field value as written, with the scope its references are read in.</summary>
internal readonly record struct FieldEntry(string Name, JNode Value, Scope Scope);

/// <summary>
/// Where names in a file are looked up: the ids declared in one file (or one grid cell, which
/// also sees its file's ids) and the object that '/' paths start from.
/// </summary>
internal sealed class Scope(Scope? parent, ObjectEntry? pathRoot)
{
    readonly Dictionary<string, (ObjectEntry? Obj, ComponentEntry? Comp, JNode At)> _ids = new(StringComparer.Ordinal);

    public Scope? Parent { get; } = parent;
    ObjectEntry? _pathRoot = pathRoot;

    /// <summary>A grid cell uses its file's; a template's is set once its root exists.</summary>
    public ObjectEntry PathRoot
    {
        get => _pathRoot ?? Parent!.PathRoot;
        set => _pathRoot = value;
    }

    public string? Declare(string id, ObjectEntry? obj, ComponentEntry? comp, JNode at)
    {
        if (_ids.TryGetValue(id, out var old)) return $"id \"{id}\" is used twice (first on line {old.At.Line})";
        _ids[id] = (obj, comp, at);
        return null;
    }

    public bool TryGet(string id, out ObjectEntry? obj, out ComponentEntry? comp)
    {
        for (var s = this; s != null; s = s.Parent)
            if (s._ids.TryGetValue(id, out var e)) { obj = e.Obj; comp = e.Comp; return true; }
        obj = null;
        comp = null;
        return false;
    }

    public IEnumerable<string> AllIds()
    {
        for (var s = this; s != null; s = s.Parent)
            foreach (var k in s._ids.Keys) yield return k;
    }
}

/// <summary>A checked binding: the event's component, the operation's component and the constant argument.</summary>
internal sealed record BindingEntry(ComponentEntry Source, ComponentEntry Target, Val? Arg, BindingPlan Plan);

/// <summary>Everything one file (a scene, or a template built as a template object) builds.</summary>
internal sealed class Plan
{
    public required ObjectEntry Top;
    public required string File;
    public bool IsTemplate;

    /// <summary>A template still being read (or unreadable): its objects are not known yet.</summary>
    public bool Incomplete;
    public readonly List<ObjectEntry> Objects = new();
    public readonly List<ComponentEntry> Components = new();

    /// <summary>Numbers every object and component so the build step can keep them in arrays.</summary>
    public void Index()
    {
        Objects.Clear();
        Components.Clear();
        if (Top.IsFileTop) foreach (var c in Top.Children) Add(c);
        else Add(Top);
    }

    void Add(ObjectEntry o)
    {
        o.Index = Objects.Count;
        Objects.Add(o);
        foreach (var c in o.Components)
        {
            c.Index = Components.Count;
            Components.Add(c);
        }
        foreach (var ch in o.Children) Add(ch);
    }
}
