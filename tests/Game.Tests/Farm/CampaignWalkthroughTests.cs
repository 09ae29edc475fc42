using System.Text.Json;

namespace Plantas.Tests.Farm;

/// <summary>The later farm levels of the campaign (8, 10 and 11), played through the real program with their scripts.</summary>
public class CampaignWalkthroughTests
{
    static List<JsonElement> Events(string trace) =>
        trace.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    static string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;

    static JsonElement Load(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement;

    static JsonElement Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    static JsonElement Fields(JsonElement dump, string path, string type) =>
        Object(dump, path).GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    static int Count(JsonElement fields) =>
        fields.GetProperty("m_FollowerList") is { ValueKind: JsonValueKind.Array } list ? list.GetArrayLength() : 0;

    static int Troop(JsonElement dump) => Count(Fields(dump, "Player", "FollowFormation"));

    static bool Locked(JsonElement dump, string gate) =>
        Fields(dump, gate + "/ForSale/Zone/Trigger", "UnlockTrigger").GetProperty("m_IsLocked").GetBoolean();

    static JsonElement Finish(string trace) =>
        Assert.Single(Events(trace), e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");

    [Theory]
    // Script, frames, the lane taken, the other lane, the troop as the lanes join (before the fight),
    // a frame past the evolve gate of the way home, before the last field's harvest.
    [InlineData("Scene8", 4000, "LaneRight", "LaneLeft", 20, 2420)]
    [InlineData("Scene8Left", 3860, "LaneLeft", "LaneRight", 14, 2320)]
    public void Level_8_is_won_by_either_lane_with_its_own_shop_and_gate(string script, int frames, string lane, string other, int troop, int pastEvolve)
    {
        var dir = Directory.CreateTempSubdirectory("plantas-walk-eight-").FullName;
        try
        {
            string join = Path.Combine(dir, "join.json"), merged = Path.Combine(dir, "merged.json");
            var text = WalkthroughTests.Play("Scene8", script, frames, "a.jsonl", (1050, join), (pastEvolve, merged));
            var atJoin = Load(join);
            Assert.False(Locked(atJoin, lane + "/Gate"));
            Assert.True(Locked(atJoin, other + "/Gate"));
            Assert.Equal(troop, Troop(atJoin));
            Assert.Equal(12, Count(Fields(atJoin, "EnemyTroop", "EnemyTroop")));
            // The full troop walked through the evolve gate: pairs merged, the last field has room to fill.
            var atMerged = Load(merged);
            var followers = Fields(atMerged, "Player", "FollowFormation").GetProperty("m_FollowerList").EnumerateArray().Select(e => e.GetString()!).ToList();
            Assert.InRange(followers.Count, 8, 19);
            Assert.Contains(followers, f => Fields(atMerged, f, "Monster").GetProperty("m_Level").GetString() == "level2");
            var finish = Finish(text);
            Assert.True(finish.GetProperty("win").GetBoolean());
            Assert.Equal(20, finish.GetProperty("score").GetInt32()); // the last field grew the merged troop back to twenty
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Level_10_is_won_by_a_troop_filled_at_the_gates_and_lost_by_the_same_play_past_them()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-walk-ten-").FullName;
        try { Level10(dir); } finally { Directory.Delete(dir, true); }
    }

    static void Level10(string dir)
    {
        string fight = Path.Combine(dir, "fight.json"), end = Path.Combine(dir, "end.json");
        // Past both gates, with the big troop ahead, and past the finish.
        var text = WalkthroughTests.Play("Scene10", "a.jsonl", (1400, fight), (4065, end));
        var atFight = Load(fight);
        var atEnd = Load(end);
        Assert.False(Locked(atFight, "GateA"));
        Assert.False(Locked(atFight, "GateB"));
        Assert.False(Object(atFight, "SmallTroop").GetProperty("active").GetBoolean());
        Assert.Equal(20, Count(Fields(atFight, "BigTroop", "EnemyTroop")));
        Assert.Equal(20, Troop(atFight)); // full: the tie the farmer wins
        Assert.False(Object(atEnd, "BigTroop").GetProperty("active").GetBoolean());
        var finish = Finish(text);
        Assert.True(finish.GetProperty("win").GetBoolean());
        Assert.Equal(20, finish.GetProperty("score").GetInt32());
        Assert.True(Events(text).FindLastIndex(e => Kind(e) == "scene_loaded") > Events(text).IndexOf(finish));

        // The same harvest past the gates: the field does not grow again, and the troop of eight beats
        // the troop Planta by Planta, and the farmer with it.
        var lost = WalkthroughTests.Play("Scene10", "Scene10NoGate", 1700, "b.jsonl", (500, fight), (1690, end));
        int short_ = Troop(Load(fight));
        Assert.InRange(short_, 1, 7);
        Assert.True(Locked(Load(fight), "GateA"));
        Assert.False(Finish(lost).GetProperty("win").GetBoolean());
        var over = Load(end);
        Assert.True(Object(over, "Canvas/GameOver").GetProperty("active").GetBoolean());
        Assert.Equal(8 + short_, Count(Fields(over, "SmallTroop", "EnemyTroop")));
    }

    [Fact]
    public void Level_11_is_won_through_both_fields_both_shops_all_gates_and_three_troops_and_lost_past_the_gates()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-walk-eleven-").FullName;
        try
        {
            string gate = Path.Combine(dir, "gate.json"), field = Path.Combine(dir, "field.json"),
                fight = Path.Combine(dir, "fight.json"), end = Path.Combine(dir, "end.json");
            // Past the strays, in the small field (round the evolve gate), before the troop of twenty
            // charges, and past the finish.
            var text = WalkthroughTests.Play("Scene11", "a.jsonl", (800, gate), (1240, field), (1700, fight), (4450, end));
            var atGate = Load(gate);
            int copied = Troop(atGate);
            Assert.False(Locked(atGate, "GateA"));
            Assert.False(Object(atGate, "TroopA").GetProperty("active").GetBoolean());
            Assert.Equal(1, Fields(atGate, "FieldA/GrowTrigger", "GrowTrigger").GetProperty("m_HarvestsDone").GetInt32());
            Assert.Equal(copied, Troop(Load(field))); // round the evolve gate: nothing merged
            var atFight = Load(fight);
            Assert.False(Locked(atFight, "GateB"));
            Assert.Equal(20, Count(Fields(atFight, "TroopB", "EnemyTroop")));
            Assert.Equal(20, Troop(atFight)); // the second gate filled it: the tie the farmer wins
            var atEnd = Load(end);
            foreach (var troop in new[] { "TroopA", "TroopB", "BigTroop" })
                Assert.False(Object(atEnd, troop).GetProperty("active").GetBoolean(), troop);
            var finish = Finish(text);
            Assert.True(finish.GetProperty("win").GetBoolean());
            Assert.Equal(20, finish.GetProperty("score").GetInt32());
            Assert.True(Events(text).FindLastIndex(e => Kind(e) == "scene_loaded") > Events(text).IndexOf(finish));

            // The same two harvests and the strays past every gate (round the evolve gate, the two
            // for sale left unbought): the fields give no more, and the troop of twenty wins.
            var lost = WalkthroughTests.Play("Scene11", "Scene11NoGate", 2100, "b.jsonl", (1550, fight), (2050, end));
            var past = Load(fight);
            int grown = Troop(past);
            Assert.InRange(grown, 3, 19);
            Assert.True(Locked(past, "GateA"));
            Assert.True(Locked(past, "GateB"));
            foreach (var f in new[] { "FieldA", "FieldB" })
                Assert.Equal(1, Fields(past, f + "/GrowTrigger", "GrowTrigger").GetProperty("m_HarvestsDone").GetInt32());
            Assert.False(Finish(lost).GetProperty("win").GetBoolean());
            var over = Load(end);
            Assert.True(Object(over, "Canvas/GameOver").GetProperty("active").GetBoolean());
            Assert.Equal(20 + grown, Count(Fields(over, "TroopB", "EnemyTroop")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
