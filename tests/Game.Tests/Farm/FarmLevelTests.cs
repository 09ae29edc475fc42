/*
 * Boots the program headless with a script of timed input, then compares three results of the one
 * run: the exit code, a scene dump taken near the end and the event trace. The troop size in the
 * dump and the score in the finish event must both be twenty, which ties the reported score to the
 * real followers.
 */
using System.Text.Json;
using Plantas.App;
using Plantas.Platform.Headless;

namespace Plantas.Tests.Farm;

/// <summary>Level 1 as shipped, booted through the shell and played headless from a script.</summary>
public class FarmLevelTests
{
    [Fact]
    public void Working_the_field_fills_the_troop_and_the_finish_line_wins_with_its_size()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-farm-");
        var script = Path.Combine(dir.FullName, "walk.txt");
        var dump = Path.Combine(dir.FullName, "dump.json");
        var trace = Path.Combine(dir.FullName, "t.jsonl");
        File.WriteAllLines(script, new[]
        {
            "at 10 pointer down 540 1500",
            "at 11 pointer up",
            "at 20 joystick 0 0.6",      // into the middle of the 2 x 2 field
            "at 128 joystick 0 0",       // stand and work it: seed, water, cut, again
            "at 600 joystick 0.8 0.4",   // round the edge of the field
            "at 640 joystick -0.8 0.4",
            "at 680 joystick 0 1",       // on to the finish line
            "at 880 dump " + dump,
        });
        // The data directory lies in the fresh temporary folder, so progress saved by another run
        // cannot change this one. The run lasts 900 frames so that the dump at 880 is reached.
        var args = new[] { "--headless", "--frames", "900", "--data-dir", Path.Combine(dir.FullName, "data"), "--script", script, "--trace", trace };
        var errors = new StringWriter();
        // A non-zero exit code fails the test with the program's own error text as the message.
        Assert.True(Runner.Run(RunOptions.Parse(args), Setup.Configure, null, TextWriter.Null, errors) == 0, errors.ToString());

        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var formation = state.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Single(c => c.GetProperty("type").GetString() == "FollowFormation");
        var followers = formation.GetProperty("fields").GetProperty("m_FollowerList").GetArrayLength();
        Assert.Equal(20, followers);

        var events = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        var texts = events.Where(e => e.GetProperty("kind").GetString() == "log").Select(e => e.GetProperty("text").GetString()).ToList();
        Assert.Contains("New Field Action: harvest", texts);
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "haptic");
        var finish = Assert.Single(events, e => e.GetProperty("kind").GetString() == "analytics" && e.GetProperty("event").GetString() == "level_finish");
        Assert.True(finish.GetProperty("win").GetBoolean());
        Assert.Equal(20, finish.GetProperty("score").GetInt32());
    }
}
