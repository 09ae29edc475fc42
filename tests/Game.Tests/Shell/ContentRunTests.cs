/*
 * Runs the real launcher on the shipped content with no window, then judges the run only by what
 * it leaves behind: the trace file and the stored settings. RunScene turns a frame count, an
 * optional scene and a list of timed input lines into command-line arguments, and returns the
 * parsed trace with the store reopened from disk. Lines flattens that trace into text that
 * ShellGame.InOrder can search. The scripts depend on frame numbers and on the level layouts, so
 * moving an obstacle or changing walking speed can break a route.
 */
using System.Text.Json;
using Plantas.App;
using Plantas.Platform.Headless;
using Plantas.Platform.Services;

namespace Plantas.Tests.Shell;

/// <summary>The game as shipped: the boot scene and level files under content/, run headless.</summary>
public class ContentRunTests
{
    static (List<JsonElement> trace, SettingsStore stored) Run(int frames, params string[] script) => RunScene(null, frames, script);

    /// <summary>
    /// Each call gets a fresh temporary directory, so no stored level leaks from one run into the
    /// next. A null scene leaves out --scene and lets the stored level decide; an empty script
    /// leaves out --script.
    /// </summary>
    static (List<JsonElement> trace, SettingsStore stored) RunScene(string? scene, int frames, params string[] script)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-content-");
        var trace = Path.Combine(dir.FullName, "t.jsonl");
        var data = Path.Combine(dir.FullName, "data");
        var args = new List<string> { "--headless", "--frames", frames.ToString(), "--data-dir", data, "--trace", trace };
        if (scene != null) args.AddRange(new[] { "--scene", scene });
        if (script.Length > 0)
        {
            var file = Path.Combine(dir.FullName, "script.txt");
            File.WriteAllLines(file, script);
            args.AddRange(new[] { "--script", file });
        }
        var errors = new StringWriter();
        // Error output is collected so that a non-zero exit code fails the test with the
        // launcher's own message.
        int code = Launcher.Run(RunOptions.Parse(args), Setup.Configure, null, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        // Clone detaches each element from the JsonDocument it was parsed from, so the list does
        // not depend on the documents' lifetime.
        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (events, new SettingsStore(Path.Combine(data, "settings.json")));
    }

    /// <summary>
    /// Log entries become their text, reports become "report", the event and the level, and other
    /// kinds keep their kind as the line. The win part is added only when the event has that
    /// property, so a finish reads "report level_finish 1 win=True" and a start has no suffix. A
    /// missing property becomes an empty string.
    /// </summary>
    static List<string> Lines(List<JsonElement> trace) => trace.Select(e =>
    {
        string Str(string name) => e.TryGetProperty(name, out var v) ? v.ToString() : "";
        return Str("kind") switch
        {
            "log" => Str("text"),
            "analytics" => $"report {Str("event")} {Str("level")}" + (e.TryGetProperty("win", out var w) ? $" win={w}" : ""),
            var k => k,
        };
    }).ToList();

    [Fact]
    public void A_first_launch_boots_into_level_1_behind_the_loading_screen()
    {
        var (trace, stored) = Run(300);
        ShellGame.InOrder(Lines(trace),
            "Level Loaded: Scene0", "load level 1", "report level_start 1", "Load level 1", "Level Loaded: Scene1",
            "InitStartTutorial True, level over False");
        Assert.Equal(1, stored.Get("levelKey"));
    }

    /// <summary>
    /// The tap at frame 10 lifts the start pause before any steering begins. The walk stops at
    /// frame 1175, the button is clicked at 1205, and the remaining 55 frames give Scene2 time to
    /// load.
    /// </summary>
    [Fact]
    public void Tap_walk_finish_and_the_win_panels_button_store_level_2()
    {
        // Level 1's finish line is 91 units ahead: round the bale, the crate and the field's right
        // edge, right of the fence, between the bales, left of the woodpile and the last fence.
        var (trace, stored) = Run(1260,
            "at 10 pointer down 540 1500",
            "at 11 pointer up",
            "at 20 joystick -0.252 0.937",
            "at 82 joystick 0 1",
            "at 142 joystick 0.625 0.610",
            "at 173 joystick 0 1",
            "at 209 joystick 0.823 0.322",
            "at 251 joystick 0 1",
            "at 323 joystick -0.129 0.983",
            "at 444 joystick 0 1",
            "at 552 joystick -0.566 0.680",
            "at 603 joystick 0 1",
            "at 729 joystick -0.265 0.930",
            "at 779 joystick 0 1",
            "at 1175 joystick 0 0",
            "at 1205 click Canvas/Win/NextButton");
        ShellGame.InOrder(Lines(trace),
            "InitStartTutorial False, level over False",
            "report level_finish 1 win=True",
            "Game Finished Event: Next Level: 0",
            "report level_start 2",
            "Level Loaded: Scene2");
        Assert.Equal(2, stored.Get("levelKey"));
    }

    [Fact]
    public void A_chosen_level_starts_behind_the_boot_scenes_shell()
    {
        var (trace, stored) = RunScene("Scene7", 30);
        var scenes = trace.Where(e => e.GetProperty("kind").GetString() == "scene_loaded").Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "Scene0", "Scene7" }, scenes);
        ShellGame.InOrder(Lines(trace), "Level Loaded: Scene7", "InitStartTutorial True, level over False");
        // Choosing a scene on the command line does not move the player's progress: Scene7 is
        // played while level 1 stays stored.
        Assert.Equal(1, stored.Get("levelKey"));
    }

    [Fact]
    public void Pressing_R_reloads_the_level_at_once_without_a_new_level_start()
    {
        var (trace, _) = Run(60, "at 30 key down R", "at 31 key up R");
        var scenes = trace.Where(e => e.GetProperty("kind").GetString() == "scene_loaded").Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Equal(new[] { "Scene0", "Scene1", "Scene1" }, scenes);
        // The level scene loads twice but only the first load is reported. Trace entries without
        // an event property are passed over by TryGetProperty.
        Assert.Single(trace, e => e.TryGetProperty("event", out var ev) && ev.GetString() == "level_start");
    }
    /// <summary>
    /// The direction is (5, 18) scaled to length 1: the length is about 18.68, giving 0.268 and
    /// 0.963. The bale has to be hit squarely for the log line to appear, and the walker must not
    /// get past it to the finish.
    /// </summary>
    [Fact]
    public void A_hay_bale_beside_the_path_stops_the_walker_and_logs_the_hit()
    {
        // Level 11's first bale lies 5 units right of the path, 18 ahead: steer straight at it.
        var (trace, _) = RunScene("Scene11", 300,
            "at 10 pointer down 540 1500",
            "at 11 pointer up",
            "at 20 joystick 0.268 0.963",
            "at 260 joystick 0 0");
        var lines = Lines(trace);
        Assert.Contains("Hit Player", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("report level_finish"));
    }
}
