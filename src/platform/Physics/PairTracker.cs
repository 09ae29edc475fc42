using Plantas.Platform.Core;
namespace Plantas.Platform.Physics;

/// <summary>Receives the outcome of one step's overlap pairs.</summary>
internal interface IPairSink<T>
{
    void Enter(T a, T b);
    void Stay(T a, T b);
    void Exit(T a, T b);
}

/// <summary>
/// The overlapping pairs of the last step against this step's: new pairs enter, kept pairs stay, missing
/// pairs exit (exits first, then the current pairs in the order they were reported). A pair is known by a
/// key, so a collider that is removed and comes back in the same frame keeps its pair.
/// </summary>
internal sealed class PairTracker<T> where T : class
{
    struct Pair
    {
        public ulong Key;
        public T A;
        public T B;
    }

    // Sized for a fight: the pairs of a step never grow them during play.
    List<Pair> _previous = new(Physics3D.WorkingSize * 4);
    List<Pair> _current = new(Physics3D.WorkingSize * 4);
    HashSet<ulong> _previousKeys = new(Physics3D.WorkingSize * 4);
    HashSet<ulong> _currentKeys = new(Physics3D.WorkingSize * 4);

    public int Count => _previous.Count;

    public static ulong KeyOf(int a, int b) => ((ulong)(uint)a << 32) | (uint)b;

    public void Begin()
    {
        _current.Clear();
        _currentKeys.Clear();
    }

    public void Add(ulong key, T a, T b)
    {
        if (_currentKeys.Add(key)) _current.Add(new Pair { Key = key, A = a, B = b });
    }

    public bool Contains(ulong key) => _previousKeys.Contains(key);

    /// <summary>Reports the differences and makes this step's pairs the last step's.</summary>
    public void Deliver(IPairSink<T> sink)
    {
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        // _previous now holds this step, _current the last one.
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (!_previousKeys.Contains(p.Key)) sink.Exit(p.A, p.B);
        }
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (_currentKeys.Contains(p.Key)) sink.Stay(p.A, p.B);
            else sink.Enter(p.A, p.B);
        }
        _current.Clear();
        _currentKeys.Clear();
    }
}

internal static class PhysicsLayers
{
    /// <summary>An object's layer for collision purposes; a value outside 0–31 counts as the default layer.</summary>
    public static int Of(SceneObject o) => (uint)o.Layer < 32 ? o.Layer : Layers.Default;

    public static bool Collide(Layers layers, SceneObject a, SceneObject b) => layers.Collide(Of(a), Of(b));
}
