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
    public static readonly Dictionary<string, int> Frames = new() { ["Scene1"] = 1740, ["Scene2"] = 2060, ["Scene3"] = 2250, ["Scene4"] = 2600, ["Scene6"] = 2980, ["Scene8"] = 4000, ["Scene10"] = 4195, ["Scene11"] = 4570 };

    public static string ScriptPath(string scene) => Path.Combine(AppContext.BaseDirectory, "Farm", "Scripts", scene + ".txt");

    /// <summary>
    /// Plays <paramref name="scene"/> behind the boot scene's shell with its script and returns the
    /// trace file's text. <paramref name="dumps"/> adds "dump" lines (frame, file) to the script.
    /// </summary>
    public static string Play(string scene, string trace, params (int Frame, string File)[] dumps) =>
        Play(scene, scene, Frames[scene], trace, dumps);

    /// <summary>Plays <paramref name="scene"/> with the script Farm/Scripts/<paramref name="scriptName"/>.txt for <paramref name="frames"/> frames.</summary>
    public static string Play(string scene, string scriptName, int frames, string trace, params (int Frame, string File)[] dumps)
    {
        using var dir = new TempDir("plantas-walk-");
        trace = Path.Combine(dir.Path, trace);
        var script = ScriptPath(scriptName);
        if (dumps.Length > 0)
        {
            var lines = File.ReadAllLines(script).Where(l => l.StartsWith("at ", StringComparison.Ordinal))
                .Concat(dumps.Select(d => $"at {d.Frame} dump {d.File}"))
                .OrderBy(l => int.Parse(l.Split(' ')[1]));
            script = Path.Combine(dir.Path, "script.txt");
            File.WriteAllLines(script, lines.Select(l => l.Split('#')[0].Trim()));
        }
        var args = new[]
        {
            "--headless", "--scene", scene, "--seed", Seed.ToString(), "--frames", frames.ToString(),
            "--data-dir", Path.Combine(dir.Path, "data"), "--script", script, "--trace", trace,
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

    static JsonElement Component(JsonElement dump, string path, string type) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path)
            .GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    [Theory]
    // Scene, the zone bought, the balance left, a frame short of the multiply gate, a frame past the finish.
    [InlineData("Scene3", "MultiplyGateForSale/ForSale/Zone/Trigger", 15, 700, 2100)]
    [InlineData("Scene4", "EvolveGateForSale/ForSale/Zone/Trigger", 10, 1040, 2480)]
    public void The_script_sells_a_few_Plantas_buys_a_gate_and_wins_with_a_bigger_troop_after_the_multiply_gate(
        string scene, string zonePath, int balance, int beforeGate, int afterFinish)
    {
        using var dir = new TempDir("plantas-walk-gates-");
        string before = Path.Combine(dir.Path, "before.json"), after = Path.Combine(dir.Path, "after.json");
        var text = Play(scene, "a.jsonl", (beforeGate, before), (afterFinish, after));
        var events = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;

        var b = JsonDocument.Parse(File.ReadAllText(before)).RootElement;
        var a = JsonDocument.Parse(File.ReadAllText(after)).RootElement;
        int troopBefore = Component(b, "Player", "FollowFormation").GetProperty("m_FollowerList").GetArrayLength();
        var zone = Component(a, zonePath, "UnlockTrigger");
        Assert.False(zone.GetProperty("m_IsLocked").GetBoolean());
        Assert.Equal(0, zone.GetProperty("m_CoinsRemaining").GetInt32());
        // Five Plantas sold for 25 coins, the price paid.
        Assert.Equal(balance, Component(a, "Canvas", "UIManager").GetProperty("m_Score").GetInt32());

        var finish = Assert.Single(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.True(finish.GetProperty("win").GetBoolean());
        Assert.True(finish.GetProperty("score").GetInt32() > troopBefore, $"troop {troopBefore} before the gate, {finish.GetProperty("score")} at the finish");
        // The win panel's button loads the next level (of the stored progress: this run started at level 1).
        Assert.True(events.FindLastIndex(e => Kind(e) == "scene_loaded") > events.IndexOf(finish));

        Assert.Equal(text, Play(scene, "b.jsonl", (beforeGate, before), (afterFinish, after)));
    }
}
