/*
 * Tracks registered objects and components, and turns changes of activity, enabling and parenting
 * into handler calls. A component passes through Create, Enable and RunStarts before Run lets it
 * into the update phases, and flags on the component keep each step from being repeated. During a
 * batch only flags and lists change, and EndBatch then runs the handlers. Removal has two stages:
 * DestroyNow and RemoveComponentNow run the handlers and set Destroyed, while Compact later drops
 * the dead entries from the lists, so lookups and loops must skip destroyed items until then.
 */
using System.Reflection;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Core;

/// <summary>
/// The live objects and components of an engine, their indices and the lifecycle calls that
/// activation, enabling and removal cause. Per-frame phases are driven by <see cref="Engine"/>.
/// </summary>
public sealed partial class SceneGraph
{
    static readonly ProcessCache<Type, Lifecycle> s_hooks = new(FindHooks);
    static readonly Predicate<Component> s_isDestroyed = c => c.Destroyed;
    static readonly Predicate<SceneObject> s_objDestroyed = o => o.Destroyed;

    readonly Engine _engine;
    readonly List<SceneObject> _objects = new();
    /// <summary>
    /// Each list is kept in ascending Id order by IndexTag, so FindWithTag returns the active
    /// object with the lowest Id. It may hold destroyed objects until Compact.
    /// </summary>
    readonly Dictionary<string, List<SceneObject>> _byTag = new();
    readonly List<Component> _update = new();
    readonly List<Component> _lateUpdate = new();
    readonly List<Component> _fixedUpdate = new();
    readonly List<Component> _startQueue = new();
    readonly List<SceneObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    /// <summary>
    /// Spare lists for Rent and Return. There can be several because a handler may re-enter these
    /// methods, and each nested call then needs a list of its own.
    /// </summary>
    readonly Stack<List<SceneObject>> _scratch = new();
    readonly List<SceneObject> _batch = new();
    int _batchDepth;
    bool _anyRemoved;

    internal SceneGraph(Engine engine) => _engine = engine;

    /// <summary>Every live object in creation order (includes inactive ones).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Raised when a component is about to be removed; modules drop what they hold for it.</summary>
    public event Action<Component>? ComponentRemoved;

    /// <summary>Raised after a component's enabled handlers or disabled handlers ran (activation included).</summary>
    public event Action<Component, bool>? ComponentActivityChanged;

    internal void Register(SceneObject obj)
    {
        _objects.Add(obj);
        IndexTag(obj);
        if (_batchDepth > 0) _batch.Add(obj);
    }

    /// <summary>
    /// Files the component under the phases its type overrides, even while it is inactive; Run
    /// filters on its state. On an inactive object or in a batch no handler runs here:
    /// UpdateHierarchyActive or EndBatch does it later.
    /// </summary>
    internal void RegisterComponent(Component c)
    {
        c.Hooks = HooksOf(c.GetType());
        if ((c.Hooks & Lifecycle.Update) != 0) _update.Add(c);
        if ((c.Hooks & Lifecycle.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((c.Hooks & Lifecycle.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if (_batchDepth > 0 || !c.Object.ActiveInHierarchy) return;
        Create(c);
        if (c.Enabled) Enable(c);
    }

    static Lifecycle HooksOf(Type t) => s_hooks[t];

    static Lifecycle FindHooks(Type t)
    {
        var h = Lifecycle.None;
        if (Overrides(t, nameof(Component.OnUpdate))) h |= Lifecycle.Update;
        if (Overrides(t, nameof(Component.OnLateUpdate))) h |= Lifecycle.LateUpdate;
        if (Overrides(t, nameof(Component.OnFixedUpdate))) h |= Lifecycle.FixedUpdate;
        if (Overrides(t, nameof(Component.OnStart))) h |= Lifecycle.Start;
        return h;
    }

    /// <summary>
    /// Reflection returns the most derived declaration, so a declaring type other than Component
    /// means that some class in between overrides the handler.
    /// </summary>
    static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!.DeclaringType != typeof(Component);

    // ---- batches: objects built together (a scene, a copy) run their handlers once all exist ----

    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // The batch is moved to a list of its own first, because a handler may open a new batch
        // and fill _batch again.
        var list = Rent();
        list.AddRange(_batch);
        _batch.Clear();
        // OnCreate runs across the active objects of the batch before the first OnEnable, so an
        // OnEnable can rely on its active neighbours having been created.
        foreach (var o in list)
            if (!o.Destroyed && o.ActiveInHierarchy)
                foreach (var c in o.ComponentList) Create(c);
        foreach (var o in list)
            if (!o.Destroyed && o.ActiveInHierarchy)
                for (int i = 0; i < o.ComponentList.Count; i++)
                {
                    // State is read again for each component, since an earlier handler may have
                    // disabled, destroyed or deactivated it.
                    var c = o.ComponentList[i];
                    if (c.Enabled && !c.Destroyed && o.ActiveInHierarchy) Enable(c);
                }
        Return(list);
    }

    /// <summary>Runs <paramref name="build"/> with lifecycle handlers deferred until everything it creates exists.</summary>
    public void Batch(Action build)
    {
        BeginBatch();
        try { build(); }
        finally { EndBatch(); }
    }

    // ---- lifecycle ----

    void Create(Component c)
    {
        if (c.Created || c.Destroyed) return;
        // Set before the call, so a handler that leads back here cannot run OnCreate twice.
        c.Created = true;
        _engine.Invoke(c, static x => x.OnCreate());
    }

    void Enable(Component c)
    {
        if (c.EnabledCalled || c.Destroyed) return;
        c.EnabledCalled = true;
        _engine.Invoke(c, static x => x.OnEnable());
        // A component has at most one place in the queue; turning it off and on again before
        // RunStarts does not add a second.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        ComponentActivityChanged?.Invoke(c, true);
    }

    void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        _engine.Invoke(c, static x => x.OnDisable());
        ComponentActivityChanged?.Invoke(c, false);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.Object.ActiveInHierarchy || _batchDepth > 0) return;
        if (c.Enabled) { Create(c); Enable(c); }
        else Disable(c);
    }

    internal void UpdateHierarchyActive(SceneObject root, bool active)
    {
        var changed = Rent();
        Collect(root, active, changed);
        if (_batchDepth == 0)
        {
            if (active)
            {
                foreach (var o in changed)
                    for (int i = 0; i < o.ComponentList.Count; i++) Create(o.ComponentList[i]);
                foreach (var o in changed)
                    for (int i = 0; i < o.ComponentList.Count; i++)
                    {
                        var c = o.ComponentList[i];
                        if (c.Enabled && o.ActiveInHierarchy) Enable(c);
                    }
            }
            else
            {
                foreach (var o in changed)
                    for (int i = 0; i < o.ComponentList.Count; i++)
                    {
                        var c = o.ComponentList[i];
                        // Deactivation stops tasks even on a disabled component, whereas
                        // ComponentEnabledChanged leaves them running when only the component is
                        // switched off.
                        c.StopAllTasks();
                        Disable(c);
                    }
            }
        }
        Return(changed);
    }

    /// <summary>
    /// Goes down only where the flag changes. When a parent is switched on, a child with ActiveSelf
    /// false compares false with false and returns, so its whole subtree stays off and out of the
    /// list.
    /// </summary>
    static void Collect(SceneObject o, bool active, List<SceneObject> changed)
    {
        if (o.ActiveInHierarchy == active) return;
        o.ActiveInHierarchy = active;
        changed.Add(o);
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            Collect(child, active && child.ActiveSelf, changed);
        }
    }

    /// <summary>
    /// An object detached to become a root keeps the scene it had; under a parent it takes the
    /// parent's scene, as do its descendants. Activity is then worked out again from the new
    /// parent.
    /// </summary>
    internal void ParentChanged(SceneObject obj)
    {
        var parent = obj.Parent;
        var scene = parent != null ? parent.Scene : obj.Scene;
        SetScene(obj, scene);
        UpdateHierarchyActive(obj, obj.ActiveSelf && (parent == null || parent.ActiveInHierarchy));
    }

    static void SetScene(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        for (int i = 0; i < o.ChildCount; i++) SetScene(o.GetChild(i), scene);
    }

    internal void MakePersistent(SceneObject root)
    {
        if (root.Destroyed || root.DestroyPending) return;
        SetScene(root, _engine.Scenes.PersistentScene);
    }

    internal void MoveToScene(SceneObject root, Scene scene)
    {
        if (root.Destroyed || root.DestroyPending) return;
        SetScene(root, scene);
    }

    /// <summary>
    /// After a load: the scene's switched-off objects make ahead what they would make when first
    /// switched on (<see cref="SceneObject.PrepareAhead"/>), so that a tool taken in hand or an
    /// effect shown for the first time allocates nothing during play.
    /// </summary>
    internal void PrepareSwitchedOff(Scene scene)
    {
        _engine.RenderLists.BeginLoad();
        // Indexed with Count read each time, so objects registered during PrepareAhead do not
        // break the loop and are visited as well.
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.ActiveInHierarchy || o.Destroyed || o.Scene != scene) continue;
            var list = o.ComponentList;
            for (int k = 0; k < list.Count; k++) list[k].PrepareAhead();
        }
    }

    // ---- per-frame phases ----

    internal void RunStarts()
    {
        // The count is fixed, so a component enabled by an OnStart waits for the next call. With 3
        // queued and 1 added meanwhile, RemoveRange drops the first 3 and leaves the new one.
        int count = _startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            // Cleared before the checks, so a component skipped because it was switched off can be
            // queued again by its next Enable.
            c.StartQueued = false;
            if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
            // Set even without an OnStart override, because Run refuses components that have not
            // started.
            c.Started = true;
            if ((c.Hooks & Lifecycle.Start) != 0) _engine.Invoke(c, static x => x.OnStart());
        }
        _startQueue.RemoveRange(0, count);
    }

    internal void RunUpdates() => Run(_update, static c => c.OnUpdate());
    internal void RunLateUpdates() => Run(_lateUpdate, static c => c.OnLateUpdate());
    internal void RunFixedUpdates() => Run(_fixedUpdate, static c => c.OnFixedUpdate());

    void Run(List<Component> list, Action<Component> call)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            // EnabledCalled covers both switches, since Disable clears it when the component is
            // disabled and when its object is deactivated.
            if (c.Started && !c.Destroyed && c.EnabledCalled) _engine.Invoke(c, call);
        }
    }

    // ---- removal ----

    internal void MarkDestroy(SceneObject obj)
    {
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyObjects.Add(obj);
    }

    internal void MarkDestroy(Component c)
    {
        if (c.DestroyPending) return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Removes everything marked for destruction (end of frame).</summary>
    internal void FlushDestroyed()
    {
        // Count is read on each turn, so a component marked by a handler in this loop is removed
        // in the same flush. One marked while the objects below are being destroyed waits for the
        // next flush, as this loop has ended.
        for (int i = 0; i < _destroyComponents.Count; i++) RemoveComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
        Compact();
    }

    /// <summary>
    /// RemoveAll keeps the order of what stays, so the Id order of the tag lists holds. RunStarts
    /// and Run index their lists against a count taken beforehand, so this must not be called from
    /// inside them.
    /// </summary>
    internal void Compact()
    {
        if (!_anyRemoved) return;
        _anyRemoved = false;
        _objects.RemoveAll(s_objDestroyed);
        if (_tagsStale)
        {
            _tagsStale = false;
            foreach (var list in _byTag.Values) list.RemoveAll(s_objDestroyed);
        }
        _update.RemoveAll(s_isDestroyed);
        _lateUpdate.RemoveAll(s_isDestroyed);
        _fixedUpdate.RemoveAll(s_isDestroyed);
        _startQueue.RemoveAll(s_isDestroyed);
    }

    /// <summary>
    /// Destroyed is set only after OnDisable, ComponentRemoved and OnDestroy, so they still see a
    /// live component. OnDestroy is skipped when OnCreate never ran, as on an object that was never
    /// active.
    /// </summary>
    void RemoveComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.Object.ActiveInHierarchy) Disable(c);
        c.StopAllTasks();
        ComponentRemoved?.Invoke(c);
        if (c.Created) _engine.Invoke(c, static x => x.OnDestroy());
        c.Destroyed = true;
        c.Object.ComponentList.Remove(c);
        _anyRemoved = true;
    }

    /// <summary>Removes an object and its children at once: disabled handlers, then destroyed handlers.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.Destroyed) return;
        // Parents come before children in this list. The passes are separate so that the whole
        // subtree is disabled before the first OnDestroy, and no object in it is marked destroyed
        // until those handlers are done.
        var all = Rent();
        Gather(obj, all);
        foreach (var o in all)
        {
            bool wasActive = o.ActiveInHierarchy;
            o.ActiveInHierarchy = false;
            foreach (var c in o.ComponentList)
            {
                c.StopAllTasks();
                if (wasActive) Disable(c);
            }
        }
        foreach (var o in all)
            foreach (var c in o.ComponentList)
            {
                if (c.Destroyed) continue;
                ComponentRemoved?.Invoke(c);
                if (c.Created) _engine.Invoke(c, static x => x.OnDestroy());
                c.Destroyed = true;
            }
        foreach (var o in all)
        {
            o.Destroyed = true;
            UnindexTag(o);
        }
        obj.Transform.Parent?.RemoveChildInternal(obj.Transform);
        obj.Transform.DetachInternal();
        _anyRemoved = true;
        Return(all);
    }

    static void Gather(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) Gather(o.GetChild(i), into);
    }

    // ---- tags and lookups ----

    void IndexTag(SceneObject o)
    {
        if (!_byTag.TryGetValue(o.Tag, out var list)) _byTag[o.Tag] = list = new List<SceneObject>();
        // Walks back from the end to keep Ids ascending. With 3, 7, 9 in the list, Id 5 passes 9
        // and 7 and goes in at index 1; the highest Id is appended without a step.
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > o.Id) i--;
        list.Insert(i, o);
    }

    /// <summary>
    /// A destroyed object leaves its tag's list at the next <see cref="Compact"/>: removing each one
    /// at once would cost a search of the list per object, and a scene of many objects (a big pool)
    /// would unload in quadratic time. Lookups skip destroyed objects meanwhile.
    /// </summary>
    void UnindexTag(SceneObject o) => _tagsStale = true;

    bool _tagsStale;

    /// <summary>
    /// The object's Tag must already hold the new value, because IndexTag reads it from there.
    /// </summary>
    internal void Retag(SceneObject o, string oldTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list))
        {
            // Searched from the end: an object is mostly tagged just after it was made (a copy of a template).
            int i = list.LastIndexOf(o);
            if (i >= 0) list.RemoveAt(i);
        }
        IndexTag(o);
    }

    internal SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy && !o.Destroyed) return o;
        return null;
    }

    internal void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (o.ActiveInHierarchy && !o.Destroyed) results.Add(o);
    }

    /// <summary>Counts live objects with the tag, active or not (what a uniqueness check needs).</summary>
    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        // An object marked for destruction still counts until FlushDestroyed removes it.
        foreach (var o in list)
            if (!o.Destroyed) n++;
        return n;
    }

    /// <summary>
    /// A bare name such as "Score" matches at any depth. A slash makes it a path from a root:
    /// "/Score" matches roots only, and "Canvas/Hud/Score" looks for "Hud/Score" under each root
    /// named Canvas.
    /// </summary>
    internal SceneObject? Find(string nameOrPath)
    {
        var path = nameOrPath.TrimStart('/');
        int slash = path.IndexOf('/');
        if (slash < 0 && !nameOrPath.StartsWith('/'))
        {
            foreach (var o in _objects)
                if (o.Name == path && o.ActiveInHierarchy && !o.Destroyed) return o;
            return null;
        }
        var rootName = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (var o in _objects)
        {
            if (o.Parent != null || o.Name != rootName || o.Destroyed) continue;
            var t = rest.Length == 0 ? o.Transform : o.Transform.Find(rest);
            // An inactive match does not end the search; another root of the same name may hold an
            // active one.
            if (t != null && t.Object.ActiveInHierarchy) return t.Object;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also finds inactive objects (tools and scripts address hidden panels).</summary>
    public SceneObject? FindIncludingInactive(string path)
    {
        // Unlike in Find, a bare name here matches only root objects, since it is treated as a
        // path with one step.
        path = path.TrimStart('/');
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (var o in _objects)
        {
            if (o.Parent != null || o.Name != rootName || o.Destroyed) continue;
            var t = rest.Length == 0 ? o.Transform : o.Transform.Find(rest);
            if (t != null) return t.Object;
        }
        return null;
    }

    List<SceneObject> Rent() => _scratch.Count > 0 ? _scratch.Pop() : new List<SceneObject>();

    void Return(List<SceneObject> list)
    {
        list.Clear();
        _scratch.Push(list);
    }
}
