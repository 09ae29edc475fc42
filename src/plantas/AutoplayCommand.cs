using System.Diagnostics;
using System.Globalization;
using Plantas.Autoplay;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;

namespace Plantas.App;

/// <summary>
/// <c>plantas autoplay [--level N | --all] [--cycles K] [--window] [--seed N] [--data-dir DIR]
/// [--trace FILE] [--content DIR]</c>: the bot plays levels through the game's input (headless, or
/// in the window to watch) and prints a table of how each went. <c>--all</c> (the default) plays the
/// cycle from level 1 through the win panel's next button, <c>--cycles K</c> times, with the process
/// memory at the start and end of each cycle (failing when the heap grows by more than 10 % from the
/// end of the first cycle to the end of the last); <c>--level N</c> plays level N alone. The progress
/// is kept in a fresh folder that is removed afterwards, unless <c>--data-dir</c> names one. Exit
/// code 0 when every level was won and nothing logged an error, 1 otherwise, 2 for a bad command line.
/// </summary>
public static class AutoplayCommand
{
    public const string Usage =
        "usage: plantas autoplay [--level N | --all] [--cycles K] [--window] [--seed N] [--data-dir DIR]\n" +
        "                        [--trace FILE] [--content DIR]";

    /// <summary>The managed heap may grow this much from the end of the first cycle to the end of the last.</summary>
    public const double c_MemoryGrowth = 0.10;

    sealed class Options
    {
        public int? Level;
        public int Cycles = 1;
        public bool Window;
        public ulong Seed = 1;
        public string? DataDir;
        public string? Trace;
        public string? Content;
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        Options o;
        try { o = Parse(args); }
        catch (UsageException e)
        {
            errors.WriteLine(e.Message);
            return 2;
        }
        var temp = o.DataDir == null ? Directory.CreateTempSubdirectory("plantas-autoplay-").FullName : null;
        try
        {
            return Play(o, o.DataDir ?? Path.Combine(temp!, "data"), output, errors);
        }
        finally
        {
            if (temp != null) try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }

    static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{a} needs a value\n{Usage}");
            int Whole(string _Value, int _Min) =>
                int.TryParse(_Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= _Min
                    ? n : throw new UsageException($"{a} needs a whole number of {_Min} or more\n{Usage}");
            switch (a)
            {
                case "--level": o.Level = Whole(Next(), 1); break;
                case "--all": o.Level = null; break;
                case "--cycles": o.Cycles = Whole(Next(), 1); break;
                case "--window": o.Window = true; break;
                case "--seed":
                    o.Seed = ulong.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : throw new UsageException("--seed needs a whole number");
                    break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--trace": o.Trace = Next(); break;
                case "--content": o.Content = Next(); break;
                case "--help" or "-h": throw new UsageException(Usage);
                default: throw new UsageException($"unknown option {a}\n{Usage}");
            }
        }
        if (o.Level != null && o.Cycles > 1) throw new UsageException($"--cycles plays the whole cycle: leave out --level\n{Usage}");
        return o;
    }

    static int Play(Options o, string dataDir, TextWriter output, TextWriter errors)
    {
        var levelNames = LevelScenes(o.Content);
        if (levelNames.Count == 0)
        {
            errors.WriteLine("plantas autoplay: the build order names no levels");
            return 1;
        }
        if (o.Level > levelNames.Count)
        {
            errors.WriteLine($"plantas autoplay: there are {levelNames.Count} levels");
            return 2;
        }
        int perCycle = o.Level != null ? 1 : levelNames.Count;
        int total = perCycle * o.Cycles;
        var outcomes = new List<LevelOutcome>();
        var memory = new List<string>();
        var endOfCycle = new List<(long Heap, long Resident)>();
        var log = new ErrorCounter(errors);
        string? scene = o.Level != null ? levelNames[o.Level.Value - 1] : null;
        int failedRuns = 0;
        int levelsThisRun = total;
        while (outcomes.Count < total)
        {
            var played = RunOnce(o, scene, dataDir, levelsThisRun, log, errors, out int code, outcomes.Count, perCycle, memory, endOfCycle);
            // A run started at a scene keeps no progress to number it by: its place in the cycle does.
            foreach (var x in played)
                outcomes.Add(scene == null ? x : x with { Level = outcomes.Count / levelNames.Count * levelNames.Count + levelNames.IndexOf(x.Scene) + 1 });
            if (code != 0) failedRuns++;
            if (code != 0 || played.Count == 0) break;
            // A lost level ends a run (its panel only offers to retry): each level after it is
            // started on its own, since the progress no longer leads there.
            var last = played[^1];
            int index = levelNames.IndexOf(last.Scene);
            scene = levelNames[(index + 1) % levelNames.Count];
            levelsThisRun = 1;
        }
        Table.Write(output, outcomes);
        foreach (var line in memory) output.WriteLine(line);
        bool ok = outcomes.Count == total && outcomes.All(x => x.Won) && log.Errors == 0 && failedRuns == 0;
        if (endOfCycle.Count > 1)
        {
            double heap = Growth(endOfCycle[0].Heap, endOfCycle[^1].Heap), resident = Growth(endOfCycle[0].Resident, endOfCycle[^1].Resident);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory: at the end of cycle {endOfCycle.Count} against the end of cycle 1: managed heap {heap:+0.0%;-0.0%} (limit +{c_MemoryGrowth:0%}), resident {resident:+0.0%;-0.0%}"));
            // The resident memory also holds the code the runtime compiles again, faster, as the
            // game runs (tiered compilation): it grows over the first cycles and then stays. The
            // heap is what the game keeps.
            if (heap > c_MemoryGrowth) ok = false;
        }
        if (log.Errors > 0) output.WriteLine($"errors logged: {log.Errors}");
        if (outcomes.Count < total) output.WriteLine($"played {outcomes.Count} of {total} levels");
        return ok ? 0 : 1;
    }

    static double Growth(long _From, long _To) => (double)(_To - _From) / _From;

    static List<LevelOutcome> RunOnce(Options o, string? scene, string dataDir, int levels, ErrorCounter log, TextWriter errors, out int code,
        int cycleOutcomes, int perCycle, List<string> memory, List<(long Heap, long Resident)> endOfCycle)
    {
        var args = new List<string> { "--seed", o.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir };
        // Fixed steps in the window too, so watching plays the same game as the table's.
        args.AddRange(["--dt", (1f / 60f).ToString("R", CultureInfo.InvariantCulture)]);
        if (!o.Window) args.Add("--headless");
        if (scene != null) args.AddRange(["--scene", scene]);
        // Each run after a lost level writes a trace of its own beside the first.
        if (o.Trace != null) args.AddRange(["--trace", cycleOutcomes == 0 ? o.Trace : $"{o.Trace}.{cycleOutcomes + 1}"]);
        if (o.Content != null) args.AddRange(["--content", o.Content]);
        var options = RunOptions.Parse(args);
        var outcomes = new List<LevelOutcome>();
        int played = cycleOutcomes;
        void Configure(Engine engine, RunOptions run)
        {
            Setup.Configure(engine, run);
            var bot = new Bot(engine, levels);
            bot.Progress = outcome =>
            {
                if (outcome == null)
                {
                    if (played % perCycle == 0 && perCycle > 1) memory.Add(Memory($"cycle {played / perCycle + 1} start"));
                    return;
                }
                outcomes.Add(outcome);
                played++;
                if (played % perCycle == 0 && perCycle > 1)
                {
                    memory.Add(Memory($"cycle {played / perCycle} end", endOfCycle));
                }
            };
            engine.AddInputSource(bot);
        }
        code = Launcher.Run(options, Configure, Setup.OpenWindow(options, deviceInput: false), log, errors);
        return outcomes;
    }

    /// <summary>The managed heap after a full collection, what the collector keeps committed for it, and the process's resident memory, as one line.</summary>
    static string Memory(string _When, List<(long Heap, long Resident)>? _Keep = null)
    {
        // A full, compacting collection that also gives the free pages back to the system, so the
        // figures show what the game holds rather than what the collector keeps in reserve.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(false);
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        using var process = Process.GetCurrentProcess();
        _Keep?.Add((heap, process.WorkingSet64));
        return string.Create(CultureInfo.InvariantCulture,
            $"memory, {_When}: managed heap {heap / 1048576.0:F1} MB (committed {committed / 1048576.0:F1} MB), resident {process.WorkingSet64 / 1048576.0:F1} MB");
    }

    /// <summary>The level scenes of the build order (all but the boot scene).</summary>
    static List<string> LevelScenes(string? content)
    {
        var project = Plantas.Platform.Data.ProjectSettings.Load(Setup.FindContent(content));
        return project.BuildOrder.Skip(1).ToList();
    }

    /// <summary>The game's log: errors are counted and shown; the rest is left out of the table's output.</summary>
    sealed class ErrorCounter(TextWriter _Errors) : TextWriter
    {
        public int Errors { get; private set; }
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { }
        public override void WriteLine(string? value)
        {
            if (value == null || !value.StartsWith("error: ", StringComparison.Ordinal)) return;
            Errors++;
            _Errors.WriteLine(value);
        }
    }
}
