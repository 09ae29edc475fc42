/*
 * Plays whole levels from scripts and judges them by two outputs: scene dumps written as JSON at
 * chosen frames, and the trace text returned by Play, one JSON event per line. Each test hands
 * Play pairs of frame and dump path, and reads the dumps back only once the run has ended. The
 * static helpers narrow a dump from object path to component type to fields, and Count turns a
 * follower list into a troop size. Losers of a fight join the winning side, so sizes after a fight
 * are checked against sizes read before it.
 */
using System.Text.Json;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Enemy;

/// <summary>The enemy troops of levels 4 and 6, played through the real program with scripts.</summary>
public class EnemyWalkthroughTests
{
    /// <summary>
    /// Clone detaches each event from its JsonDocument, so the list stays usable on its own. Empty
    /// pieces, such as the one after a final newline, are dropped because Parse throws on them.
    /// </summary>
    static List<JsonElement> Events(string trace) =>
        trace.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    static string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;

    /// <summary>
    /// First throws when no object has exactly this path, so a renamed scene object fails the test
    /// here and not at an assertion.
    /// </summary>
    static JsonElement Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    static JsonElement Fields(JsonElement dump, string path, string type) =>
        Object(dump, path).GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    /// <summary>
    /// A follower list dumped as anything but an array, such as JSON null, counts as 0; a missing
    /// m_FollowerList property still throws.
    /// </summary>
    static int Count(JsonElement fields) =>
        fields.GetProperty("m_FollowerList") is { ValueKind: JsonValueKind.Array } list ? list.GetArrayLength() : 0;

    [Fact]
    public void The_level_4_script_beats_the_troop_of_three_which_joins_the_troop_and_wins_the_level()
    {
        using var temp = new TempDir("plantas-walk-fight-");
        var dir = temp.Path;
        string before = Path.Combine(dir, "before.json"), after = Path.Combine(dir, "after.json");
        // Before the troop charges (the farmer past the gates, 25 units short of it), and well after the fight.
        var text = WalkthroughTests.Play("Scene4", "a.jsonl", (1130, before), (1400, after));
        var b = JsonDocument.Parse(File.ReadAllText(before)).RootElement;
        var a = JsonDocument.Parse(File.ReadAllText(after)).RootElement;

        var waiting = Fields(b, "EnemyTroop", "EnemyTroop");
        Assert.Equal(3, Count(waiting));
        Assert.False(waiting.GetProperty("m_IsAttack").GetBoolean());
        int troopBefore = Count(Fields(b, "Player", "FollowFormation"));
        // At least three, since a tie goes to the farmer and the enemy has three; at most 17, so
        // that 17 + 3 still fits a troop of twenty.
        Assert.InRange(troopBefore, 3, 17);

        // A beaten troop's object is switched off but stays in the dump, so its emptied list can
        // still be read.
        Assert.False(Object(a, "EnemyTroop").GetProperty("active").GetBoolean());
        Assert.Equal(0, Count(Fields(a, "EnemyTroop", "EnemyTroop")));
        Assert.Equal(troopBefore + 3, Count(Fields(a, "Player", "FollowFormation")));

        var events = Events(text);
        // Single both demands exactly one finish event and returns it, so a level reported twice
        // fails here.
        var finish = Assert.Single(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.True(finish.GetProperty("win").GetBoolean());
        Assert.Equal(troopBefore + 3, finish.GetProperty("score").GetInt32());
    }

    [Fact]
    public void Walking_into_the_troop_without_a_Planta_ends_in_a_game_over_with_its_report()
    {
        using var temp = new TempDir("plantas-walk-over-");
        var dir = temp.Path;
        string end = Path.Combine(dir, "end.json");
        var text = WalkthroughTests.Play("Scene4", "Scene4GameOver", 1000, "a.jsonl", (990, end));
        var events = Events(text);

        var report = Assert.Single(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.False(report.GetProperty("win").GetBoolean());
        Assert.Equal(0, report.GetProperty("score").GetInt32());
        // The level is reported as a string, and it is 1 although the scene played is Scene4: the
        // number does not follow the scene's name.
        Assert.Equal("1", report.GetProperty("level").GetString());
        Assert.Contains(events, e => Kind(e) == "log" && e.GetProperty("text").GetString() == "InitGameOver()");

        var dump = JsonDocument.Parse(File.ReadAllText(end)).RootElement;
        Assert.True(Object(dump, "Canvas/GameOver").GetProperty("active").GetBoolean());
        // With no Planta to convert, the enemy troop keeps its three creatures.
        Assert.Equal(3, Count(Fields(dump, "EnemyTroop", "EnemyTroop")));
        // A second run of the same script must give the same trace, character for character, which
        // guards the determinism that the fixed frame numbers in these tests rely on.
        Assert.Equal(text, WalkthroughTests.Play("Scene4", "Scene4GameOver", 1000, "b.jsonl", (990, end)));
    }

    [Fact]
    public void Level_6_is_won_with_the_gate_and_the_big_troop_wins_without_it()
    {
        using var temp = new TempDir("plantas-walk-six-");
        var dir = temp.Path;
        string shop = Path.Combine(dir, "shop.json"), end = Path.Combine(dir, "end.json");
        // Just before the shop (the small troop beaten), and past the finish.
        var text = WalkthroughTests.Play("Scene6", "a.jsonl", (780, shop), (2860, end));
        var atShop = JsonDocument.Parse(File.ReadAllText(shop)).RootElement;
        var atEnd = JsonDocument.Parse(File.ReadAllText(end)).RootElement;
        int troop = Count(Fields(atShop, "Player", "FollowFormation"));
        Assert.False(Object(atShop, "SmallTroop").GetProperty("active").GetBoolean());
        Assert.InRange(troop, 10, 17); // the one harvest and the small troop: fewer than the big troop
        Assert.False(Object(atEnd, "BigTroop").GetProperty("active").GetBoolean());
        Assert.False(Fields(atEnd, "MultiplyGateForSale/ForSale/Zone/Trigger", "UnlockTrigger").GetProperty("m_IsLocked").GetBoolean());
        var finish = Assert.Single(Events(text), e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.True(finish.GetProperty("win").GetBoolean());
        // Twenty is the troop's limit and not a sum: even ten Plantas and the eighteen of the big
        // troop would make 28.
        Assert.Equal(20, finish.GetProperty("score").GetInt32());

        // The same play without the shop and the gate loses the big fight and the level.
        var lost = WalkthroughTests.Play("Scene6", "Scene6NoGate", 1600, "b.jsonl", (1590, end));
        var report = Assert.Single(Events(lost), e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.False(report.GetProperty("win").GetBoolean());
        // This run overwrote end.json; atEnd was parsed before it and is not affected.
        var over = JsonDocument.Parse(File.ReadAllText(end)).RootElement;
        Assert.True(Object(over, "Canvas/GameOver").GetProperty("active").GetBoolean());
        // The whole troop went over to the enemy, whose list may pass twenty: a troop of 12 gives
        // 30. The size comes from the first run, so both scripts must reach the shop with equal
        // troops.
        Assert.Equal(18 + troop, Count(Fields(over, "BigTroop", "EnemyTroop")));
    }
}
