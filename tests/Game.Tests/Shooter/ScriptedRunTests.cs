using System.Text.Json;
using Plantas.App;
using Plantas.Platform.Headless;

namespace Plantas.Tests.Shooter;

/// <summary>"Scene5" played headless from its start by the scripts in Shooter/Scripts, as <c>./play --headless --scene Scene5 --script …</c> does.</summary>
public class ScriptedRunTests
{
    static List<JsonElement> Play(string script, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-shooter-");
        var trace = Path.Combine(dir.FullName, "t.jsonl");
        var args = new[]
        {
            "--headless", "--scene", "Scene5", "--seed", "7", "--frames", frames.ToString(), "--data-dir", Path.Combine(dir.FullName, "data"),
            "--script", Path.Combine(AppContext.BaseDirectory, "Shooter", "Scripts", script), "--trace", trace,
        };
        var errors = new StringWriter();
        Assert.True(Launcher.Run(RunOptions.Parse(args), Setup.Configure, null, TextWriter.Null, errors) == 0, errors.ToString());
        return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    static string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;
    static List<string?> Logs(List<JsonElement> events) => events.Where(e => Kind(e) == "log").Select(e => e.GetProperty("text").GetString()).ToList();

    [Fact]
    public void A_good_order_fills_the_cup_wins_with_the_troop_size_as_score_and_goes_on()
    {
        var events = Play("win.txt", 600);
        var finish = Assert.Single(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.True(finish.GetProperty("win").GetBoolean());
        Assert.Equal(0, finish.GetProperty("score").GetInt32());
        Assert.Contains("Finish Game: True: 0", Logs(events));
        // The win panel's button moves on (from a level chosen by name, to the level reached).
        Assert.NotEqual("Scene5", events.Last(e => Kind(e) == "scene_loaded").GetProperty("name").GetString());
    }

    [Fact]
    public void Shots_wasted_leave_the_cup_short_and_lose_then_the_level_is_tried_again()
    {
        var events = Play("lose.txt", 660);
        Assert.DoesNotContain(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        var logs = Logs(events);
        Assert.Contains("Finish Game: False: 0", logs);
        Assert.DoesNotContain("Finish Game: True: 0", logs);
        Assert.Equal(2, events.Count(e => Kind(e) == "scene_loaded" && e.GetProperty("name").GetString() == "Scene5"));
    }
}
