// Stand-ins for the game shell's services while the shell is built on its own branch.
using System.Numerics;
using Plantas.Platform;

namespace Plantas.Shell;

/// <summary>
/// Holds the pause and level-over flags the game reads, counts feedback calls, and hands out pooled
/// objects. OnLoadLevel must run before SpawnFromPool, since it builds the queues and publishes the
/// pool as Instance.
/// </summary>
public sealed class UIManager : Component
{
    public static bool s_IsPaused;
    public static bool s_IsLevelOver;
}

public sealed class Utility : Component
{
    public int HitPauses;
    public int Vibrations;
    public void HitPause() => HitPauses++;
    public void InitVibrate() => Vibrations++;
}

[Serializable]
public sealed class Pool
{
    public string tag = "";
    public SceneObject? template;
    public int size;
}

public sealed class ObjectPool : Component
{
    public static ObjectPool? Instance;
    public List<Pool> pools = new();
    readonly Dictionary<string, Queue<SceneObject>> _queues = new();

    public void OnLoadLevel()
    {
        _queues.Clear();
        foreach (var p in pools)
        {
            var q = new Queue<SceneObject>();
            for (int i = 0; i < p.size; i++)
            {
                var o = SceneObject.Instantiate(p.template!);
                o.SetActive(false);
                q.Enqueue(o);
            }
            _queues[p.tag] = q;
        }
        Instance = this;
    }

    public SceneObject? SpawnFromPool(string tag, Vector3 position)
    {
        if (!_queues.TryGetValue(tag, out var q)) { Log.Warning("Pool with tag " + tag + "doesn't exist."); return null; }
        var o = q.Dequeue();
        o.SetActive(true);
        o.Transform.Position = position;
        // Back in the queue at once, even while still active, so the pool never grows: with size
        // 3, the fourth spawn moves and returns the first object again.
        q.Enqueue(o);
        return o;
    }
}
