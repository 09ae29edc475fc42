/*
 * Covers four small services: the seeded random source, the log, the analytics reports and the
 * settings store. Log and Analytics are called statically while a Harness is alive, and the
 * outcome is read from its engine's trace, from a swapped output or from its data folder, so the
 * harness must be made before the first call. The settings store needs no engine and works
 * straight on a path; the last test leaves it to a separate program that is killed again and
 * again.
 */
using Plantas.Platform.Services;

namespace Plantas.Platform.Tests.Services;

public class ServiceTests
{
    [Fact]
    public void Random_ranges_keep_their_bounds_and_a_seed_repeats()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10000; i++)
        {
            int n = a.Range(0, 3);
            // The whole-number range leaves out its upper bound: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            seen.Add(n);
            Assert.Equal(n, b.Range(0, 3));
            Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
            // The result is not needed, but b must draw as often as a, or the two sequences part
            // on the next round.
            b.Range(-1f, 1f);
        }
        Assert.Equal(3, seen.Count);
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(1f, new RandomSource(0).Range(1f, 1f));
    }

    [Fact]
    public void Log_lines_written_while_off_are_dropped_but_traced()
    {
        using var h = new Harness();
        var output = new StringWriter();
        h.Engine.Log.Output = output;
        Log.Line("shown");
        // Off silences the output, not the trace: both later lines are still recorded, marked as
        // dropped.
        Log.Enabled = false;
        Log.Line("hidden");
        Log.Warning("hidden warning");
        Assert.Equal("shown" + Environment.NewLine, output.ToString());
        var events = h.Engine.Trace.Events.Where(e => e.Kind is "log" or "warning").ToList();
        Assert.Equal(new bool?[] { false, true, true }, events.Select(e => e.Dropped));
    }

    [Fact]
    public void Analytics_reports_go_to_the_file_and_the_trace()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-an-").FullName;
        using var h = new Harness(dir);
        Analytics.LevelStart("12");
        Analytics.LevelFinish(true, 7, "12");
        // Read while the engine still runs, so a report has to be on disk by the time its call
        // returns.
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        Assert.Equal("{\"event\":\"level_start\",\"level\":\"12\"}", lines[0]);
        Assert.Equal("{\"event\":\"level_finish\",\"win\":true,\"score\":7,\"level\":\"12\"}", lines[1]);
        var finish = h.Engine.Trace.Events.Single(e => e.Event == "level_finish");
        Assert.Equal((true, 7, "12"), (finish.Win, finish.Score, finish.Level));
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_a_warning_and_the_trace_still_gets_the_report()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-an-").FullName;
        using var h = new Harness(dir);
        // A folder where the file should be: opening it for writing is refused, as on a read-only disk.
        Directory.CreateDirectory(Path.Combine(dir, "analytics.jsonl"));
        // The call has to return normally although the file can't be opened.
        Analytics.LevelFinish(false, 3, "4");
        Assert.Single(h.Engine.Trace.Events, e => e.Event == "level_finish");
    }

    [Fact]
    public void Settings_survive_a_reopen_and_a_damaged_file_is_moved_aside_with_a_warning()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-set-").FullName;
        var path = Path.Combine(dir, "settings.json");
        var store = new SettingsStore(path);
        store.Set("levelKey", 7);
        store.Flush();
        Assert.Equal(7, new SettingsStore(path).Get("levelKey"));

        File.WriteAllText(path, "{\"levelKey\": 7,,,");
        var warnings = new List<string>();
        var recovered = new SettingsStore(path, warnings.Add);
        // Nothing is salvaged from a damaged file, not even the levelKey that stands readable
        // before the stray commas.
        Assert.False(recovered.Has("levelKey"));
        Assert.Single(warnings);
        Assert.Contains("moved it to", warnings[0]);
        Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
        recovered.Set("levelKey", 2);
        recovered.Flush();
        Assert.Equal(2, new SettingsStore(path).Get("levelKey"));
    }

    [Fact]
    public void Killing_the_process_at_any_moment_never_loses_a_flushed_value()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-kill-").FullName;
        // Four levels above the test's own output folder lies the StoreSoak project. It must have
        // been built already, as the search throws when it finds nothing; of several builds the
        // newest is taken.
        var soak = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "StoreSoak", "bin");
        var dll = Directory.GetFiles(soak, "StoreSoak.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).First();
        // A few dozen kills here; bench/README.md has the long run of a few hundred.
        int stored = Plantas.StoreSoak.KillRounds.Run(dll, Path.Combine(dir, "settings.json"), rounds: 36, seed: 3);
        // Rounds in which nothing was stored would prove nothing, so the count must be above zero.
        Assert.True(stored > 0);
    }
}
