/*
 * Plays the game headless twice through Launcher.Run, with the same seed and frame count, and
 * requires the two trace files to match character for character.
 */
using Plantas.App;
using Plantas.Platform.Headless;

namespace Plantas.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void Same_seed_and_script_give_the_same_trace()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-run-");
        string Run(string name)
        {
            var trace = Path.Combine(dir.FullName, name);
            // Separate data folders keep anything the first run saves away from the second.
            var data = Path.Combine(dir.FullName, name + "-data");
            var code = Launcher.Run(RunOptions.Parse(new[] { "--headless", "--frames", "120", "--seed", "7", "--data-dir", data, "--trace", trace }),
                Setup.Configure, null, TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, code);
            return File.ReadAllText(trace);
        }
        var a = Run("a.jsonl");
        Assert.Equal(a, Run("b.jsonl"));
        Assert.Contains("\"kind\":\"scene_loaded\"", a);
    }
}
