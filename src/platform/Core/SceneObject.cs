using Plantas.Platform.Loop;
namespace Plantas.Platform.Core;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, a transform, components and children.
/// Objects made with <see cref="CreateTemplate"/> live outside every scene: they are never
/// updated or found, and exist to be copied by <see cref="Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed partial class SceneObject
{
    internal readonly long Id;
    internal readonly List<Component> ComponentList = new();
    internal bool DestroyPending;
    internal bool Destroyed;
    internal Engine? Engine;
    string _tag = "Untagged";
    bool _activeSelf = true;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, Engine.Current, template: false) { }

    SceneObject(string name, Engine? engine, bool template)
    {
        Id = (engine ?? Engine.Current)?.NewId() ?? 0;
        Name = name;
        Transform = new Transform(this);
        if (!template)
        {
            Engine = engine ?? throw new InvalidOperationException("No engine is running: create template objects with SceneObject.CreateTemplate.");
            Scene = Engine.Scenes.ActiveScene;
            Engine.World.Register(this);
            ActiveInHierarchy = true;
        }
    }

    /// <summary>Creates a detached template object: it belongs to no scene and runs nothing.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, template: true);

    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>The scene of this object's root; null for template objects.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsTemplate => Engine == null;

    /// <summary>False once the object has been removed (at the end of the frame in which it was destroyed).</summary>
    public bool IsAlive => !Destroyed;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            if (Engine != null && !Destroyed) Engine.World.Retag(this, old);
        }
    }

    /// <summary>Layer index 0–31; see <see cref="Layers"/> for the names.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Set when the object survives scene loads.</summary>
    public bool IsPersistent => Scene != null && Scene.IsPersistentScene;

    public SceneObject? Parent => Transform.Parent?.Object;
    public IReadOnlyList<Component> Components => ComponentList;
    public int ChildCount => Transform.ChildCount;
    public SceneObject GetChild(int index) => Transform.GetChild(index).Object;

    /// <summary>
    /// Activates or deactivates the object. Enabled handlers of the object and of its children
    /// that become active run before this returns; deactivating stops their timed tasks.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        _activeSelf = value;
        if (Engine == null) return;
        bool parentActive = Parent == null || Parent.ActiveInHierarchy;
        Engine.World.UpdateHierarchyActive(this, parentActive && value);
    }

    /// <summary>
    /// For a switched-off copy waiting in a pool: the platform's components of this object and its
    /// children make now what they would make when first switched on (physics bodies and shapes,
    /// particle buffers, an animator's parts), so that spawning the copy during play allocates
    /// nothing. No handler runs and nothing is drawn from the engine's random source.
    /// </summary>
    public void PrepareAhead()
    {
        if (Destroyed || Engine == null) return;
        for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].PrepareAhead();
        for (int i = 0; i < ChildCount; i++) GetChild(i).PrepareAhead();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Object = this;
        ComponentList.Add(component);
        Engine?.World.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends the components of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of type T on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy && !IsTemplate) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        for (int i = 0; i < ChildCount; i++)
        {
            c = GetChild(i).GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(results);
        for (int i = 0; i < ChildCount; i++)
            GetChild(i).GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Direct or nested child by a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        var t = Transform.Find(path);
        return t?.Object;
    }

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
