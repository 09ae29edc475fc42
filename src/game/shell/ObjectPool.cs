using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;

namespace Plantas.Shell;

/// <summary>
/// Pre-made copies of template objects by tag, so effects, coins, popups and Plantas appear during
/// play without creating objects. The queues are rebuilt at every level load, in the level scene, and
/// spawning recycles the copies in turn: the pool never grows.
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

    protected override void OnCreate() => util = GetComponent<Utility>();

    /// <summary>After each level load, after the HUD and the debug services: builds the pools and becomes <see cref="Instance"/>.</summary>
    public void OnLoadLevel() => LoadPool();

    /// <summary>
    /// Makes <c>size</c> inactive copies of each record's template in the current scene. A record
    /// whose tag is already taken is skipped with a warning (the first one wins); a record without a
    /// template or with size 0 gives an empty pool, whose spawns yield none.
    /// </summary>
    public void LoadPool()
    {
        DiscardMovedCopies();
        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        m_Records.Clear();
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
                for (int i = 0; i < size; i++) queue.Enqueue(MakeCopy(template));
            poolDictionary.Add(record.tag, queue);
            m_Records.Add(record.tag, record);
        }
        Instance = this;
    }

    /// <summary>
    /// The previous build's copies go with their level, except those moved under the shell (a coin
    /// flying on the HUD canvas): these are removed here, so they neither pile up nor stay in sight.
    /// </summary>
    void DiscardMovedCopies()
    {
        foreach (var queue in poolDictionary.Values)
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
