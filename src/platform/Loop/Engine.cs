using System.Runtime.ExceptionServices;
using Plantas.Platform.Audio;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Rendering;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;

namespace Plantas.Platform.Loop;

/// <summary>Start-up settings of an engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for the settings store and the analytics file; null keeps both in memory.</summary>
    public string? DataDir { get; init; }
    public ulong Seed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Rethrow the first exception a handler throws (tests and headless runs end on it).</summary>
    public bool StopOnError { get; init; } = true;

    /// <summary>Where printed log lines go.</summary>
    public TextWriter? LogOutput { get; init; }

    /// <summary>The player's preferences, already read (the window opens with them before the engine is made); null: read from the data folder.</summary>
    public Preferences? Preferences { get; init; }
}

/// <summary>
/// The host: one scene graph, its clock, its services and the frame loop. One engine runs at a time
/// (<see cref="Current"/>). Order inside one <see cref="Step"/>:
/// <list type="number">
/// <item>read input;</item>
/// <item>advance time (real delta capped at 1/3 s, scaled by the time scale);</item>
/// <item>module frame start; before-first-frame handlers due;</item>
/// <item>as many physics steps as the scaled time holds, each: physics-step handlers, the modules'
/// world step and events, then tasks waiting for the next physics step;</item>
/// <item>per-frame handlers;</item>
/// <item>tasks whose scaled or unscaled wait ended, and tasks waiting for the next frame;</item>
/// <item>after-frame handlers;</item>
/// <item>module before-draw, then draw;</item>
/// <item>tasks waiting for the end of the frame;</item>
/// <item>removal of what was destroyed;</item>
/// <item>a pending scene load takes effect (with its loaded notification).</item>
/// </list>
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] static Engine? s_current;
    readonly List<IEngineModule> _modules = new();
    readonly List<IInputSource> _inputSources = new();
    readonly bool _stopOnError;
    ExceptionDispatchInfo? _pendingError;
    long _lastId;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        s_current = this;
        _stopOnError = options.StopOnError;
        Time = new GameTime();
        Trace = new Trace(this);
        Log = new HostLog(this) { Output = options.LogOutput };
        Random = new RandomSource(options.Seed);
        World = new SceneGraph(this);
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
        Analytics = new AnalyticsService(this);
        Haptics = new HapticsService(this);
        DataDir = options.DataDir;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        if (DataDir != null)
        {
            // A folder that cannot be made leaves the analytics file unwritten (each report says so)
            // and the settings in memory (the store says so once).
            try { Directory.CreateDirectory(DataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
            Analytics.SinkPath = System.IO.Path.Combine(DataDir, "analytics.jsonl");
        }
        Settings = new SettingsStore(DataDir == null ? null : System.IO.Path.Combine(DataDir, "settings.json"), Log.Warning, exclusive: true);
        Materials.RegisterResolvers(Assets);
        Preferences = options.Preferences ?? Preferences.Load(DataDir == null ? null : System.IO.Path.Combine(DataDir, Preferences.FileName), Log.Warning);
        MoveLegacyPreferences();
        Audio = new AudioService(this);
        AddModule(Audio);
    }

    /// <summary>Settings key of the camera shake switch that older versions kept with the progress.</summary>
    public const string LegacyShakeKey = "hapticShake";

    /// <summary>
    /// Older versions kept the shake switch in the progress store: its value (0 off, anything else on)
    /// becomes the feedback strength, unless the preferences already hold one, and leaves the store.
    /// </summary>
    void MoveLegacyPreferences()
    {
        if (!Settings.Has(LegacyShakeKey)) return;
        if (!Preferences.FeedbackStored) Preferences.Feedback = Settings.Get(LegacyShakeKey) == 0 ? 0 : 100;
        Settings.Delete(LegacyShakeKey);
        Preferences.TrySave();
        // A store that cannot write says so itself, once.
        Settings.Flush();
    }

    /// <summary>The engine of this thread.</summary>
    public static Engine? Current => s_current;

    /// <summary>The engine of this thread, for static-looking APIs that need one.</summary>
    public static Engine Running => s_current ?? throw new InvalidOperationException("No engine is running.");

    public GameTime Time { get; }
    public SceneGraph World { get; }
    public TaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();
    public HostLog Log { get; }
    public Trace Trace { get; }
    public RandomSource Random { get; }
    public SettingsStore Settings { get; }
    public AnalyticsService Analytics { get; }
    public HapticsService Haptics { get; }

    /// <summary>The named layers and their collision matrix.</summary>
    public Layers Layers { get; } = new();

    /// <summary>How scene files find materials, meshes and other assets by name.</summary>
    public Assets Assets { get; } = new();

    /// <summary>What the renderer draws: the enabled cameras, renderers, lights and effects.</summary>
    public RenderLists RenderLists { get; } = new();

    /// <summary>The materials scene files and code name (content/materials once the game loads them).</summary>
    public MaterialLibrary Materials { get; } = new();

    /// <summary>The player's volumes, feedback, motion and window preferences (preferences.json).</summary>
    public Preferences Preferences { get; }

    /// <summary>Sound effects and music; silent until a backend gives it a device.</summary>
    public AudioService Audio { get; }

    /// <summary>This engine's values of the <see cref="EngineStatic{T}"/> declarations.</summary>
    public EngineStatics Statics { get; } = new();
    public IRenderer Renderer { get; set; } = new NullRenderer();
    public string? DataDir { get; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>The last refused scene or other error a player should see; the window shows it.</summary>
    public string? ShownError { get; private set; }

    /// <summary>Actions to run at the start of a frame, before input is read (input scripts).</summary>
    public Action<Engine>? BeforeFrame { get; set; }

    /// <summary>Moves and sizes the window, when there is one (set by the window; scripts and menus call it).</summary>
    public Action<WindowPlacement>? PlaceWindow { get; set; }

    /// <summary>Runs after drawing each frame (screenshots of that frame).</summary>
    public Action<Engine>? AfterDraw { get; set; }

    /// <summary>Adds a module. Allowed mid-frame (a tween started from a trigger event adds the tween
    /// module during the physics step); the new module joins the phases still to come.</summary>
    public void AddModule(IEngineModule module) => _modules.Add(module);
    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in _modules) if (m is T t) return t;
        return null;
    }

    /// <summary>The module of type <typeparamref name="T"/>, made by <paramref name="make"/> and added on first use.</summary>
    public T GetOrAddModule<T>(Func<Engine, T> make) where T : class, IEngineModule
    {
        var m = GetModule<T>();
        if (m != null) return m;
        m = make(this);
        AddModule(m);
        return m;
    }

    public void AddInputSource(IInputSource source) => _inputSources.Add(source);

    /// <summary>What the window draws over the 3D scene, in <see cref="IOverlay.Order"/>.</summary>
    public List<IOverlay> Overlays { get; } = new();

    /// <summary>
    /// Draws the overlays, lowest order first. An overlay that throws is reported (and, in strict runs,
    /// rethrown at the end of the frame) and the rest still draw, so one bad HUD element does not end
    /// a windowed game.
    /// </summary>
    public void DrawOverlays(IUiPainter painter)
    {
        var overlays = Overlays;
        // Orders may change at run time. Insertion sort: stable, in place, nearly free when nothing moved.
        for (int i = 1; i < overlays.Count; i++)
        {
            var o = overlays[i];
            int j = i - 1;
            while (j >= 0 && overlays[j].Order > o.Order) { overlays[j + 1] = overlays[j]; j--; }
            overlays[j + 1] = o;
        }
        for (int i = 0; i < overlays.Count; i++)
        {
            try { overlays[i].Draw(painter); }
            catch (Exception e) { ReportException(e, overlays[i]); }
        }
    }

    /// <summary>A number no earlier call gave: objects and colliders are ordered by it, the same in every run.</summary>
    internal long NewId() => ++_lastId;

    /// <summary>The game asked to end the run (a menu's Quit); the runner stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the runner to end the run after this frame, as the window's close button does.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Makes this engine the current one (tests that hold several).</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        s_current = this;
        BeforeFrame?.Invoke(this);
        Input.BeginFrame();
        foreach (var src in _inputSources) src.Poll(Input);

        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = Math.Clamp(realDelta, 0, GameTime.MaxDelta);
        t.DeltaTime = t.Paused ? 0 : t.UnscaledDeltaTime * t.Scale;
        t.UnscaledTimeExact += t.UnscaledDeltaTime;
        t.GameTimeExact += t.DeltaTime;

        for (int mi = 0; mi < _modules.Count; mi++) _modules[mi].FrameStart();
        World.RunStarts();
        Rethrow();

        t.Accumulator += t.DeltaTime;
        int steps = 0;
        while (t.Accumulator >= GameTime.FixedStep - 1e-6 && steps < 16)
        {
            t.Accumulator -= GameTime.FixedStep;
            steps++;
            t.InFixedStep = true;
            World.RunFixedUpdates();
            for (int mi = 0; mi < _modules.Count; mi++) _modules[mi].PhysicsStep(GameTime.FixedStep);
            t.PhysicsStepCount++;
            Tasks.ResumePhysics();
            t.InFixedStep = false;
            Rethrow();
        }
        if (t.Accumulator < 0) t.Accumulator = 0;
        if (steps == 16) t.Accumulator = Math.Min(t.Accumulator, GameTime.FixedStep);

        World.RunUpdates();
        Tasks.ResumeFrame();
        World.RunLateUpdates();
        Rethrow();

        for (int mi = 0; mi < _modules.Count; mi++) _modules[mi].BeforeDraw();
        Renderer.Draw(this);
        AfterDraw?.Invoke(this);
        Tasks.ResumeEndOfFrame();

        World.FlushDestroyed();
        Tasks.Compact();
        Scenes.ProcessPending();
        Rethrow();
    }

    /// <summary>Calls a lifecycle member, reporting (and in strict runs rethrowing) what it throws.</summary>
    internal void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(e, c); }
    }

    internal void ReportException(Exception e, object? where)
    {
        Log.Error($"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");
        if (_stopOnError && _pendingError == null) _pendingError = ExceptionDispatchInfo.Capture(e);
    }

    void Rethrow()
    {
        if (_pendingError == null) return;
        var e = _pendingError;
        _pendingError = null;
        e.Throw();
    }

    internal void ShowError(string message)
    {
        ShownError = message;
        Log.Error(message);
    }

    public void ClearShownError() => ShownError = null;

    internal void UnloadScene(Scene scene)
    {
        for (int mi = 0; mi < _modules.Count; mi++) _modules[mi].SceneUnloading(scene);
        var roots = new List<SceneObject>();
        // Disabled and destroyed handlers may make objects (a puff of smoke) while the scene is
        // still active, so they land in it; sweep again so none outlives its scene. A few passes
        // are enough for any sane handler and keep one that always spawns from looping forever.
        for (int pass = 0; pass < 4; pass++)
        {
            roots.Clear();
            foreach (var o in World.Objects)
                if (o.Parent == null && o.Scene == scene && !o.Destroyed) roots.Add(o);
            if (roots.Count == 0) break;
            foreach (var r in roots) World.DestroyNow(r);
        }
        World.Compact();
        scene.IsLoaded = false;
    }

    internal void SceneActivated(Scene scene)
    {
        for (int mi = 0; mi < _modules.Count; mi++) _modules[mi].SceneLoaded(scene);
    }

    /// <summary>Saves the preferences and flushes the settings store (a failure stays in <see cref="SettingsStore.Problem"/>), then closes modules, renderer and trace.</summary>
    public void Dispose()
    {
        Preferences.TrySave();
        Settings.Flush();
        Settings.Dispose();
        foreach (var m in _modules) (m as IDisposable)?.Dispose();
        Renderer.Dispose();
        Trace.Dispose();
        if (s_current == this) s_current = null;
    }
}
