using System.Runtime.ExceptionServices;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
namespace Plantas.Platform.Headless;

/// <summary>
/// Runs the game for a command line: builds the engine, lets the game configure it, loads the first
/// scene and steps frames until the frame limit, the window closing or an error.
/// Exit codes: 0 done, 1 an error or a refused --scene, 2 bad command line, unusable path or script.
/// </summary>
public static class Launcher
{
    /// <summary>Wires the game into an engine: scenes, modules, content.</summary>
    public delegate void Configure(Engine engine, RunOptions options);

    /// <summary>A window: polls devices, draws, and says when the player closed it.</summary>
    public interface IWindow : IDisposable
    {
        bool ShouldClose { get; }
        /// <summary>Seconds the last frame took in real time.</summary>
        float FrameTime { get; }
        void Attach(Engine engine);
    }

    /// <summary>
    /// The scene to open: the boot scene (the first of the build order). A --scene of the build order
    /// starts as in play, behind the boot scene's shell: the boot scene opens and its first level load
    /// is turned into that scene. Any other scene (a demo, a test scene) opens alone, and so does a
    /// level when there is no boot scene. Without --scene, a missing boot scene ends the run with an error.
    /// </summary>
    static string FirstScene(Engine engine, string? scene)
    {
        var order = engine.Scenes.BuildOrder;
        var boot = order.Count > 0 ? order[0] : null;
        if (scene == null)
        {
            if (boot == null) throw new SceneDataException("Nothing to start: the build order is empty and no --scene was given.");
            if (!engine.Scenes.Has(boot)) throw new SceneDataException($"The boot scene \"{boot}\" (the first of the build order) does not exist.");
            return boot;
        }
        if (boot == null || scene == boot || !engine.Scenes.Has(boot) || engine.Scenes.BuildIndexOf(scene) < 0) return scene;
        engine.Scenes.RedirectNextLoad(scene);
        return boot;
    }

    /// <summary>
    /// The game configured and its first scene read and checked, not yet built. The level the boot
    /// scene goes to first is read on a second thread meanwhile (<see cref="SceneManager.ReadAhead"/>),
    /// so that its load in the first frame builds from what was read.
    /// </summary>
    static (string Scene, Action<Scene> Build) ConfigureAndPrepare(Engine engine, RunOptions options, Configure configure)
    {
        configure(engine, options);
        var first = FirstScene(engine, options.Scene);
        if (NextLevel(engine, options) is { } next && next != first) engine.Scenes.ReadAhead(next);
        return (first, engine.Scenes.Prepare(first));
    }

    /// <summary>
    /// Makes the engine, configures the game, reads and checks its first scene and makes that scene's
    /// objects on a second thread while the window opens on this one: opening a window takes a few
    /// hundred milliseconds inside the window library, and none of that needs it. The window gets
    /// only the player's preferences (its place and size), read here first; the engine keeps the
    /// same preferences. It is attached here once both are done, and <paramref name="load"/> then
    /// finishes the first scene's load (its handlers run only then, so a window that fails leaves
    /// nothing behind). A fault of the content or of the command line is reported before a missing
    /// display, as when they ran one after the other. Null when the window could not open (said on
    /// <paramref name="errors"/>).
    /// </summary>
    static IWindow? OpenWhileReading(Func<Preferences, Engine> makeEngine, Preferences prefs, RunOptions options, Configure configure,
        Func<Preferences, IWindow> openWindow, TextWriter errors, out Engine? made, out Action? load)
    {
        Engine? engine = null;
        Action? finish = null;
        ExceptionDispatchInfo? failed = null;
        var reading = new Thread(() =>
        {
            try
            {
                engine = makeEngine(prefs);
                var (scene, build) = ConfigureAndPrepare(engine, options, configure);
                finish = engine.Scenes.MakeAhead(scene, build);
            }
            catch (Exception e) { failed = ExceptionDispatchInfo.Capture(e); }
        }) { Name = "start-up", IsBackground = true };
        reading.Start();
        IWindow window;
        try
        {
            window = openWindow(prefs);
        }
        catch (InvalidOperationException e)
        {
            reading.Join();
            made = engine;
            failed?.Throw();
            errors.WriteLine($"plantas: {e.Message}");
            load = null;
            return null;
        }
        catch
        {
            reading.Join();
            made = engine;
            throw;
        }
        reading.Join();
        made = engine;
        if (failed != null)
        {
            window.Dispose();
            failed.Throw();
        }
        engine!.MakeCurrent();
        load = finish;
        window.Attach(engine);
        return window;
    }

    /// <summary>The --scene asked for, else the second of the build order: a new player's first level.</summary>
    static string? NextLevel(Engine engine, RunOptions options) =>
        options.Scene ?? (engine.Scenes.BuildOrder.Count > 1 ? engine.Scenes.BuildOrder[1] : null);

    public static int Run(RunOptions options, Configure configure, Func<Preferences, IWindow>? openWindow, TextWriter output, TextWriter errors)
    {
        var dataDir = options.DataDir ?? DataFolder.Default();
        IWindow? window = null;
        Engine? engine = null;
        try
        {
            CheckPaths(options, dataDir);
            InputScript? script = null;
            // Warnings of the preferences read before the engine exists go to its log once it does.
            var early = new EarlyWarnings();
            Engine MakeEngine(Preferences? prefs)
            {
                var e = new Engine(new EngineOptions
                {
                    DataDir = dataDir,
                    Seed = options.Seed ?? (options.Headless ? 1UL : (ulong)Environment.TickCount64),
                    ScreenWidth = options.ScreenWidth,
                    ScreenHeight = options.ScreenHeight,
                    StopOnError = options.Headless,
                    LogOutput = output,
                    Preferences = prefs,
                });
                early.SendTo(e);
                if (options.Trace != null) OpenFile("--trace", options.Trace, e.Trace.WriteTo);
                if (options.Script != null)
                {
                    var path = options.Script;
                    OpenFile("--script", path, p => script = InputScript.Load(e, p));
                    e.AddInputSource(script!);
                }
                return e;
            }
            Action? loadFirst;
            if (!options.Headless && openWindow != null)
            {
                var prefs = Preferences.Load(Path.Combine(dataDir, Preferences.FileName), early.Warn);
                window = OpenWhileReading(MakeEngine, prefs, options, configure, openWindow, errors, out engine, out loadFirst);
                if (window == null || engine == null || loadFirst == null) return 1;
            }
            else
            {
                var e = engine = MakeEngine(null);
                var (scene, build) = ConfigureAndPrepare(e, options, configure);
                e.Audio.NoDevice("headless run");
                loadFirst = () => e.Scenes.LoadPrepared(scene, build);
            }
            if (script != null)
            {
                var s = script;
                engine.AfterDraw += e =>
                {
                    foreach (var (file, line) in s.PendingScreenshots)
                    {
                        bool ok;
                        try { ok = e.Renderer.Screenshot(file); }
                        catch (Exception x) when (x is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                        {
                            throw new ScriptException(options.Script!, line, $"screenshot {file} can't be written ({x.Message})");
                        }
                        e.Log.Line(ok ? $"Screenshot written: {file}" : $"Screenshot skipped (no window): {file}");
                    }
                    s.PendingScreenshots.Clear();
                };
            }

            // A --scene that is refused ends a headless or scripted run at once: nothing it was
            // asked to do can happen. A window stays open on the fault (F5 reloads it once fixed).
            string? refused = null;
            bool stopOnRefusal = options.Headless || options.Script != null;
            engine.Scenes.LoadRefused += op =>
            {
                if (options.Scene != null && op.SceneName == options.Scene) refused ??= op.Error;
            };
            engine.Scenes.SceneLoaded += (scene, _) =>
            {
                if (scene.Name == options.Scene) refused = null;
            };
            loadFirst();
            long frames = options.Frames ?? long.MaxValue;
            for (long f = 0; f < frames; f++)
            {
                if (window != null && window.ShouldClose) break;
                if (refused != null && stopOnRefusal) break;
                engine.Step(window != null && !options.DtGiven ? window.FrameTime : options.Dt);
                if (engine.QuitRequested) break;
            }
            if (refused != null)
            {
                errors.WriteLine($"plantas: --scene {options.Scene} was refused:\n{refused}");
                return 1;
            }
            if (options.Dump != null)
            {
                try { Dump.Write(engine, options.Dump); }
                catch (Exception e) when (IsFileError(e))
                {
                    errors.WriteLine($"plantas: --dump {options.Dump} can't be written ({e.Message})");
                    return 1;
                }
            }
            return 0;
        }
        catch (UsageException e)
        {
            errors.WriteLine($"plantas: {e.Message}");
            return 2;
        }
        catch (ScriptException e)
        {
            errors.WriteLine($"plantas: script: {e.Message}");
            engine?.Log.Error($"script: {e.Message}");
            return 2;
        }
        catch (SceneDataException e)
        {
            errors.WriteLine($"plantas: {e.Message}");
            engine?.Log.Error(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            errors.WriteLine($"plantas: unhandled {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            try { engine?.Log.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}"); } catch { }
            return 1;
        }
        finally
        {
            if (engine != null)
            {
                engine.Dispose();
                if (engine.Settings.Problem is { } problem) errors.WriteLine($"plantas: settings could not be saved: {problem}");
            }
            window?.Dispose();
        }
    }

    /// <summary>Warnings raised before the engine exists, passed to its log when it does (and later ones straight there).</summary>
    sealed class EarlyWarnings
    {
        readonly List<string> _held = new();
        Engine? _engine;

        public void Warn(string message)
        {
            lock (_held)
            {
                if (_engine != null) _engine.Log.Warning(message);
                else _held.Add(message);
            }
        }

        public void SendTo(Engine engine)
        {
            lock (_held)
            {
                _engine = engine;
                foreach (var m in _held) engine.Log.Warning(m);
                _held.Clear();
            }
        }
    }

    static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>
    /// Paths the command line names that can never work are refused before anything runs, each in
    /// one line naming the option and the path. A data folder that merely refuses writes is not: the
    /// game then plays from memory and says so.
    /// </summary>
    static void CheckPaths(RunOptions options, string dataDir)
    {
        if (File.Exists(dataDir)) throw new UsageException($"--data-dir {dataDir} is a file, not a folder");
        if (options.Dump != null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(options.Dump));
            if (Directory.Exists(options.Dump)) throw new UsageException($"--dump {options.Dump} is a folder, not a file");
            if (folder != null && !Directory.Exists(folder)) throw new UsageException($"--dump {options.Dump}: the folder {folder} does not exist");
        }
    }

    static void OpenFile(string option, string path, Action<string> open)
    {
        try { open(path); }
        catch (Exception e) when (IsFileError(e))
        {
            throw new UsageException($"{option} {path} can't be {(option == "--script" ? "read" : "written")} ({e.Message})");
        }
    }
}
