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
    /// Opens the boot scene (the first of the build order). A --scene of the build order starts as in
    /// play, behind the boot scene's shell: the boot scene opens and its first level load is turned
    /// into that scene. Any other scene (a demo, a test scene) opens alone, and so does a level when
    /// there is no boot scene. Without --scene, a missing boot scene ends the run with an error.
    /// </summary>
    static void StartScene(Engine engine, string? scene)
    {
        var order = engine.Scenes.BuildOrder;
        var boot = order.Count > 0 ? order[0] : null;
        if (scene == null)
        {
            if (boot == null) throw new SceneDataException("Nothing to start: the build order is empty and no --scene was given.");
            if (!engine.Scenes.Has(boot)) throw new SceneDataException($"The boot scene \"{boot}\" (the first of the build order) does not exist.");
            engine.Scenes.LoadNow(boot);
            return;
        }
        if (boot == null || scene == boot || !engine.Scenes.Has(boot) || engine.Scenes.BuildIndexOf(scene) < 0)
        {
            engine.Scenes.LoadNow(scene);
            return;
        }
        engine.Scenes.RedirectNextLoad(scene);
        engine.Scenes.LoadNow(boot);
    }

    public static int Run(RunOptions options, Configure configure, Func<Engine, IWindow>? openWindow, TextWriter output, TextWriter errors)
    {
        var dataDir = options.DataDir ?? DataFolder.Default();
        IWindow? window = null;
        Engine? engine = null;
        try
        {
            engine = new Engine(new EngineOptions
            {
                DataDir = dataDir,
                Seed = options.Seed ?? (options.Headless ? 1UL : (ulong)Environment.TickCount64),
                ScreenWidth = options.ScreenWidth,
                ScreenHeight = options.ScreenHeight,
                StopOnError = options.Headless,
                LogOutput = output,
            });
            if (options.Trace != null) engine.Trace.WriteTo(options.Trace);
            InputScript? script = null;
            if (options.Script != null)
            {
                script = InputScript.Load(engine, options.Script);
                engine.AddInputSource(script);
            }
            configure(engine, options);
            if (!options.Headless && openWindow != null)
            {
                try
                {
                    window = openWindow(engine);
                }
                catch (InvalidOperationException e)
                {
                    errors.WriteLine($"plantas: {e.Message}");
                    return 1;
                }
                window.Attach(engine);
            }
            else engine.Audio.NoDevice("headless run");
            if (script != null)
            {
                var s = script;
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

            StartScene(engine, options.Scene);
            long frames = options.Frames ?? long.MaxValue;
            for (long f = 0; f < frames; f++)
            {
                if (window != null && window.ShouldClose) break;
                engine.Step(window != null && !options.DtGiven ? window.FrameTime : options.Dt);
                if (engine.QuitRequested) break;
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
            try { engine?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.WriteLine($"plantas: could not save settings: {e.Message}"); }
            window?.Dispose();
        }
    }
}
