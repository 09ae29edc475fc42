using Plantas.Platform.Core;
using Plantas.Platform.Loop;
namespace Plantas.Platform.Scenes;

/// <summary>
/// Prepares a scene without touching the running game: it reads and checks the scene's data and
/// returns the step that builds its objects, or throws <see cref="SceneDataException"/> so a refused
/// scene leaves the game where it is.
/// </summary>
public delegate Action<Scene> ScenePreparer();

/// <summary>A scene's data was refused; the message names the file, the place and the fault.</summary>
public sealed class SceneDataException(string message) : Exception(message);

/// <summary>
/// Scene registration, the build order and loading. A plain load takes effect at the end of the
/// frame; an asynchronous load prepares during one frame and activates at the end of the next,
/// while frames keep running. The loaded notification comes after the new scene's objects were
/// created and enabled and before their first frame.
/// </summary>
public sealed class SceneManager
{
    readonly Engine _engine;
    readonly Dictionary<string, ScenePreparer> _scenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<Action?>> _readers = new(StringComparer.Ordinal);
    readonly Dictionary<string, Thread> _readingAhead = new(StringComparer.Ordinal);
    readonly List<string> _buildOrder = new();
    readonly List<LoadOperation> _pending = new();

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        PersistentScene = new Scene("DontDestroyOnLoad", -1, persistent: true);
        ActiveScene = new Scene("Untitled", -1);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised just before a scene is unloaded to make way for the next, while its objects still stand.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Raised after a scene has loaded; carries the scene and the load mode.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised at the end of a frame when a queued load was refused; <see cref="LoadOperation.Error"/> says why.</summary>
    public event Action<LoadOperation>? LoadRefused;

    /// <summary>Names of the scenes in build order (index = build index).</summary>
    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>Registers or replaces a scene by name.</summary>
    /// <param name="readAhead">Gives the work that reads and checks the scene into what <paramref name="prepare"/>
    /// builds from, safe to run beside the game and never throwing, or null when there is nothing to read
    /// (see <see cref="ReadAhead"/>); null: the scene is never read ahead.</param>
    public void Register(string name, ScenePreparer prepare, Func<Action?>? readAhead = null)
    {
        _scenes[name] = prepare;
        if (readAhead != null) _readers[name] = readAhead;
        else _readers.Remove(name);
    }

    /// <summary>
    /// Starts reading and checking a scene on a second thread, so that its load, when it comes,
    /// builds from what was read instead of reading in the middle of play (a level reads the next
    /// one while it is played). Its faults are left for that load to report, and a load of it
    /// waits for the reading first. Nothing for a scene registered without a reader, one read before,
    /// or one being read.
    /// </summary>
    public void ReadAhead(string name)
    {
        if (!_readers.TryGetValue(name, out var reader) || _readingAhead.ContainsKey(name) || reader() is not { } read) return;
        var reading = new Thread(() => read()) { Name = "read-ahead " + name, IsBackground = true };
        _readingAhead[name] = reading;
        reading.Start();
    }

    public bool Has(string name) => _scenes.ContainsKey(name);

    public void SetBuildOrder(IEnumerable<string> names)
    {
        _buildOrder.Clear();
        _buildOrder.AddRange(names);
    }

    public int BuildIndexOf(string name) => _buildOrder.IndexOf(name);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public LoadOperation Load(string name) => Queue(name, async: false);

    public LoadOperation Load(int buildIndex) => Load(NameAt(buildIndex));

    /// <summary>Starts loading in the background of the next frames; see <see cref="LoadOperation.Progress"/>.</summary>
    public LoadOperation LoadAsync(string name) => Queue(name, async: true);

    public LoadOperation LoadAsync(int buildIndex) => LoadAsync(NameAt(buildIndex));

    string NameAt(int index) =>
        index >= 0 && index < _buildOrder.Count ? _buildOrder[index] : $"#{index}";

    string? _redirect;

    /// <summary>The next load requested (by any name) loads <paramref name="name"/> instead; for starting a chosen level.</summary>
    public void RedirectNextLoad(string name) => _redirect = name;

    LoadOperation Queue(string name, bool async)
    {
        if (_redirect != null)
        {
            name = _redirect;
            _redirect = null;
        }
        var op = new LoadOperation(name, async);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once (start-up, tests). Throws <see cref="SceneDataException"/> when refused.</summary>
    public void LoadNow(string name) => LoadPrepared(name, Prepare(name));

    /// <summary>Loads at once a scene prepared earlier with <see cref="Prepare"/>.</summary>
    public void LoadPrepared(string name, Action<Scene> build) => Activate(name, build);

    /// <summary>
    /// Reads and checks a scene without touching the running game, and returns the step that builds
    /// it (start-up prepares the first scene while the window opens). Throws <see cref="SceneDataException"/> when refused.
    /// </summary>
    public Action<Scene> Prepare(string name)
    {
        if (!_scenes.TryGetValue(name, out var prepare))
            throw new SceneDataException($"Scene \"{name}\" does not exist (known: {string.Join(", ", _scenes.Keys.Order())}).");
        if (_readingAhead.Remove(name, out var reading)) reading.Join();
        return prepare();
    }

    /// <summary>End of frame: advances asynchronous loads and applies the ones that are due.</summary>
    internal void ProcessPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Build == null)
            {
                try { op.Build = Prepare(op.SceneName); }
                catch (SceneDataException e)
                {
                    op.Fail(e.Message);
                    _engine.ShowError(e.Message);
                    _pending.RemoveAt(i--);
                    LoadRefused?.Invoke(op);
                    continue;
                }
                op.Progress = 0.9f;
                // An asynchronous load shows its progress for a frame before it replaces the scene.
                if (op.Async) continue;
            }
            _pending.RemoveAt(i--);
            try { Activate(op.SceneName, op.Build); }
            catch (Exception e)
            {
                // The data was checked, so this is a component that threw while being set up. The old
                // scene is gone; keep what was built and show the fault rather than end the game.
                var message = $"Scene \"{op.SceneName}\" failed while building: {e.GetType().Name}: {e.Message}";
                op.Fail(message);
                _engine.ReportException(e, $"scene \"{op.SceneName}\"");
                _engine.ShowError(message);
                LoadRefused?.Invoke(op);
                break;
            }
            op.Complete();
            // Anything queued by the new scene's handlers waits for a later frame.
            break;
        }
    }

    /// <summary>
    /// Makes the objects of a scene prepared with <see cref="Prepare"/> now and returns the step that
    /// finishes its load: their handlers, the scene's start and the loaded notification all wait for
    /// it, so until then nothing of the game has run (start-up makes the boot scene while the window
    /// opens, and a window that then fails leaves no trace of it). Nothing else may touch the engine
    /// in between. A build that throws leaves the engine unfinished: it is for discarding then.
    /// </summary>
    public Action MakeAhead(string name, Action<Scene> build)
    {
        var scene = Replace(name);
        _engine.World.BeginBatch();
        build(scene);
        return () =>
        {
            _engine.World.EndBatch();
            Finish(name, scene);
        };
    }

    void Activate(string name, Action<Scene> build)
    {
        var scene = Replace(name);
        _engine.World.Batch(() => build(scene));
        Finish(name, scene);
    }

    /// <summary>The current scene unloaded and an empty one of <paramref name="name"/> made active.</summary>
    Scene Replace(string name)
    {
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        _engine.UnloadScene(old);
        var scene = new Scene(name, BuildIndexOf(name));
        ActiveScene = scene;
        return scene;
    }

    void Finish(string name, Scene scene)
    {
        _engine.World.PrepareSwitchedOff(scene);
        _engine.Time.LevelLoadedAt = _engine.Time.GameTimeExact;
        _engine.SceneActivated(scene);
        var t = _engine.Trace;
        if (t.Enabled) t.Add(t.New("scene_loaded") with { Name = name });
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
    }

    public bool IsLoading => _pending.Count > 0;
}

/// <summary>A scene load in progress.</summary>
public sealed class LoadOperation
{
    internal LoadOperation(string sceneName, bool async)
    {
        SceneName = sceneName;
        Async = async;
    }

    internal Action<Scene>? Build;
    internal bool Async { get; }

    public string SceneName { get; }

    /// <summary>0 until prepared, 0.9 while waiting to activate, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>Set when the scene was refused; the game stayed where it was.</summary>
    public string? Error { get; private set; }

    internal void Complete()
    {
        Progress = 1;
        IsDone = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>Scene loading as game code sees it.</summary>
public static class Scenes
{
    static SceneManager M => Engine.Current!.Scenes;

    public static Scene ActiveScene => M.ActiveScene;
    public static LoadOperation Load(string name) => M.Load(name);
    public static LoadOperation Load(int buildIndex) => M.Load(buildIndex);
    public static LoadOperation LoadAsync(string name) => M.LoadAsync(name);
    public static LoadOperation LoadAsync(int buildIndex) => M.LoadAsync(buildIndex);
    public static void ReadAhead(string name) => M.ReadAhead(name);

    /// <summary>Moves a root object, with its children, out of the persistent scene into the active one (or the other way with <see cref="SceneObject.DontDestroyOnLoad"/>).</summary>
    public static void MoveToActiveScene(SceneObject obj)
    {
        if (obj.Engine == null) return;
        obj.Engine.World.MoveToScene(obj.Transform.Root.Object, obj.Engine.Scenes.ActiveScene);
    }

    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => M.SceneLoaded += value;
        remove => M.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloading
    {
        add => M.SceneUnloading += value;
        remove => M.SceneUnloading -= value;
    }
}
