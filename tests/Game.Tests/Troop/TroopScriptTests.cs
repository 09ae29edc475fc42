/*
 * Drives the game from script files through the same launcher entry that takes command-line
 * options, then reads the JSON dumps the script asked for. Run writes the lines to a temporary
 * folder and returns the exit code with the error text; At, Object, Fields and Troop find their
 * way in the dumps. FiveJoin is the shared opening that starts the level and fills the troop, and
 * the tests add their own lines after it at later frames. Script, dumps and data directory lie in
 * one folder that is deleted on Dispose.
 */
using System.Text.Json;
using Plantas.App;
using Plantas.Platform.Headless;

namespace Plantas.Tests.Troop;

/// <summary>A script works the troop of level 1 through the program's own runner: Plantas by their indexed paths, positions as vectors.</summary>
public sealed class TroopScriptTests : IDisposable
{
    readonly TempDir _temp = new("plantas-troop-script-");
    string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    (int Code, string Errors) Run(params string[] lines)
    {
        var script = Path.Combine(_dir, "s.txt");
        File.WriteAllLines(script, lines);
        var errors = new StringWriter();
        // The frame limit of 700 must stay above the last frame a script uses, which is 600 here.
        // Normal output is thrown away, while errors are caught so that a failed run can be
        // explained.
        int code = Launcher.Run(RunOptions.Parse(["--headless", "--scene", "Scene1", "--frames", "700", "--script", script, "--data-dir", Path.Combine(_dir, "data")]),
            Setup.Configure, null, TextWriter.Null, errors);
        return (code, errors.ToString());
    }

    string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Single makes a missing path, or one that occurs twice, fail at once and not pass as an empty
    /// result.
    /// </summary>
    JsonElement Object(string dump, string path) =>
        JsonDocument.Parse(File.ReadAllText(At(dump))).RootElement.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == path);

    static JsonElement Fields(JsonElement obj, string type) =>
        obj.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    /// <summary>
    /// Followers are dumped as object paths in list order, so a result such as "Planta[3]" can be
    /// handed straight back to Object.
    /// </summary>
    static List<string?> Troop(JsonElement player) =>
        Fields(player, "FollowFormation").GetProperty("m_FollowerList").EnumerateArray().Select(e => e.GetString()).ToList();

    /// <summary>Start the level and bring five Plantas of the pool into the troop.</summary>
    static readonly string[] FiveJoin =
    [
        "at 10 pointer down 540 1500", "at 11 pointer up",
        .. Enumerable.Range(0, 5).Select(i => $"at 60 call #Canvas ObjectPool.SpawnFromPool Planta [{i - 2}, 0, 3]"),
        .. Enumerable.Range(0, 5).Select(i => $"at 61 call Planta[{i}] Monster.InitFollowPlayer"),
    ];

    [Fact]
    public void The_fifth_Planta_is_merged_by_its_path_and_the_newest_released_to_a_point()
    {
        // The gaps between frames give the walking time: the merge called at 121 has until 300 to
        // finish, and the release at 301 has until 600.
        var (code, errors) = Run([.. FiveJoin,
            $"at 120 dump {At("joined.json")} #Player Planta[4]",
            "at 121 call #Player FollowFormation.MergeAttempt Planta[4]",
            $"at 300 dump {At("merged.json")}",
            "at 301 call #Player FollowFormation.ReleasePlanta [0, 0, 10]",
            $"at 600 dump {At("released.json")}"]);
        // Checked before any dump is opened, so a script error shows its own text and not a
        // missing file.
        Assert.True(code == 0, errors);

        // A dump given object paths lists them under "only", with #Player resolved to the path
        // "Player".
        Assert.Equal(new[] { "Player", "Planta[4]" }, JsonDocument.Parse(File.ReadAllText(At("joined.json"))).RootElement
            .GetProperty("only").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(new[] { "Planta[0]", "Planta[1]", "Planta[2]", "Planta[3]", "Planta[4]" }, Troop(Object("joined.json", "Player")));
        Assert.Equal("level1", Fields(Object("joined.json", "Planta[4]"), "Monster").GetProperty("m_Level").GetString());

        // The partner walked over and was absorbed (the pool's copies after it moved up an index); the fifth rose a level.
        var merged = Troop(Object("merged.json", "Player"));
        Assert.Equal(4, merged.Count);
        var levels = merged.Select(p => Fields(Object("merged.json", p!), "Monster").GetProperty("m_Level").GetString()).ToList();
        // Sorting the levels leaves open which place in the troop the risen Planta holds.
        Assert.Equal(new[] { "level1", "level1", "level1", "level2" }, levels.Order());

        // The newest follower walked off to the point and is gone; the troop shows three.
        var released = Troop(Object("released.json", "Player"));
        // Releasing takes from the end of the list, so the first three stay in their order and
        // merged[3] is the one that left.
        Assert.Equal(merged.Take(3), released);
        var gone = Object("released.json", merged[3]!);
        Assert.False(gone.GetProperty("active").GetBoolean());
        // The last argument is a tolerance, so a z between 6.9 and 13.1 counts as having reached
        // the point.
        Assert.Equal(10, gone.GetProperty("position")[2].GetSingle(), 3.1f);
        Assert.Equal("3", Fields(Object("released.json", "Player/Counter/Background/Count"), "TextLabel").GetProperty("Text").GetString());
    }

    /// <summary>
    /// The cases cover a vector that is too short, a number that isn't finite, an index with no
    /// object, an object without the needed component, and a call target that doesn't exist. The
    /// first four name the parameter at fault.
    /// </summary>
    [Theory]
    [InlineData("call #Player FollowFormation.ReleasePlanta [0, 10]", "_Position: needs [x, y, z] of finite numbers, not \"[0, 10]\"")]
    [InlineData("call #Player FollowFormation.ReleasePlanta [0, NaN, 10]", "_Position: needs [x, y, z]")]
    [InlineData("call #Player FollowFormation.MergeAttempt Planta[999]", "_Planta: no object \"Planta[999]\"")]
    [InlineData("call #Player FollowFormation.MergeAttempt Canvas", "_Planta: \"Canvas\" has no Monster")]
    [InlineData("call Planta[70] Monster.InitFollowPlayer", "no object \"Planta[70]\"")]
    public void Bad_arguments_stop_the_run_at_their_line_saying_why(string line, string reason)
    {
        var (code, errors) = Run([.. FiveJoin, $"at 100 {line}"]);
        Assert.Equal(2, code);
        // FiveJoin has 12 lines (two for the pointer, five spawns, five joins), so the added line
        // must be reported as s.txt:13.
        Assert.Contains($"s.txt:{FiveJoin.Length + 1}: ", errors);
        Assert.Contains(reason, errors);
    }
}
