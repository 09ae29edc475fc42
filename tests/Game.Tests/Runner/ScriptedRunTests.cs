using System.Text.Json;
using Plantas.App;
using Plantas.Platform.Headless;

namespace Plantas.Tests.Runner;

/// <summary>
/// The shipped status runner played from its start screen to the finish by the scripts in
/// Runner/Scripts, headless and seeded, as <c>./play --headless --scene Scene7 --script …</c> does:
/// the good habits dress the farmer up to Farm Tycoon, the bad ones keep it a Seedling, and both
/// win the level with the status reached on the win panel.
/// </summary>
public class ScriptedRunTests
{
    sealed record Run(List<JsonElement> Trace, JsonElement Dump, string Text);

    static Run Play(string script)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-runner-");
        string trace = Path.Combine(dir.FullName, "t.jsonl"), dump = Path.Combine(dir.FullName, "d.json");
        var args = new[]
        {
            "--headless", "--scene", "Scene7", "--seed", "7", "--frames", "2200", "--data-dir", Path.Combine(dir.FullName, "data"),
            "--script", Path.Combine(AppContext.BaseDirectory, "Runner", "Scripts", script), "--trace", trace, "--dump", dump,
        };
        var errors = new StringWriter();
        Assert.True(Launcher.Run(RunOptions.Parse(args), Setup.Configure, null, TextWriter.Null, errors) == 0, errors.ToString());
        var text = File.ReadAllText(trace);
        var events = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return new Run(events, doc.RootElement.Clone(), text);
    }

    static JsonElement Object(Run run, string path) => run.Dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    static JsonElement Field(Run run, string path, string type, string field) =>
        Object(run, path).GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields").GetProperty(field);

    [Theory]
    [InlineData("Scene7-good.txt", "Level4", "Farm Tycoon", 2100000)]
    [InlineData("Scene7-bad.txt", "Level1", "Seedling", 0)]
    public void A_run_through_one_kind_of_habit_wins_with_its_status_on_the_win_panel(string script, string status, string shown, int score)
    {
        var run = Play(script);
        string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;
        var finish = Assert.Single(run.Trace, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.True(finish.GetProperty("win").GetBoolean());
        Assert.Equal(0, finish.GetProperty("score").GetInt32()); // the report keeps the troop size: the runner has none
        Assert.Contains(run.Trace, e => Kind(e) == "log" && e.GetProperty("text").GetString() == $"Finish Game: True: {score}");

        Assert.Equal(status, Field(run, "Runner", "StatusManager", "m_CurrentStatus").GetString());
        Assert.True(Object(run, "Canvas/Win").GetProperty("active").GetBoolean());
        Assert.True(Object(run, "Canvas/Win/Result").GetProperty("active").GetBoolean());
        Assert.False(Object(run, "Canvas/Win/Troop").GetProperty("active").GetBoolean());
        Assert.Equal(shown, Field(run, "Canvas/Win/Result/Value", "TextLabel", "Text").GetString());

        Assert.Equal(run.Text, Play(script).Text);
    }
}
