using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;
namespace Plantas.Platform.Core;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. The engine calls the lifecycle members at
/// fixed moments of the frame (see <see cref="Engine"/> for the order); all of them run on the
/// single game thread. Components run in creation order.
/// </summary>
public abstract class Component
{
    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool DestroyPending;
    internal bool StartQueued;
    internal Lifecycle Hooks;
    internal List<TaskHandle>? Tasks;
    bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>False once the component, or its object, has been removed.</summary>
    public bool IsAlive => !Destroyed && !Object.Destroyed;

    /// <summary>
    /// Enabling runs <see cref="OnEnable"/> (and later <see cref="OnStart"/>) when the object is
    /// active; disabling runs <see cref="OnDisable"/>. Timed tasks keep running either way.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object?.Engine != null && !Destroyed) Object.Engine.World.ComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && !Destroyed && Object.ActiveInHierarchy;

    /// <summary>Runs once, when the object is created active (or at its first activation), after the whole
    /// hierarchy being created or loaded with it exists. Look up partners here.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs inside the call that enables the component or activates its object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs inside the call that disables the component or deactivates its object, and before removal.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once, at the start of the first frame that begins with the component enabled,
    /// before its first <see cref="OnUpdate"/> and <see cref="OnFixedUpdate"/>.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs every frame while enabled, after the frame's physics steps.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Runs every frame after all <see cref="OnUpdate"/> calls and the timed tasks due.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Runs every physics step while enabled, before the world step. <see cref="Time.DeltaTime"/> reads the step length here.</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>Runs when the component or its object is removed (end of frame or scene unload), if it was ever created.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Makes ahead, on a switched-off pooled copy, what switching on would make (<see cref="SceneObject.PrepareAhead"/>).</summary>
    internal virtual void PrepareAhead() { }

    /// <summary>Starts a timed task. It runs at once up to its first wait. Returns its handle.</summary>
    public TaskHandle StartTask(IEnumerator<Wait> routine)
    {
        var engine = Object.Engine ?? throw new InvalidOperationException("Template objects cannot run tasks.");
        return engine.Tasks.Start(this, routine);
    }

    /// <summary>
    /// Starts a timed task that nobody stops by hand: it ends on its own, or with this component.
    /// Nobody holds its handle, so the engine reuses it; with a routine object that is itself reused
    /// (rather than a new iterator each time) starting one allocates nothing, for work that starts
    /// every few frames (coins flying to the HUD).
    /// </summary>
    public void RunTask(IEnumerator<Wait> routine)
    {
        var engine = Object.Engine ?? throw new InvalidOperationException("Template objects cannot run tasks.");
        engine.Tasks.Run(this, routine);
    }

    /// <summary>
    /// Makes room ahead for <paramref name="count"/> tasks of this component running at once, so that
    /// its first tasks in a level allocate nothing (a field square's growths at the first sowing).
    /// </summary>
    public void ReserveTasks(int count) => (Tasks ??= new List<TaskHandle>(count)).EnsureCapacity(count);

    /// <summary>Stops a task started by this component; a null or finished handle is ignored.</summary>
    public void StopTask(TaskHandle? handle) => handle?.Stop();

    /// <summary>Stops this component's task that runs <paramref name="routine"/> (a routine object kept for <see cref="RunTask"/>); nothing when none does.</summary>
    public void StopTask(IEnumerator<Wait> routine)
    {
        if (Tasks == null) return;
        for (int i = Tasks.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Tasks[i].Routine, routine)) { Tasks[i].Stop(); return; }
    }

    /// <summary>Stops every task this component started.</summary>
    public void StopAllTasks()
    {
        if (Tasks == null) return;
        for (int i = Tasks.Count - 1; i >= 0; i--) Tasks[i].Stop();
        Tasks.Clear();
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Object.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => Object.GetComponentsInChildren(results, includeInactive);

    public override string ToString() => $"{Object?.Path}:{GetType().Name}";
}

/// <summary>Which lifecycle members a component type overrides, so the loop skips the rest.</summary>
[Flags]
internal enum Lifecycle
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
}
