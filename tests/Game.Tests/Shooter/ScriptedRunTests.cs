using System.Text.Json;
using Plantas.App;
using Plantas.Platform.Headless;

namespace Plantas.Tests.Shooter;

/// <summary>"Scene5" played headless from its start by the scripts in Shooter/Scripts, as <c>./play --headless --scene Scene5 --script …</c> does.</summary>
public class ScriptedRunTests
{
    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Shooter", "Scripts", name);

    static List<JsonElement> Play(string script, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-shooter-");
        var trace = Path.Combine(dir.FullName, "t.jsonl");
        var args = new[]
        {
            "--headless", "--scene", "Scene5", "--seed", "7", "--frames", frames.ToString(), "--data-dir", Path.Combine(dir.FullName, "data"),
            "--script", File.Exists(script) ? script : Script(script), "--trace", trace,
        };
        var errors = new StringWriter();
        Assert.True(Launcher.Run(RunOptions.Parse(args), Setup.Configure, null, TextWriter.Null, errors) == 0, errors.ToString());
        return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    static string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;
    static List<string?> Logs(List<JsonElement> events) => events.Where(e => Kind(e) == "log").Select(e => e.GetProperty("text").GetString()).ToList();
    static List<int> Shots(List<JsonElement> events) => events.Where(e => Kind(e) == "haptic").Select(e => e.GetProperty("frame").GetInt32()).ToList();

    [Fact]
    public void A_good_order_fills_the_cup_wins_with_the_troop_size_as_score_and_goes_on()
    {
        var events = Play("win.txt", 1060);
        var finish = Assert.Single(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.True(finish.GetProperty("win").GetBoolean());
        // Five shots, each at the basket tapped (the upper middle one only once the lower one has gone);
        // the cup fills on the fifth, with one shot to spare.
        var shots = Shots(events);
        Assert.Equal([60, 210, 360, 510, 660], shots);
        Assert.True(finish.GetProperty("frame").GetInt32() > shots[^1]);
        Assert.Equal(0, finish.GetProperty("score").GetInt32());
        Assert.Contains("Finish Game: True: 0", Logs(events));
        // The win panel's button moves on (from a level chosen by name, to the level reached).
        Assert.NotEqual("Scene5", events.Last(e => Kind(e) == "scene_loaded").GetProperty("name").GetString());
    }

    [Fact]
    public void Shots_wasted_leave_the_cup_short_and_lose_then_the_level_is_tried_again()
    {
        var events = Play("lose.txt", 1360);
        Assert.DoesNotContain(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        // The taps on the wall spend nothing; the six shots go to the four outer baskets, two of them wasted.
        Assert.Equal([80, 120, 270, 420, 460, 610], Shots(events));
        var logs = Logs(events);
        Assert.Contains("Finish Game: False: 0", logs);
        Assert.DoesNotContain("Finish Game: True: 0", logs);
        Assert.Equal(2, events.Count(e => Kind(e) == "scene_loaded" && e.GetProperty("name").GetString() == "Scene5"));
    }

    [Fact]
    public void Four_good_shots_leave_the_cup_short_of_the_brim()
    {
        // The winning order without its fifth shot: the level waits on, neither won nor lost.
        var dir = Directory.CreateTempSubdirectory("plantas-shooter-");
        var script = Path.Combine(dir.FullName, "four.txt");
        File.WriteAllLines(script, File.ReadLines(Script("win.txt")).Where(l => !l.StartsWith("at ") || int.Parse(l.Split(' ')[1]) < 600));
        var events = Play(script, 1060);
        Assert.Equal(4, Shots(events).Count);
        Assert.DoesNotContain(Logs(events), l => l != null && l.StartsWith("Finish Game"));
    }
}
