using System.Text.Json;
using Plantas.App;
using Plantas.Platform.Headless;

namespace Plantas.Tests.Farm;

/// <summary>
/// The shipped farm levels played from start screen to the next level by the scripts in
/// Farm/Scripts, headless and seeded. Their traces are the record a change of the game's insides
/// is checked against: the same seed and script must give the same trace.
/// </summary>
public class WalkthroughTests
{
    public const ulong Seed = 7;

    /// <summary>Frames each script needs, with a little time in the next level.</summary>
    public static readonly Dictionary<string, int> Frames = new() { ["Scene1"] = 1040, ["Scene2"] = 1230 };

    public static string ScriptPath(string scene) => Path.Combine(AppContext.BaseDirectory, "Farm", "Scripts", scene + ".txt");

    /// <summary>Plays <paramref name="scene"/> behind the boot scene's shell with its script and returns the trace file's text.</summary>
    public static string Play(string scene, string trace)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-walk-");
        trace = Path.Combine(dir.FullName, trace);
        var args = new[]
        {
            "--headless", "--scene", scene, "--seed", Seed.ToString(), "--frames", Frames[scene].ToString(),
            "--data-dir", Path.Combine(dir.FullName, "data"), "--script", ScriptPath(scene), "--trace", trace,
        };
        var errors = new StringWriter();
        Assert.True(Launcher.Run(RunOptions.Parse(args), Setup.Configure, null, TextWriter.Null, errors) == 0, errors.ToString());
        return File.ReadAllText(trace);
    }

    [Theory]
    [InlineData("Scene1", new[] { "Field" })]
    [InlineData("Scene2", new[] { "FieldA", "FieldB" })]
    public void The_script_harvests_fills_the_troop_wins_and_goes_on_to_level_2(string scene, string[] fields)
    {
        var text = Play(scene, "a.jsonl");
        var events = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;
        var logs = events.Where(e => Kind(e) == "log").Select(e => e.GetProperty("text").GetString()).ToList();

        // Every field was worked from the farmer's hand, and cutting buds played the vibration.
        foreach (var field in fields) Assert.Contains(field, logs);
        Assert.Contains("New Field Action: harvest", logs);
        Assert.Contains(events, e => Kind(e) == "haptic");

        var finish = Assert.Single(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.True(finish.GetProperty("win").GetBoolean());
        Assert.Equal(20, finish.GetProperty("score").GetInt32());
        Assert.Contains(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_start" && e.GetProperty("level").GetString() == "2");
        Assert.Equal("Scene2", events.Last(e => Kind(e) == "scene_loaded").GetProperty("name").GetString());

        Assert.Equal(text, Play(scene, "b.jsonl"));
    }
}
