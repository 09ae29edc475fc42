using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;

namespace Plantas.Shell;

/// <summary>
/// Pre-made copies of template objects by tag, so effects, coins, popups and Plantas appear during
/// play without creating objects. The queues are rebuilt at every level load, in the level scene, and
/// spawning recycles the copies in turn: the pool never grows. A load keeps the copies that the
/// level now ending never spawned, for a record still declared the same way (same tag, template
/// and size): they are as a fresh copy would be, and making them again is most of a level load.
/// The copies it did spawn go with their level, and fresh ones take their place.
/// </summary>
public sealed class ObjectPool : Component
{
    static readonly EngineStatic<ObjectPool?> s_Instance = new("ObjectPool.Instance");

    /// <summary>
    /// The running engine's pool of the current level; set at each level load. None once its shell
    /// is gone, and none in another engine: a later run in the same process (a benchmark, the next
    /// test) never spawns into a world nobody steps.
    /// </summary>
    public static ObjectPool? Instance
    {
        get => s_Instance.Value is { IsAlive: true } pool ? pool : null;
        set => s_Instance.Value = value;
    }

    /// <summary>The pool records in authored order: one for every tag the levels spawn.</summary>
    public List<Pool> pools = new();

    internal Dictionary<string, Queue<SceneObject>> poolDictionary = new();
    readonly Dictionary<string, Pool> m_Records = new();
    internal Utility? util;

    // Per tag: what the queue was built from, and how many spawns it has given since.
    readonly Dictionary<string, (SceneObject? Template, int Size)> m_Built = new();
    readonly Dictionary<string, int> m_Spawns = new();

    protected override void OnCreate() => util = GetComponent<Utility>();

    protected override void OnEnable() => Scenes.SceneUnloading += KeepUnspawned;

    protected override void OnDisable() => Scenes.SceneUnloading -= KeepUnspawned;

    protected override void OnDestroy()
    {
        // Kept copies wait in the persistent scene: they go with the pool.
        foreach (var queue in poolDictionary.Values)
            foreach (var copy in queue)
                if (copy.IsAlive && copy.IsPersistent && !copy.ActiveSelf) SceneObject.Destroy(copy);
    }

    /// <summary>
    /// As a level ends, the copies it never spawned (the head of each queue: spawning takes the
    /// head and puts it back at the tail) move to the persistent scene, switched off and untouched,
    /// for the next build to take back.
    /// </summary>
    void KeepUnspawned(Scene _Ending)
    {
        foreach (var (tag, queue) in poolDictionary)
        {
            int unspawned = queue.Count - Math.Min(queue.Count, m_Spawns.GetValueOrDefault(tag));
            int i = 0;
            foreach (var copy in queue)
            {
                if (i++ >= unspawned) break;
                if (copy.IsAlive && !copy.ActiveSelf && copy.Scene == _Ending && copy.Transform.Parent == null)
                    SceneObject.DontDestroyOnLoad(copy);
            }
        }
    }

    /// <summary>After each level load, after the HUD and the debug services: builds the pools and becomes <see cref="Instance"/>.</summary>
    public void OnLoadLevel() => LoadPool();

    /// <summary>
    /// Makes <c>size</c> inactive copies of each record's template in the current scene. A record
    /// whose tag is already taken is skipped with a warning (the first one wins); a record without a
    /// template or with size 0 gives an empty pool, whose spawns yield none.
    /// </summary>
    public void LoadPool()
    {
        var previous = poolDictionary;
        var built = new Dictionary<string, (SceneObject? Template, int Size)>(m_Built);
        var spawns = new Dictionary<string, int>(m_Spawns);
        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        m_Records.Clear();
        m_Built.Clear();
        m_Spawns.Clear();
        foreach (var record in pools)
        {
            if (poolDictionary.ContainsKey(record.tag))
            {
                Log.Warning("Pool with tag " + record.tag + " is listed twice; the first record is used.");
                continue;
            }
            // Files are checked against the bound; a record made in code is held to it here.
            int size = Math.Clamp(record.size, 0, Pool.MaxSize);
            if (size != record.size) Log.Warning("Pool with tag " + record.tag + " asks for " + record.size + " copies; it gets " + size + ".");
            var queue = new Queue<SceneObject>(size);
            if (record.template is { IsAlive: true } template)
            {
                if (previous.TryGetValue(record.tag, out var old) && built.GetValueOrDefault(record.tag) == (template, size))
                    TakeKept(old, old.Count - Math.Min(old.Count, spawns.GetValueOrDefault(record.tag)), queue);
                while (queue.Count < size) queue.Enqueue(MakeCopy(template));
            }
            poolDictionary.Add(record.tag, queue);
            m_Records.Add(record.tag, record);
            m_Built.Add(record.tag, (record.template, size));
            m_Spawns.Add(record.tag, 0);
        }
        DiscardMovedCopies(previous);
        Instance = this;
    }

    /// <summary>The kept copies at the head of a previous queue, back into the level scene, into <paramref name="_Into"/>.</summary>
    static void TakeKept(Queue<SceneObject> _Old, int _Unspawned, Queue<SceneObject> _Into)
    {
        for (int i = 0; i < _Unspawned && _Old.Count > 0; i++)
        {
            var copy = _Old.Dequeue();
            if (!copy.IsAlive || copy.ActiveSelf || !copy.IsPersistent || copy.Transform.Parent != null) continue;
            Scenes.MoveToActiveScene(copy);
            _Into.Enqueue(copy);
        }
    }

    /// <summary>
    /// The previous build's copies go with their level, except those moved under the shell (a coin
    /// flying on the HUD canvas) and kept copies no record took back: these are removed here, so
    /// they neither pile up nor stay in sight.
    /// </summary>
    static void DiscardMovedCopies(Dictionary<string, Queue<SceneObject>> _Previous)
    {
        foreach (var queue in _Previous.Values)
            foreach (var copy in queue)
                if (copy.IsAlive && copy.IsPersistent)
                {
                    copy.SetActive(false);
                    SceneObject.Destroy(copy);
                }
    }

    /// <summary>
    /// An inactive copy in the current scene, made ready to spawn without allocating. A detached
    /// template is copied while switched off, so the copy's handlers first run when it is spawned
    /// rather than once for nothing at load.
    /// </summary>
    static SceneObject MakeCopy(SceneObject _Template)
    {
        bool switchOff = _Template.IsTemplate && _Template.ActiveSelf;
        if (switchOff) _Template.SetActive(false);
        var copy = SceneObject.Instantiate(_Template);
        if (switchOff) _Template.SetActive(true);
        copy.SetActive(false);
        // Its bodies, shapes and buffers are made now, at the load, rather than at its first spawn.
        copy.PrepareAhead();
        return copy;
    }

    /// <summary>
    /// Takes the copy at the head of the <paramref name="_Tag"/> queue, activates it (its enabled
    /// handlers run when it was inactive), moves it to <paramref name="_Position"/>, plays its
    /// particle effect and puts it back at the tail. A copy that level code destroyed is replaced by
    /// a fresh copy of the template, so the queue keeps its size. None, with a warning, for an
    /// unknown tag or an empty pool.
    /// </summary>
    public SceneObject? SpawnFromPool(string _Tag, Vector3 _Position)
    {
        if (!poolDictionary.TryGetValue(_Tag, out var queue))
        {
            Log.Warning("Pool with tag " + _Tag + "doesn't exist.");
            return null;
        }
        if (queue.Count == 0)
        {
            Log.Warning("Pool with tag " + _Tag + " is empty.");
            return null;
        }
        var obj = queue.Dequeue();
        m_Spawns[_Tag]++;
        if (!obj.IsAlive)
        {
            var template = m_Records.TryGetValue(_Tag, out var record) ? record.template : null;
            if (template is not { IsAlive: true })
            {
                Log.Warning("Pool with tag " + _Tag + " lost its template.");
                return null;
            }
            obj = MakeCopy(template);
        }
        obj.SetActive(true);
        obj.Transform.Position = _Position;
        obj.GetComponent<ParticleEffect>()?.Play();
        queue.Enqueue(obj);
        return obj;
    }
}
