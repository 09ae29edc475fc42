using Plantas.Platform.Core;
using Plantas.Platform.Loop;
namespace Plantas.Platform.Tasks;

/// <summary>
/// Runs timed tasks at their waits. Each resume pass only wakes tasks that began waiting before
/// the pass started, so a task never runs twice in one pass and a zero wait lasts a frame.
/// </summary>
public sealed class TaskScheduler
{
    readonly Engine _engine;
    // Room for a busy level's tasks from the start, so that play never grows these.
    const int Room = 512;
    readonly List<TaskHandle> _tasks = new(Room);
    // Handles of ended tasks started with Run: nobody outside holds them, so they are used again.
    readonly Stack<TaskHandle> _free = new(Room);
    long _pass;
    bool _removed;

    // Handles made ahead for the tasks of a level's first busy moments (a field's squares all
    // growing at once): reused handles only come back as tasks end.
    const int HandlesAhead = 64;

    internal TaskScheduler(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < HandlesAhead; i++) _free.Push(new TaskHandle());
    }

    /// <summary>Number of tasks currently running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tasks) if (t.IsRunning) n++;
            return n;
        }
    }

    internal TaskHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        var h = new TaskHandle();
        Begin(h, owner, routine);
        return h;
    }

    /// <summary>Starts a task whose handle nobody keeps; the handle comes back for reuse once the task has ended.</summary>
    internal void Run(Component owner, IEnumerator<Wait> routine)
    {
        var h = _free.Count > 0 ? _free.Pop() : new TaskHandle();
        h.Reusable = true;
        if (!Begin(h, owner, routine)) Recycle(h);
    }

    bool Begin(TaskHandle h, Component owner, IEnumerator<Wait> routine)
    {
        h.Routine = routine;
        h.Owner = owner;
        h.IsRunning = true;
        if (!owner.Object.ActiveInHierarchy || owner.Destroyed)
        {
            _engine.Log.Warning($"Task not started: '{owner.Object.Name}' is inactive.");
            h.IsRunning = false;
            h.Routine = null;
            h.Owner = null;
            return false;
        }
        (owner.Tasks ??= new List<TaskHandle>()).Add(h);
        _tasks.Add(h);
        Advance(h);
        return true;
    }

    void Recycle(TaskHandle h)
    {
        h.Reusable = false;
        h.Other = null;
        _free.Push(h);
    }

    void Advance(TaskHandle h)
    {
        bool more;
        try
        {
            more = h.Routine!.MoveNext();
        }
        catch (Exception e)
        {
            h.Stop();
            _engine.ReportException(e, h.Owner);
            return;
        }
        if (!h.IsRunning) return;
        if (!more)
        {
            h.Stop();
            return;
        }
        var w = h.Routine!.Current;
        h.Kind = w.Kind;
        h.Frame = _engine.Time.FrameCount;
        h.Pass = _pass;
        h.Other = w.Other;
        h.Until = w.Kind switch
        {
            WaitKind.Scaled => _engine.Time.GameTimeExact + w.Duration,
            WaitKind.Unscaled => _engine.Time.UnscaledTimeExact + w.Duration,
            _ => 0,
        };
    }

    internal void ResumePhysics() => Resume(Phase.Physics);
    internal void ResumeFrame() => Resume(Phase.Frame);
    internal void ResumeEndOfFrame() => Resume(Phase.EndOfFrame);

    enum Phase { Physics, Frame, EndOfFrame }

    void Resume(Phase phase)
    {
        long pass = ++_pass;
        long frame = _engine.Time.FrameCount;
        double game = _engine.Time.GameTimeExact + 1e-7;
        double real = _engine.Time.UnscaledTimeExact + 1e-7;
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var h = _tasks[i];
            if (!h.IsRunning) { _removed = true; continue; }
            if (h.Pass >= pass) continue;
            bool due = phase switch
            {
                Phase.Physics => h.Kind == WaitKind.PhysicsStep,
                Phase.EndOfFrame => h.Kind == WaitKind.EndOfFrame,
                _ => h.Frame < frame && h.Kind switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.Scaled => game >= h.Until,
                    WaitKind.Unscaled => real >= h.Until,
                    WaitKind.Task => h.Other == null || !h.Other.IsRunning,
                    _ => false,
                },
            };
            if (due) Advance(h);
        }
    }

    /// <summary>Drops finished tasks from the list (end of frame); the handles of reusable ones go back for reuse.</summary>
    internal void Compact()
    {
        if (!_removed) return;
        _removed = false;
        int kept = 0;
        for (int i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (t.IsRunning) _tasks[kept++] = t;
            else if (t.Reusable) Recycle(t);
        }
        _tasks.RemoveRange(kept, _tasks.Count - kept);
    }
}
