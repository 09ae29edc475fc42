using System.Runtime.ExceptionServices;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
namespace Plantas.Platform.Headless;

/// <summary>
/// Runs the game for a command line: builds the engine, lets the game configure it, loads the first
/// scene and steps frames until the frame limit, the window closing or an error.
/// Exit codes: 0 done, 1 unhandled error, 2 bad command line or script.
/// </summary>
public static class Runner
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
    /// is turned into that scene. Any other scene (a demo, a test scene) opens alone.
    /// </summary>
    static string FirstScene(Engine engine, string? scene)
    {
        var order = engine.Scenes.BuildOrder;
        var boot = order.Count > 0 ? order[0] : "Scene0";
        if (scene == null || scene == boot || !engine.Scenes.Has(boot) || engine.Scenes.BuildIndexOf(scene) < 0)
            return scene ?? boot;
        engine.Scenes.RedirectNextLoad(scene);
        return boot;
    }

    /// <summary>What start-up makes besides the window: the engine, the input script, the first scene read and checked.</summary>
    sealed class Start
    {
        public Engine? Engine;
        public InputScript? Script;
        public string First = "";
        public Action<Scene>? Build;
    }

    static void Prepare(Start start, RunOptions options, Configure configure, TextWriter output)
    {
        var engine = start.Engine = new Engine(new EngineOptions
        {
            DataDir = options.DataDir ?? DataFolder.Default(),
            Seed = options.Seed ?? (options.Headless ? 1UL : (ulong)Environment.TickCount64),
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            StopOnError = options.Headless,
            LogOutput = output,
        });
        if (options.Trace != null) engine.Trace.WriteTo(options.Trace);
        if (options.Script != null)
        {
            start.Script = InputScript.Load(engine, options.Script);
            engine.AddInputSource(start.Script);
        }
        configure(engine, options);
        start.First = FirstScene(engine, options.Scene);
        start.Build = engine.Scenes.Prepare(start.First);
    }

    /// <summary>
    /// Makes the engine, reads the content and prepares the first scene on a second thread while the
    /// window opens on this one: opening a window takes a few hundred milliseconds inside the window
    /// library, and none of the rest needs it. Only the window is made meanwhile; it is attached and
    /// the scene built here once both are done. A fault of the reading (a bad script or scene) is
    /// reported before a missing display, as when they ran one after the other.
    /// </summary>
    static IWindow? OpenWhileReading(Start start, RunOptions options, Configure configure, Func<IWindow> openWindow, TextWriter output, TextWriter errors)
    {
        ExceptionDispatchInfo? failed = null;
        var reading = new Thread(() =>
        {
            try { Prepare(start, options, configure, output); }
            catch (Exception e) { failed = ExceptionDispatchInfo.Capture(e); }
        }) { Name = "start-up", IsBackground = true };
        reading.Start();
        IWindow window;
        try
        {
            window = openWindow();
        }
        catch (InvalidOperationException e)
        {
            reading.Join();
            failed?.Throw();
            errors.WriteLine($"plantas: {e.Message}");
            return null;
        }
        catch
        {
            reading.Join();
            throw;
        }
        reading.Join();
        if (failed != null)
        {
            window.Dispose();
            failed.Throw();
        }
        start.Engine!.MakeCurrent();
        window.Attach(start.Engine);
        return window;
    }

    public static int Run(RunOptions options, Configure configure, Func<IWindow>? openWindow, TextWriter output, TextWriter errors)
    {
        IWindow? window = null;
        var start = new Start();
        try
        {
            if (!options.Headless && openWindow != null)
            {
                window = OpenWhileReading(start, options, configure, openWindow, output, errors);
                if (window == null) return 1;
            }
            else Prepare(start, options, configure, output);
            var engine = start.Engine!;
            if (start.Script is { } s)
            {
                engine.AfterDraw += e =>
                {
                    foreach (var file in s.PendingScreenshots)
                    {
                        bool ok = e.Renderer.Screenshot(file);
                        e.Log.Line(ok ? $"Screenshot written: {file}" : $"Screenshot skipped (no window): {file}");
                    }
                    s.PendingScreenshots.Clear();
                };
            }

            engine.Scenes.LoadPrepared(start.First, start.Build!);
            long frames = options.Frames ?? long.MaxValue;
            for (long f = 0; f < frames; f++)
            {
                if (window != null && window.ShouldClose) break;
                engine.Step(window != null && !options.DtGiven ? window.FrameTime : options.Dt);
            }
            if (options.Dump != null) Dump.Write(engine, options.Dump);
            return 0;
        }
        catch (ScriptException e)
        {
            errors.WriteLine($"plantas: script: {e.Message}");
            return 2;
        }
        catch (SceneDataException e)
        {
            errors.WriteLine($"plantas: {e.Message}");
            start.Engine?.Log.Error(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            errors.WriteLine($"plantas: unhandled {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            try { start.Engine?.Log.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}"); } catch { }
            return 1;
        }
        finally
        {
            // Made on the start-up thread when a window opened; its handlers run here as they close.
            start.Engine?.MakeCurrent();
            try { start.Engine?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.WriteLine($"plantas: could not save settings: {e.Message}"); }
            window?.Dispose();
        }
    }
}
