using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Physics;

/// <summary>How a physics world finds what may overlap a trigger, in its library's terms.</summary>
internal interface ITriggerOverlaps<TCollider> where TCollider : PhysicsCollider
{
    /// <summary>Adds the colliders whose shapes' boxes touch the trigger's; false when the trigger has no shape now.</summary>
    bool AddCandidates(TCollider trigger, List<TCollider> candidates);

    /// <summary>Whether the two shapes overlap now.</summary>
    bool Overlap(TCollider trigger, TCollider other);
}

/// <summary>
/// The events of one physics world, 3D or 2D. After each step it finds the pairs of a trigger and a
/// collider that overlap, in collider order, and compares them with the step before: new pairs
/// enter, kept pairs stay (sleeping bodies too), missing pairs exit (also when a collider was
/// disabled or destroyed). A pair needs a body on one side, two different bodies, and layers that
/// collide; two triggers make one pair. Every event goes to the active and enabled components of
/// both colliders' objects and, where a body sits on another object, of the body's object too.
/// Contacts go the same way (<see cref="Send{TArg}"/>).
/// </summary>
internal sealed class PhysicsEventDispatcher<TCollider> : IPairSink<TCollider> where TCollider : PhysicsCollider
{
    readonly Engine _engine;
    readonly Layers _layers;
    readonly ITriggerOverlaps<TCollider> _world;
    readonly Action<Component, TCollider> _enter, _stay, _exit;
    readonly List<TCollider> _triggers = new(Physics3D.WorkingSize);
    readonly List<TCollider> _candidates = new(Physics3D.WorkingSize);
    readonly PairTracker<TCollider> _pairs = new();

    /// <param name="enter">Tells one component that a collider entered (nothing when it does not listen); likewise <paramref name="stay"/> and <paramref name="exit"/>.</param>
    public PhysicsEventDispatcher(Engine engine, ITriggerOverlaps<TCollider> world,
        Action<Component, TCollider> enter, Action<Component, TCollider> stay, Action<Component, TCollider> exit)
    {
        _engine = engine;
        _layers = engine.Layers;
        _world = world;
        (_enter, _stay, _exit) = (enter, stay, exit);
    }

    /// <summary>Pairs that overlapped after the last step.</summary>
    public int PairCount => _pairs.Count;

    /// <summary>A collider joined the world, or its shape was made again: a trigger is searched from.</summary>
    public void Track(TCollider c)
    {
        _triggers.Remove(c);
        if (c.IsTrigger) _triggers.Add(c);
    }

    public void Forget(TCollider c) => _triggers.Remove(c);

    /// <summary>After a step: finds this step's pairs and sends enter, stay and exit.</summary>
    public void Step()
    {
        _pairs.Begin();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            _candidates.Clear();
            if (!_world.AddCandidates(t, _candidates)) continue;
            int n = 0;
            for (int k = 0; k < _candidates.Count; k++)
                if (MayPair(t, _candidates[k])) _candidates[n++] = _candidates[k];
            _candidates.RemoveRange(n, _candidates.Count - n);
            if (n > 1) _candidates.Sort(PhysicsCollider.ById);
            for (int k = 0; k < n; k++)
            {
                var o = _candidates[k];
                if (k > 0 && _candidates[k - 1] == o) continue;
                if (_world.Overlap(t, o)) _pairs.Add(PairTracker<TCollider>.KeyOf(t.Id, o.Id), t, o);
            }
        }
        _pairs.Deliver(this);
    }

    bool MayPair(TCollider trigger, TCollider other)
    {
        var body = trigger.BodyComponent;
        if (other == trigger || (body != null && other.BodyComponent == body)) return false;
        if (body == null && other.BodyComponent == null) return false;
        if (other.IsTrigger && other.Id < trigger.Id) return false;
        return PhysicsLayers.Collide(_layers, trigger.Object, other.Object);
    }

    void IPairSink<TCollider>.Enter(TCollider a, TCollider b) => SendPair(_enter, a, b);
    void IPairSink<TCollider>.Stay(TCollider a, TCollider b) => SendPair(_stay, a, b);
    void IPairSink<TCollider>.Exit(TCollider a, TCollider b) => SendPair(_exit, a, b);

    void SendPair(Action<Component, TCollider> call, TCollider a, TCollider b)
    {
        // Both sides' listeners are as they were when the pair was found, whatever the first ones do.
        var aBody = BodyObjectOf(a);
        var bBody = BodyObjectOf(b);
        Send(a.Object, b, call);
        if (aBody != null) Send(aBody, b, call);
        Send(b.Object, a, call);
        if (bBody != null) Send(bBody, a, call);
    }

    /// <summary>Calls <paramref name="call"/> with <paramref name="arg"/> on every active and enabled component that hears <paramref name="to"/>.</summary>
    public void Send<TArg>(PhysicsCollider to, TArg arg, Action<Component, TArg> call)
    {
        var bodyObject = BodyObjectOf(to);
        Send(to.Object, arg, call);
        if (bodyObject != null) Send(bodyObject, arg, call);
    }

    /// <summary>The object of the collider's body when that is not the collider's own object.</summary>
    static SceneObject? BodyObjectOf(PhysicsCollider c)
    {
        var o = c.BodyComponent?.Object;
        return o != null && o != c.Object ? o : null;
    }

    void Send<TArg>(SceneObject o, TArg arg, Action<Component, TArg> call)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try { call(c, arg); }
            catch (Exception e) { _engine.ReportException(e, c); }
        }
    }

    /// <summary>Whether an active and enabled <typeparamref name="THandler"/> hears <paramref name="c"/>.</summary>
    public static bool Heard<THandler>(PhysicsCollider c)
    {
        if (Has<THandler>(c.Object)) return true;
        var bodyObject = BodyObjectOf(c);
        return bodyObject != null && Has<THandler>(bodyObject);
    }

    static bool Has<THandler>(SceneObject o)
    {
        foreach (var comp in o.ComponentList)
            if (comp is THandler && comp.IsActiveAndEnabled) return true;
        return false;
    }
}
