/*
 * Plays the shipped level 9 in two ways: as a scripted headless run judged by its trace, and as a
 * ContentGame stepped by hand. The scripted test calls Play twice with the same seed and compares
 * the traces. The other tests start the level, set the cloud above people to win them and then
 * past the finish, and check the end panel or count the sounds played. StartLevel has to come
 * first, as no rain falls before it.
 */
using System.Text.Json;
using Plantas.App;
using Plantas.Crowd;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Tests.Shell;

namespace Plantas.Tests.Crowd;

/// <summary>Level 9 as shipped: played to the win by its script, and its win panel.</summary>
public class CrowdLevelTests
{
    const ulong Seed = 7;
    /// <summary>
    /// Has to be long enough for the script to reach the finish, or no level_finish event gets into
    /// the trace.
    /// </summary>
    const int Frames = 2300;

    /// <summary>
    /// Read from beside the test assembly, so the script must be present in the output directory.
    /// </summary>
    static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "Crowd", "Scripts", "Scene9.txt");

    static string Play(string trace)
    {
        // A fresh directory for each call holds both the save data and the trace, so the second
        // run can't pick up progress left by the first.
        var dir = Directory.CreateTempSubdirectory("plantas-crowd-");
        trace = Path.Combine(dir.FullName, trace);
        var args = new[]
        {
            "--headless", "--scene", "Scene9", "--seed", Seed.ToString(), "--frames", Frames.ToString(),
            "--data-dir", Path.Combine(dir.FullName, "data"), "--script", ScriptPath, "--trace", trace,
        };
        var errors = new StringWriter();
        // An exit code other than 0 fails the test, with whatever the launcher wrote to its error
        // stream as the message.
        Assert.True(Launcher.Run(RunOptions.Parse(args), Setup.Configure, null, TextWriter.Null, errors) == 0, errors.ToString());
        return File.ReadAllText(trace);
    }

    [Fact]
    public void The_script_flies_over_the_town_wins_everyone_over_and_wins_the_level_the_same_way_twice()
    {
        var text = Play("a.jsonl");
        // The trace holds one JSON object per line. Clone detaches each element from its
        // JsonDocument, so it can be kept on its own.
        var events = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        string Kind(JsonElement e) => e.GetProperty("kind").GetString()!;
        var logs = events.Where(e => Kind(e) == "log").Select(e => e.GetProperty("text").GetString()!).ToList();

        // All sixteen, the three on roofs and the two on fire too, each once.
        var joined = logs.Where(l => l.StartsWith(CrowdLeader.JoinLine)).ToList();
        Assert.Equal(16, joined.Count);
        // A join line ends in the person's name, so somebody joining twice would keep the count up
        // but lower the number of distinct lines.
        Assert.Equal(16, joined.Distinct().Count());
        Assert.Contains(Emote.LogLine, logs);

        var finish = Assert.Single(events, e => Kind(e) == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.True(finish.GetProperty("win").GetBoolean());
        Assert.Equal(0, finish.GetProperty("score").GetInt32()); // the troop size: a crowd level has none

        // The whole text must match, so a clock time, a temporary path or anything else that
        // varies between runs would fail here if it got into the trace.
        Assert.Equal(text, Play("b.jsonl"));
    }

    /// <summary>
    /// Going on to Scene10 in the same session shows that what the crowd level did to the end panel
    /// doesn't stick: the result is hidden again and the troop rows are back.
    /// </summary>
    [Fact]
    public void The_win_panel_shows_the_followers_and_no_best_and_the_next_farm_level_shows_its_troop_again()
    {
        using var g = new ContentGame(s => s.Set("levelKey", 9));
        Assert.Equal("Scene9", g.Engine.Scenes.ActiveScene.Name);
        g.StartLevel();
        var cloud = SceneObject.FindWithTag("Player")!;
        foreach (var name in new[] { "Person1", "Person2" })
        {
            var person = SceneObject.Find("People/" + name)!.Transform.Position;
            cloud.Transform.Position = new System.Numerics.Vector3(person.X, 6.5f, person.Z);
            g.Step(60); // the join's spin keeps the rain off for 0.7 s

        }
        Assert.Equal(2, cloud.GetComponent<CrowdLeader>()!.FollowerCount);
        Assert.Equal("2 / 16", g.Engine.World.Objects.First(o => o.Name == "Count" && o.Parent?.Name == "CrowdHud").FindChild("Text")!.GetComponent<Plantas.Platform.UI.TextLabel>()!.Text);

        var finish = SceneObject.Find("Finish")!.Transform.Position;
        cloud.Transform.Position = new System.Numerics.Vector3(0, 6.5f, finish.Z + 0.2f);
        g.Step(3);
        Assert.True(g.UI.c_EndLevelWin!.ActiveSelf);
        Assert.True(g.UI.c_EndLevelResult!.ActiveSelf);
        Assert.Equal("Followers", g.UI.c_EndLevelResultCaption!.Text);
        Assert.Equal("2", g.UI.c_EndLevelResultUI!.Text);
        Assert.All(g.UI.c_EndLevelTroopRows, row => Assert.False(row.ActiveSelf));

        g.Step(90);
        g.ClickOn("Win/NextButton");
        g.StepUntilLoaded();
        Assert.Equal("Scene10", g.Engine.Scenes.ActiveScene.Name);
        g.StartLevel();
        var player = SceneObject.FindWithTag("Player")!;
        player.Transform.Position = SceneObject.Find("FinishLine")!.Transform.Position;
        g.Step(3);
        Assert.True(g.UI.c_EndLevelWin!.ActiveSelf);
        Assert.False(g.UI.c_EndLevelResult!.ActiveSelf);
        Assert.All(g.UI.c_EndLevelTroopRows, row => Assert.True(row.ActiveSelf));
    }

    [Fact]
    public void The_town_sounds_its_rain_while_it_falls_a_rumble_on_each_press_and_a_join_for_each_person_won()
    {
        using var g = new ContentGame(s => s.Set("levelKey", 9));
        int Count(Plantas.Shell.Sound sound) => g.Played.Count(n => n == sound.ToString());
        // 150 frames are 2.5 s, longer than the 1.9 s between two stretches of rain sound, so one
        // playing too early would be caught.
        g.Step(150); // waiting for the first tap: no rain falls, none is heard
        Assert.Equal(0, Count(Plantas.Shell.Sound.Rain));

        g.StartLevel();
        g.Step(240); // four seconds of rain: a new stretch of its sound every 1.9 s
        // Stretches at 0, 1.9 and 3.8 s make three within the four seconds; a slightly later start
        // leaves two.
        Assert.InRange(Count(Plantas.Shell.Sound.Rain), 2, 3);
        // Taken once play is under way, so a rumble from starting the level doesn't count towards
        // the single press below.
        int rumbles = Count(Plantas.Shell.Sound.Lightning);

        g.Input.Position = new System.Numerics.Vector2(540, 1400);
        g.Input.Pointer = true;
        g.Step(30); // held: one press, one rumble
        g.Input.Pointer = false;
        g.Step();
        Assert.Equal(rumbles + 1, Count(Plantas.Shell.Sound.Lightning));

        var cloud = SceneObject.FindWithTag("Player")!;
        int joins = Count(Plantas.Shell.Sound.PlantaJoin);
        var person = SceneObject.Find("People/Person1")!.Transform.Position;
        cloud.Transform.Position = new System.Numerics.Vector3(person.X, 6.5f, person.Z);
        g.Step(60);
        Assert.Equal(1, cloud.GetComponent<CrowdLeader>()!.FollowerCount);
        Assert.Equal(joins + 1, Count(Plantas.Shell.Sound.PlantaJoin));

        var finish = SceneObject.Find("Finish")!.Transform.Position;
        cloud.Transform.Position = new System.Numerics.Vector3(0, 6.5f, finish.Z + 0.2f);
        g.Step(3);
        Assert.True(g.UI.c_EndLevelWin!.ActiveSelf);
        // Counted after the win, so the rain up to the finish is left out of the comparison.
        int rain = Count(Plantas.Shell.Sound.Rain);
        g.Step(240); // the level is over: the rain's sound stops with it
        Assert.Equal(rain, Count(Plantas.Shell.Sound.Rain));
    }
}
