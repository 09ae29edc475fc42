/*
 * Checks how saved progress is read, kept and written by running the game headless through
 * PlantasProcess. A test gets a new folder from Folders, may put a settings.json in its data part,
 * runs the program and then judges the exit code, the streams, the trace or the files left in
 * data. Script supplies the steps that finish a level and click on, and TraceText turns the trace
 * into searchable text. Tests that need an unprivileged run ask Unprivileged first and return
 * early when it says no.
 */
using System.Diagnostics;

namespace Plantas.Tests.Robustness;

/// <summary>
/// The player's progress through a data folder that refuses writes, a damaged progress file and a
/// second copy of the game, with the real program in a process of its own.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ProgressFileTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>False, with a note, where a read-only folder cannot be made read-only to the program.</summary>
    bool Unprivileged()
    {
        // This check has to come before WhyNot is read: as root it makes the trial run that fills
        // in the reason. A test that returns on false is reported as passed, so the note is the
        // sign that it did not run.
        if (PlantasProcess.CanRunUnprivileged) return true;
        output.WriteLine("SKIPPED: " + PlantasProcess.WhyNot);
        return false;
    }

    static string Trace(string dir) => Path.Combine(dir, "out", "t.jsonl");

    /// <summary>The trace as lines of text: each event's kind and text.</summary>
    static string TraceText(string dir) => string.Join("\n", File.ReadLines(Trace(dir)).Select(l =>
    {
        var e = System.Text.Json.JsonDocument.Parse(l).RootElement;
        // An event without a text falls back to its name, then to nothing. An event of kind
        // "error" with text "x" becomes "error: x", the form the tests search for.
        return e.GetProperty("kind").GetString() + ": " + (e.TryGetProperty("text", out var t) ? t.GetString() : e.TryGetProperty("name", out var n) ? n.GetString() : "");
    }));

    /// <summary>A folder for the run's trace and script that the program may write, and a data folder.</summary>
    static (string Dir, string Data) Folders()
    {
        var dir = PlantasProcess.OpenFolder();
        Directory.CreateDirectory(Path.Combine(dir, "out"));
        // The mode is set separately because the process's umask can take write permission away
        // from a newly created folder, and "nobody" must be able to write the trace here.
        File.SetUnixFileMode(Path.Combine(dir, "out"), (UnixFileMode)0b111_111_111);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        return (dir, data);
    }

    static string Script(string dir, params string[] lines)
    {
        var path = Path.Combine(dir, "s.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    static void NoStack(params string[] texts)
    {
        // Stack trace lines in .NET start this way, so a printed exception fails the test even
        // when the exit code is 0.
        foreach (var t in texts) Assert.DoesNotContain("   at ", t);
    }

    [Fact]
    public void A_first_launch_on_a_read_only_folder_plays_from_memory_and_says_so_once()
    {
        if (!Unprivileged()) return;
        var (dir, data) = Folders();
        PlantasProcess.ReadOnly(data);
        var (code, output, errors) = PlantasProcess.Run(["--headless", "--frames", "120", "--data-dir", data, "--trace", Trace(dir)], unprivileged: true);
        Assert.True(code == 0, errors);
        NoStack(output, errors);
        var trace = TraceText(dir);
        Assert.Contains("Level Loaded: Scene1", trace);
        // Exactly one notice in the trace and one on the error stream: a missing message fails as
        // much as a repeated one.
        Assert.Equal(1, CountOf(trace, "Settings can't be saved"));
        Assert.Equal(1, CountOf(errors, "settings could not be saved"));
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [Fact]
    public void With_progress_on_a_read_only_folder_the_next_button_goes_on_and_the_file_is_kept()
    {
        if (!Unprivileged()) return;
        var (dir, data) = Folders();
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"levelKey\":3}");
        PlantasProcess.ReadOnly(data);
        // Two rounds of ending the level and clicking on take the game from 3 to 4 to 5. The file
        // still says 3 at the end, so the second step shows that progress was carried in memory.
        var script = Script(dir,
            "at 30 call #Canvas UIManager.EndLevel true", "at 200 click Canvas/Win/NextButton",
            "at 400 call #Canvas UIManager.EndLevel true", "at 560 click Canvas/Win/NextButton");
        var (code, output, errors) = PlantasProcess.Run(["--headless", "--frames", "700", "--data-dir", data, "--script", script, "--trace", Trace(dir)], unprivileged: true);
        Assert.True(code == 0, errors);
        NoStack(output, errors);
        var trace = TraceText(dir);
        Assert.Contains("Load level 4", trace);
        Assert.Contains("Level Loaded: Scene5", trace);
        Assert.DoesNotContain("error: ", trace);
        Assert.Equal(1, CountOf(trace, "Settings can't be saved"));
        Assert.Equal("{\"levelKey\":3}", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    /// <summary>
    /// Both samples contain levelKey 7 while the tests expect level 1, so a reader that salvaged
    /// the number would fail. In the second, é is two bytes in UTF-8; cutting the last one and
    /// adding 0x28 leaves a broken sequence, which a u8 literal cannot express by itself.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", "{\"levelKey\":7,,"u8.ToArray() },
        { "not UTF-8", [.. "{\"levelKey\":7, \"x\u00e9"u8[..^1], 0x28, .. "\":1}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_in_a_read_only_folder_is_left_untouched_and_play_starts_at_level_1(string what, byte[] bytes)
    {
        if (!Unprivileged()) return;
        var (dir, data) = Folders();
        var path = Path.Combine(data, "settings.json");
        File.WriteAllBytes(path, bytes);
        PlantasProcess.ReadOnly(data);
        var (code, output, errors) = PlantasProcess.Run(["--headless", "--frames", "120", "--data-dir", data, "--trace", Trace(dir)], unprivileged: true);
        Assert.True(code == 0, what + ": " + errors);
        NoStack(output, errors);
        Assert.Contains("Level Loaded: Scene1", TraceText(dir));
        Assert.Contains("can't be moved aside", errors);
        // Compared as bytes, since reading the invalid UTF-8 as text would replace the broken part
        // and could hide a change.
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_byte_for_byte_and_play_starts_at_level_1(string what, byte[] bytes)
    {
        var (dir, data) = Folders();
        File.WriteAllBytes(Path.Combine(data, "settings.json"), bytes);
        var (code, _, errors) = PlantasProcess.Run(["--headless", "--frames", "120", "--data-dir", data, "--trace", Trace(dir)]);
        Assert.True(code == 0, what + ": " + errors);
        Assert.Contains("Level Loaded: Scene1", TraceText(dir));
        // Assert.Single fails on no match or several, and otherwise returns the one path whose
        // content is compared.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data, "settings.json.damaged-*"))));
        Assert.Contains("\"levelKey\":1", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_plays_but_never_writes_over_the_first_ones_progress()
    {
        var (dir, data) = Folders();
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"levelKey\":5}");
        // The first copy runs on until it is stopped.
        using var first = Process.Start(PlantasProcess.Info(["--headless", "--data-dir", data]))!;
        try
        {
            string? line;
            // Waiting for this line makes sure the first copy has got as far as loading its level
            // before the second starts. A null means its output closed early; the loop then ends
            // and the assertion below fails instead of hanging.
            while ((line = first.StandardOutput.ReadLine()) != null && !line.StartsWith("Load level")) { }
            Assert.Equal("Load level 5", line);
            var script = Script(dir, "at 30 call #Canvas UIManager.EndLevel true", "at 200 click Canvas/Win/NextButton");
            var (code, output, errors) = PlantasProcess.Run(["--headless", "--frames", "300", "--data-dir", data, "--script", script, "--trace", Trace(dir)]);
            Assert.True(code == 0, errors);
            NoStack(output, errors);
            Assert.Contains("another copy of the game is using", errors);
            // The second copy starts from level 5 and advances once, so it reaches 6 in its own
            // run while the file checked below still holds 5.
            Assert.Contains("Level Loaded: Scene6", TraceText(dir));
        }
        finally
        {
            first.Kill();
            // Kill does not wait, and the last start below needs the first copy to be gone.
            first.WaitForExit();
        }
        Assert.Equal("{\"levelKey\":5}", File.ReadAllText(Path.Combine(data, "settings.json")));
        // With the first copy gone, the next start owns the folder again.
        var (again, _, againErrors) = PlantasProcess.Run(["--headless", "--frames", "10", "--data-dir", data]);
        Assert.Equal(0, again);
        Assert.DoesNotContain("another copy", againErrors);
    }

    [Fact]
    public void The_last_level_a_32_bit_number_holds_plays_on_and_is_kept_at_the_next_start()
    {
        var (dir, data) = Folders();
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"levelKey\":2147483647}");
        var script = Script(dir, "at 30 call #Canvas UIManager.EndLevel true", "at 200 click Canvas/Win/NextButton");
        var (code, _, errors) = PlantasProcess.Run(["--headless", "--frames", "300", "--data-dir", data, "--script", script, "--trace", Trace(dir)]);
        Assert.True(code == 0, errors);
        // Once at the start and once after the next button: one more than 2147483647 does not fit
        // an int, so the game is expected to load the same level again.
        Assert.Equal(2, CountOf(TraceText(dir), "Load level 2147483647"));
        // The closing brace in the expected text makes sure no further digit follows the number.
        Assert.Contains("\"levelKey\":2147483647}", File.ReadAllText(Path.Combine(data, "settings.json")));
        var (again, output, _) = PlantasProcess.Run(["--headless", "--frames", "10", "--data-dir", data]);
        Assert.Equal(0, again);
        Assert.Contains("Load level 2147483647", output);
    }

    static int CountOf(string text, string part)
    {
        int n = 0;
        // Searching again from i + 1 counts overlapping matches, so "aa" occurs twice in "aaa".
        // The part must not be empty.
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
