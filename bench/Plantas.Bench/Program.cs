using BenchmarkDotNet.Running;

namespace Plantas.Bench;

public static class Program
{
    /// <summary>
    /// Run with: dotnet run -c Release --project bench/Plantas.Bench -- --filter '*'.
    /// "render" and "draw" run the window benchmarks (they need a display) instead of BenchmarkDotNet;
    /// "diff A.png B.png" compares two screenshots; "startup" says where start-up goes;
    /// "fight" prints a quick report of <see cref="FightBench"/>, "load" of <see cref="LevelLoadBench"/>; "play SCENE" plays a level by its walkthrough script and lists what frames allocate; "farm [ROUNDS]" the same of the farm
    /// benchmark and its bare world; "sounds DIR" writes every synthesized sound and track into DIR as WAV files.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") { RenderBench.Run(); return; }
        if (args.Length > 0 && args[0] == "draw") { SceneDrawBench.Run(args); return; }
        if (args.Length > 2 && args[0] == "diff") { PictureDiff.Run(args); return; }
        if (args.Length > 0 && args[0] == "startup") { StartupPhases.Run(args); return; }
        if (args.Length > 0 && args[0] == "fight") { FightBench.Report(args.Length > 1 ? int.Parse(args[1]) : 5); return; }
        if (args.Length > 1 && args[0] == "sounds") { SynthBench.Export(args[1]); return; }
        if (args.Length > 0 && args[0] == "play") { PlayAllocations.Run(args); return; }
        if (args.Length > 0 && args[0] == "load") { LevelLoadBench.Report(args.Length > 1 ? int.Parse(args[1]) : 20); return; }
        if (args.Length > 0 && args[0] == "farm") { FarmBench.Report(args.Length > 1 ? int.Parse(args[1]) : 5); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
