using Plantas.Platform.Headless;
using Plantas.Platform.Loop;

namespace Plantas.Bench;

/// <summary>
/// <c>-- play SCENE [FRAMES]</c>: plays a level headless with its walkthrough script (the tests'
/// Farm/Scripts/SCENE.txt: harvests, sales, fights, the win) and says what each frame allocated,
/// apart from the frames that load a scene and the one after. It plays twice in one process and
/// reports the second play, past what the runtime does once (compiling, first uses of its types).
/// Goal: 0 bytes in every other frame.
/// No bare counterpart: the frames are the game's own.
/// </summary>
internal static class PlayAllocations
{
    public static void Run(string[] args)
    {
        var scene = args.Length > 1 ? args[1] : "Scene2";
        int frames = args.Length > 2 ? int.Parse(args[2]) : 1200;
        Play(scene, frames, quiet: true);
        Play(scene, frames, quiet: false);
    }

    static void Play(string scene, int frames, bool quiet)
    {
        var script = FindScript(scene);
        var spent = new List<(long Frame, long Bytes, long InStep)>(frames + 16);
        long frame = 0, at = 0, loadedAt = -10, stepAt = 0, inStep = 0;
        var data = Directory.CreateTempSubdirectory("plantas-play-").FullName;
        var options = RunOptions.Parse(["--headless", "--scene", scene, "--seed", "1", "--frames", frames.ToString(), "--script", script,
            "--data-dir", data]);
        int code = Launcher.Run(options, (engine, o) =>
        {
            App.Setup.Configure(engine, o);
            engine.Scenes.SceneLoaded += (_, _) => loadedAt = frame;
            // What the library allocates inside its own steps, told apart from the game's and the engine's.
            var world = Plantas.Platform.Physics.Physics3D.Of(engine).World;
            world.PreStep += _ => stepAt = GC.GetAllocatedBytesForCurrentThread();
            world.PostStep += _ => inStep += GC.GetAllocatedBytesForCurrentThread() - stepAt;
            engine.AfterDraw += _ =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (frame - loadedAt > 1 && now - at > 0) spent.Add((frame, now - at, inStep));
                at = now;
                inStep = 0;
                frame++;
            };
        }, null, TextWriter.Null, Console.Error);
        Directory.Delete(data, recursive: true);
        if (quiet) return;
        long total = spent.Sum(s => s.Bytes), library = spent.Sum(s => s.InStep);
        Console.WriteLine($"{scene}: exit {code}, {frame} frames, {spent.Count} frames allocated {total} B in all (scene loads left out), " +
                          $"{library} B of it inside Jitter2's own steps");
        foreach (var (f, b, l) in spent.OrderByDescending(s => s.Bytes).Take(15)) Console.WriteLine($"  frame {f}: {b} B ({l} B in the library's step)");
        Console.WriteLine("  in frame order (B, library's share in brackets): " + string.Join(", ", spent.Select(s => s.InStep > 0 ? $"{s.Frame}: {s.Bytes} ({s.InStep})" : $"{s.Frame}: {s.Bytes}")));
    }

    static string FindScript(string scene)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "tests", "Game.Tests", "Farm", "Scripts", scene + ".txt");
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("no walkthrough script for " + scene);
    }
}
