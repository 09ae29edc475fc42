/*
 * Presses the screenshot key in a running game and checks the outcome in four places: the files in
 * the data folder, the log lines in the engine's trace, the tool's own texture and the count of
 * temporary render targets. The failing cases block the folder or use up the names, then check
 * that the reason is logged and no picture is reported as saved. Two tests leave the in-process
 * game: one validates a small project on disk, the other runs the game as a separate process
 * without privileges.
 */
using System.Text.RegularExpressions;
using Plantas.Platform.Input;
using Plantas.Platform.Rendering;
using Plantas.Tests.Robustness;
using Plantas.Tests.Shell;
using Plantas.Tools;

namespace Plantas.Tests.Tools;

/// <summary>The screenshot key on the boot scene's shell, through the real loop in a level.</summary>
public class ScreenshotToolTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static ScreenshotTool Tool(ContentGame g) => g.Shell.GetComponent<ScreenshotTool>()!;

    static string Folder(ContentGame g) => Path.Combine(g.DataDir, "Screenshots");

    /// <summary>
    /// Keeps only trace events of kind "log", in the order they were written, so tests can compare
    /// neighbouring lines.
    /// </summary>
    static List<string> Log(ContentGame g) =>
        g.Engine.Trace.Events.Where(e => e.Kind == "log").Select(e => e.Text!).ToList();

    [Fact]
    public void Key_3_saves_a_picture_of_the_screen_size_at_creation_in_a_folder_it_makes()
    {
        using var g = new ContentGame();
        Assert.False(Directory.Exists(Folder(g)));
        g.Tap(Key.D3);

        var file = Assert.Single(Directory.GetFiles(Folder(g)));
        Assert.Matches(new Regex(@"^1080x1920_\d{1,3}\.png$"), Path.GetFileName(file));
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(file));
        Assert.Equal((1080, 1920), (w, h));
        // The decoded file must match the texture pixel for pixel, which also catches a flipped or
        // recoloured picture.
        Assert.Equal(Tool(g).ScreenshotTexture!.Pixels, rgba);
        Assert.Equal(1, Tool(g).ScreenshotTexture!.AppliedCount);
        var log = Log(g);
        // The size line must come directly before the saved line. IndexOf gives -1 when the line
        // is missing, and the assertion then prints the whole log.
        int at = log.IndexOf("width: 1080,  height: 1920");
        Assert.True(at >= 0, string.Join("\n", log));
        Assert.Equal("saved screenshot", log[at + 1]);
        Assert.Equal(0, RenderTexture.TemporaryCount);

        // A second press keeps the first picture.
        g.Tap(Key.D3);
        Assert.Equal(2, Directory.GetFiles(Folder(g)).Length);
    }

    [Fact]
    public void After_the_window_changes_size_the_name_carries_the_new_size_and_the_picture_keeps_the_old()
    {
        using var g = new ContentGame();
        // The size changes after the tool exists: the file name and the log line follow the new
        // 720 by 1280, while the decoded picture stays 1080 by 1920.
        g.Engine.ScreenWidth = 720;
        g.Engine.ScreenHeight = 1280;
        g.Tap(Key.D3);
        var file = Assert.Single(Directory.GetFiles(Folder(g)));
        Assert.StartsWith("720x1280_", Path.GetFileName(file));
        var (w, h, _) = Png.Decode(File.ReadAllBytes(file));
        Assert.Equal((1080, 1920), (w, h));
        Assert.Contains("width: 720,  height: 1280", Log(g));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_name_already_taken_is_never_written_over(int free)
    {
        using var g = new ContentGame();
        Directory.CreateDirectory(Folder(g));
        // Takes the names from 0 to 999. With free at 1 only 457 is left open, so the tool has to
        // find that one name; with free at 0 nothing is open and the capture must fail.
        for (int r = 0; r < 1000; r++)
            if (r != 457 || free == 0) File.WriteAllText(Path.Combine(Folder(g), $"1080x1920_{r}.png"), "earlier");
        g.Tap(Key.D3);

        // The old files hold the text "earlier", so different content marks a new picture. The
        // total is 1000 either way: 999 old and one new, or 1000 old.
        var pictures = Directory.GetFiles(Folder(g)).Where(f => File.ReadAllText(f) != "earlier").ToList();
        Assert.Equal(1000, Directory.GetFiles(Folder(g)).Length);
        if (free == 1)
        {
            Assert.Equal("1080x1920_457.png", Path.GetFileName(Assert.Single(pictures)));
            Assert.Contains("saved screenshot", Log(g));
        }
        else
        {
            Assert.Empty(pictures);
            Assert.Contains(Log(g), l => l.StartsWith("Exception: every name from 1080x1920_0.png to 1080x1920_999.png is taken"));
        }
    }

    [Fact]
    public void A_capture_that_fails_logs_why_releases_its_targets_and_the_game_goes_on()
    {
        using var g = new ContentGame();
        // A plain file at the folder's path makes creating the folder fail, without needing any
        // change of permissions.
        File.WriteAllText(Folder(g), "a file where the folder should be");
        g.Tap(Key.D3);

        var failure = Assert.Single(Log(g), l => l.StartsWith("Exception: "));
        Assert.Contains("Screenshots", failure);
        Assert.DoesNotContain("saved screenshot", Log(g));
        Assert.Equal(0, RenderTexture.TemporaryCount);
        Assert.Null(RenderTexture.Active);
        // The failed capture applied nothing to the texture, so the successful one at the end
        // brings the count to 1, not 2.
        Assert.Equal(0, Tool(g).ScreenshotTexture!.AppliedCount);

        g.StartLevel();
        g.Step(60);
        // With the blocking file gone, the same tool must make the folder and save, which shows
        // that the failure left no lasting state behind.
        File.Delete(Folder(g));
        g.Tap(Key.D3);
        Assert.Single(Directory.GetFiles(Folder(g)));
        Assert.Equal(1, Tool(g).ScreenshotTexture!.AppliedCount);
    }

    [Fact]
    public void A_file_that_sets_the_picture_is_refused_at_its_line_as_read_only()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-readonly-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "project.json"), "{ \"buildOrder\": [\"Bad\"] }");
        File.WriteAllText(Path.Combine(dir, "scenes", "Bad.json"),
            "{ \"objects\": [\n  { \"name\": \"Shell\", \"components\": [{ \"type\": \"ScreenshotTool\",\n    \"ScreenshotTexture\": null }] },\n] }");
        var written = new StringWriter();
        Assert.NotEqual(0, App.Setup.Validate(dir, written));
        Assert.Contains("scenes/Bad.json:3: Shell: ScreenshotTool.ScreenshotTexture is read-only: the game sets it, files cannot", written.ToString());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void On_a_read_only_data_folder_the_capture_fails_in_the_log_and_play_goes_on()
    {
        // Root ignores folder permissions on Unix, so the check only means something when the game
        // can run as an ordinary user; otherwise the reason goes to the test output.
        if (!PlantasProcess.CanRunUnprivileged)
        {
            output.WriteLine("SKIPPED: " + PlantasProcess.WhyNot);
            return;
        }
        var dir = PlantasProcess.OpenFolder();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        PlantasProcess.ReadOnly(data);
        var script = Path.Combine(dir, "s.txt");
        // The key is pressed at frame 30 and the screen tapped at frame 40, so the run of 200
        // frames goes on well past the failed capture.
        File.WriteAllLines(script, ["at 30 key down 3", "at 31 key up 3", "at 40 pointer down 540 1500", "at 41 pointer up"]);
        var trace = Path.Combine(dir, "t.jsonl");
        var (code, _, errors) = PlantasProcess.Run(["--headless", "--frames", "200", "--data-dir", data, "--script", script, "--trace", trace], unprivileged: true);
        Assert.True(code == 0, errors);
        var log = File.ReadLines(trace).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "log").Select(e => e.GetProperty("text").GetString()!).ToList();
        Assert.Contains("width: 1080,  height: 1920", log);
        Assert.Contains(log, l => l.StartsWith("Exception: ") && l.Contains("denied"));
        Assert.DoesNotContain("saved screenshot", log);
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }
}
