/*
 * Runs AutoplayCommand in-process with string writers and judges each run by its exit code and the
 * table it prints. Tests that need a different level work on a temporary copy of the content,
 * passed with --content and deleted in a finally block, so the shipped files stay untouched.
 */
using Plantas.App;

namespace Plantas.Tests.Autoplay;

/// <summary>
/// The bot playing real levels headless through the game's input, as <c>plantas autoplay</c> does:
/// its table, its determinism, and a level it must not win by walking into a bigger troop.
/// </summary>
public class AutoplayRunTests
{
    /// <summary>
    /// Joins both writers, normal output first and errors after it, so one string serves every
    /// assertion; how the two were interleaved in time is lost.
    /// </summary>
    static (int Code, string Output) Autoplay(params string[] _Args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = AutoplayCommand.Run(_Args, output, errors);
        return (code, output + errors.ToString());
    }

    /// <summary>
    /// Single throws unless exactly one line matches, so a missing or repeated row fails the test.
    /// The bars around the name keep Scene1 from matching Scene10.
    /// </summary>
    static string Row(string _Output, string _Scene) =>
        _Output.Split('\n').Single(l => l.Contains($"| {_Scene} |", StringComparison.Ordinal));

    [Fact]
    public void Level_6_is_won_through_the_gate_and_the_same_seed_plays_the_same_table()
    {
        var (code, first) = Autoplay("--level", "6");
        // The output is passed as the assertion message, so a failed run shows its table and
        // errors.
        Assert.True(code == 0, first);
        var row = Row(first, "Scene6");
        Assert.Contains("| won |", row);
        Assert.Contains("| Troop 20 |", row);
        // Compares the entire text of a second run, not only the row, so printing anything that
        // varies between runs, such as elapsed time, would break this test.
        Assert.Equal(first, Autoplay("--level", "6").Output);
    }

    /// <summary>A copy of the shipped content whose level 1 is <paramref name="_Objects"/> behind the usual camera and light.</summary>
    static string ContentWithLevel1(string _Objects)
    {
        var dir = CopyOfContent();
        // Only this scene is replaced; the rest of the copy stays because the inserted objects
        // refer to templates in it. With two dollar signs, single braces are plain JSON and double
        // braces insert the argument. The caller's fragment ends in a comma, so the level reader
        // has to accept a trailing one.
        File.WriteAllText(Path.Combine(dir, "scenes", "Scene1.json"), $$"""
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 6, -10], "rotation": [26, 0, 0],
                "components": [{ "type": "Camera", "FieldOfView": 68 }, { "type": "MoveCamera" }] },
              { "name": "Sun", "rotation": [50, 45, 0], "components": [{ "type": "Light" }] },
              { "name": "Ground", "layer": "Floor", "position": [0, -3, 30], "components": [{ "type": "BoxCollider", "Size": [18, 6, 80] }] },
              {{_Objects}}
            ] }
            """);
        return dir;
    }

    /// <summary>
    /// Each call makes a new uniquely named directory, and the caller must delete it.
    /// </summary>
    static string CopyOfContent()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-bot-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(GameContent.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(GameContent.Root, file));
            // The enumeration yields files only, so subfolders have to be made before copying into
            // them; creating one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return dir;
    }

    [Fact]
    public void A_level_that_cannot_load_fails_the_run_and_has_no_row()
    {
        var content = CopyOfContent();
        try
        {
            File.WriteAllText(Path.Combine(content, "scenes", "Scene2.json"), """{ "objects": [{ "name": "Broken", "components": [{ "type": "NoSuchThing" }] }] }""");
            var (code, output) = Autoplay("--all", "--content", content);
            Assert.True(code == 1, output);
            // The broken level fails the run as a whole, yet Scene1 still keeps its won row.
            Assert.Contains("| Scene1 | farm | won |", output);
            Assert.Contains("scenes/Scene2.json:1: Broken: unknown component type \"NoSuchThing\"", output);
            Assert.DoesNotContain("| Scene2 |", output);
            Assert.Contains("errors logged: 1", output);
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void A_troop_too_big_to_beat_is_met_only_with_a_full_troop_and_the_loss_is_reported()
    {
        // A troop of ten at most (two rows of slots), a field to fill it, and twelve wild Plantas on the way.
        var content = ContentWithLevel1("""
            { "template": "@templates/Field", "name": "Field", "position": [0, 0, 6], "overrides": { ".": { "grid": { "columns": 3, "rows": 2 } },
              "GrowTrigger": { "BoxCollider": { "Size": [7, 3, 5] } } } },
            { "template": "@templates/EnemyTroop", "position": [0, 0, 40], "rotation": [0, 180, 0], "overrides": { ".": { "EnemyTroop": { "m_NumberEnemies": 12 } } } },
            { "template": "@templates/level/FinishLine", "position": [0, 0, 60] },
            { "template": "@templates/Player", "name": "Player", "position": [0, 1, 0], "overrides": { "Troop": { "grid": { "columns": 5, "rows": 2 } } } },
            """);
        try
        {
            var (code, output) = Autoplay("--level", "1", "--content", content);
            // A lost level gives the same exit code as one that cannot load, so the row checked
            // next is what tells them apart.
            Assert.True(code == 1, output);
            var row = Row(output, "Scene1");
            Assert.Contains("| lost |", row);
            // The player's grid of 5 by 2 caps the troop at 10, short of the 12 enemies, so this
            // text shows the bot filled every slot before the fight it could not avoid.
            Assert.Contains("met a troop of 12 with 10", row);
        }
        finally { Directory.Delete(content, true); }
    }
}
