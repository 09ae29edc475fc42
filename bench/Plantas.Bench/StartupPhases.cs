using System.Diagnostics;
using System.Runtime;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.RaylibBackend;

namespace Plantas.Bench;

/// <summary>
/// Where start-up goes, phase by phase, as the game's runner takes it (engine, content, window,
/// renderer, boot scene, first frame), with the time the JIT compiler took inside each phase. Whole-process
/// figures come from timing <c>plantas --frames 1</c> from outside; this says what is inside them:
/// <c>dotnet run -c Release --project bench/Plantas.Bench -- startup [--headless] [--content DIR]</c>.
/// </summary>
public static class StartupPhases
{
    public static void Run(string[] args)
    {
        var rows = new List<(string Phase, double Ms, double JitMs, long Methods)>();
        var clock = Stopwatch.StartNew();
        var jit = JitInfo.GetCompilationTime();
        long methods = JitInfo.GetCompiledMethodCount();
        void Mark(string phase)
        {
            var j = JitInfo.GetCompilationTime();
            long m = JitInfo.GetCompiledMethodCount();
            rows.Add((phase, clock.Elapsed.TotalMilliseconds, (j - jit).TotalMilliseconds, m - methods));
            clock.Restart();
            jit = j;
            methods = m;
        }
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine($"runtime start to Main (includes this tool's own start): {sinceStart:F0} ms, JIT so far {jit.TotalMilliseconds:F0} ms");

        var options = RunOptions.Parse(args.Skip(1).ToArray());
        bool headless = options.Headless;
        var engine = new Engine(new EngineOptions { Seed = 1, DataDir = Directory.CreateTempSubdirectory("plantas-startup-").FullName });
        Mark("engine");
        App.Setup.Configure(engine, options);
        Mark("content: materials, project, scene list");
        var boot = engine.Scenes.BuildOrder[0];
        var build = engine.Scenes.Prepare(boot);
        Mark("boot scene: read and checked");
        // The game makes the boot scene's objects while the window opens, and runs their handlers after.
        var finish = headless ? null : engine.Scenes.MakeAhead(boot, build);
        if (finish != null) Mark("boot scene: objects made");
        RaylibWindow? window = null;
        if (!headless)
        {
            window = (RaylibWindow)App.Setup.OpenWindow(options)!(engine.Preferences);
            Mark("window");
            window.Attach(engine);
            Mark("renderer: shaders, font");
        }
        if (finish != null) finish();
        else engine.Scenes.LoadPrepared(boot, build);
        Mark(finish != null ? "boot scene: handlers, loaded" : "boot scene: built, handlers, loaded");
        engine.Step(1f / 60f);
        Mark("first frame");
        window?.Renderer?.Present();
        Mark("show it");
        engine.Dispose();
        Mark("close: engine");
        window?.Dispose();
        Mark("close: window");
        foreach (var r in rows)
            Console.WriteLine($"{r.Phase,-40} {r.Ms,7:F1} ms   JIT {r.JitMs,6:F1} ms in {r.Methods,5} methods");
        Console.WriteLine($"{"total",-40} {rows.Sum(r => r.Ms),7:F1} ms   JIT {rows.Sum(r => r.JitMs),6:F1} ms");
        Console.WriteLine($"garbage collections: {GC.CollectionCount(0)} (gen 1: {GC.CollectionCount(1)}, gen 2: {GC.CollectionCount(2)}), {GC.GetTotalAllocatedBytes() / 1024 / 1024} MB allocated, {GC.GetTotalPauseDuration().TotalMilliseconds:F1} ms paused");
    }
}
