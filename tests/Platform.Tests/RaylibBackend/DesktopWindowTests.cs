/*
 * Starts the built game as a separate process on a virtual display and judges it from outside, by
 * its exit code, output, trace, saved preferences and screenshots. Each test makes a temporary
 * directory, hands Run a script of timed commands, and then reads the files the game left. Run
 * returns null when there is no display, and callers must stop there, because none of those files
 * will exist. Sound is cut off by default; one test starts its own sound server and passes its
 * location in.
 */
using System.Diagnostics;
using System.Text.Json;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;
using Plantas.Platform.Tests.Rendering;
using Xunit.Abstractions;

namespace Plantas.Platform.Tests.RaylibBackend;

/// <summary>
/// The desktop window as a player meets it, in child processes under a virtual screen: it comes
/// back where it was left, the HUD fits any window shape, and sound works with a device and stays
/// quiet (one line) without one.
/// </summary>
[Collection(RunsAlone.Name)]
public class DesktopWindowTests(ITestOutputHelper output, WindowSmokeTests.Screen screen) : IClassFixture<WindowSmokeTests.Screen>
{
    static string AppDll() => GameProcess.AppDll();

    /// <summary>Runs the game in a window; returns its output, or null when there is no screen to run on.</summary>
    string? Run(string data, string script, int frames, IEnumerable<string> extra, Dictionary<string, string>? env = null)
    {
        if (screen.Virtual.Display == null)
        {
            output.WriteLine($"SKIPPED: no virtual screen: {screen.Virtual.Why}");
            return null;
        }
        // The script goes beside the data directory, not in it, so the game's own files stay
        // separate. The path is resolved as text, so this works even before the data directory
        // exists.
        var file = Path.Combine(data, "..", Path.GetRandomFileName() + ".txt");
        File.WriteAllText(file, script);
        string[] args = [AppDll(), "--frames", frames.ToString(), "--dt", "0.0166667", "--script", file, "--data-dir", data, .. extra];
        var psi = new ProcessStartInfo("dotnet", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Virtual.Display;
        // No sound server unless a test starts one.
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(data, "..", "no-runtime");
        psi.Environment.Remove("PULSE_SERVER");
        // Applied last, so a test can override the settings above, as the sound test does with its
        // runtime directory.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. If they were read only after the wait, a
        // full pipe would block the game and the wait would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(90_000), "the window run did not end");
        var log = stdout.Result + stderr.Result;
        output.WriteLine(log);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {log}");
        return log;
    }

    static string NewDir() => Directory.CreateTempSubdirectory("plantas-desktop-").FullName;

    [Fact]
    public void The_window_comes_back_with_its_size_and_place_after_a_restart()
    {
        var data = Path.Combine(NewDir(), "data");
        // The script gives width, height, x, y, while WindowPlacement takes x, y first, hence the
        // different order in the check below.
        if (Run(data, "at 5 window 700 800 120 90\n", 20, []) == null) return;
        var saved = Preferences.Load(Path.Combine(data, Preferences.FileName));
        Assert.Equal(new WindowPlacement(120, 90, 700, 800), saved.Window);

        var shot = Path.Combine(data, "..", "again.png");
        // No size is passed this time, so 700 x 800 can only come from the saved preferences.
        var log = Run(data, $"at 5 screenshot {shot}\n", 8, [])!;
        Assert.Contains("Window: 700 x 800 at 120, 90", log);
        var (w, h, _) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((700, 800), (w, h));
    }

    // The window reads the preferences before the engine exists: what that read finds wrong still
    // reaches the game's log, and the window opens at the default place.
    [Fact]
    public void A_damaged_preferences_file_is_set_aside_said_in_the_log_and_the_window_opens_portrait()
    {
        var data = Path.Combine(NewDir(), "data");
        Directory.CreateDirectory(data);
        // Cut off after the key, so it cannot be parsed as JSON.
        File.WriteAllText(Path.Combine(data, Preferences.FileName), "{ \"window\": ");
        var log = Run(data, "", 3, []);
        if (log == null) return;
        Assert.Contains("Preferences file", log);
        Assert.Contains("moved it to", log);
        Assert.Contains("Window: 540 x 960", log);
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(540, 960)]
    [InlineData(2560, 1080)]
    public void The_hud_lies_whole_inside_any_window_shape(int width, int height)
    {
        var dir = NewDir();
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "hud.png");
        var dump = Path.Combine(dir, "dump.json");
        // Picture and dump are taken in the same frame, so the positions describe what the picture
        // shows.
        if (Run(data, $"at 40 screenshot {shot}\nat 40 dump {dump}\n", 42, ["--scene", "Scene1", "--screen", $"{width}x{height}"]) == null) return;
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((width, height), (w, h));

        var objects = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("objects").EnumerateArray().ToList();
        int checkedElements = 0;
        foreach (var o in objects)
        {
            var path = o.GetProperty("path").GetString()!;
            // Inactive objects are not drawn, and those without an image or text have nothing to
            // show, so their rectangles may lie anywhere.
            if (!path.StartsWith("Canvas/") || !o.GetProperty("active").GetBoolean()) continue;
            var comps = o.GetProperty("components").EnumerateArray().ToList();
            if (!comps.Any(c => c.GetProperty("type").GetString() is "Image" or "TextLabel")) continue;
            var rt = comps.FirstOrDefault(c => c.GetProperty("type").GetString() == "RectTransform");
            // FirstOrDefault on a struct gives an empty JsonElement rather than null, and reading
            // a property from it would throw.
            if (rt.ValueKind == JsonValueKind.Undefined) continue;
            var f = rt.GetProperty("fields");
            float[] V(JsonElement e) => e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            var size = V(f.GetProperty("LayoutSize"));
            var pivot = V(f.GetProperty("Pivot"));
            var pos = V(o.GetProperty("position"));
            // Window y grows downwards but the pivot's y counts from the bottom, hence 1 - pivot.
            // With a pivot y of 0.25 and height 100, the top is 75 above the position.
            float left = pos[0] - pivot[0] * size[0], top = pos[1] - (1 - pivot[1]) * size[1];
            const float slack = 1.5f;
            Assert.True(left >= -slack && top >= -slack && left + size[0] <= w + slack && top + size[1] <= h + slack,
                $"{path} at ({left}, {top}) size ({size[0]}, {size[1]}) leaves the {w} x {h} window");
            checkedElements++;
        }
        // Guards against a pass with nothing checked, for example if the dump's paths or type
        // names change.
        Assert.True(checkedElements > 10, $"only {checkedElements} HUD elements were drawn");

        // The portrait HUD keeps its shape: the coin counter sits at the column's right edge, not the window's.
        var score = objects.Single(o => o.GetProperty("path").GetString() == "Canvas/Score");
        // The widest 9:16 column that fits. A 960 x 540 window gives 303.75, so the counter must
        // lie between about 328 and 632.
        float column = MathF.Min(w, h * 1080f / 1920f);
        float scoreX = score.GetProperty("position")[0].GetSingle();
        Assert.InRange(scoreX, (w - column) / 2, (w + column) / 2);
        // The picture is the 3D view all the way across: no bars at the sides.
        Assert.NotEqual(0, rgba[(h / 2 * w + 2) * 4 + 1]);
        Assert.NotEqual(0, rgba[(h / 2 * w + w - 3) * 4 + 1]);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_and_says_so_once()
    {
        var dir = NewDir();
        var trace = Path.Combine(dir, "t.jsonl");
        var log = Run(Path.Combine(dir, "data"), "", 30, ["--trace", trace]);
        if (log == null) return;
        // Exactly one line, so a message repeated for each sound would fail.
        Assert.Single(File.ReadLines(trace), l => l.Contains("Sound: no audio device (none found)"));
        Assert.DoesNotContain("ALSA", log);
    }

    [Fact]
    public void With_a_sound_device_every_sound_and_track_reaches_it()
    {
        // Checked here as well as in Run, because the trace read further down exists only if the
        // game really ran.
        if (screen.Virtual.Display == null) { output.WriteLine("SKIPPED: no virtual screen"); return; }
        var dir = NewDir();
        var runtime = Path.Combine(dir, "runtime");
        Directory.CreateDirectory(runtime);
        if (!OperatingSystem.IsLinux()) return;
        // A runtime directory should be open to its owner alone.
        File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Process? pulse;
        try
        {
            // Staying in the foreground keeps the server as this process's child, so the cleanup
            // can kill it. It loads only a sink that discards sound and a local socket, and never
            // exits for being idle.
            var psi = new ProcessStartInfo("pulseaudio", ["--daemonize=no", "--exit-idle-time=-1", "-n",
                "--load=module-null-sink sink_name=null", "--load=module-native-protocol-unix"])
            { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["XDG_RUNTIME_DIR"] = runtime;
            psi.Environment["HOME"] = runtime;
            pulse = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output.WriteLine($"SKIPPED: no pulseaudio to stand in for a sound card ({e.Message})");
            return;
        }
        try
        {
            // Nobody uses this output, but it must be drained or the server could block on a full
            // pipe.
            pulse!.BeginOutputReadLine();
            pulse.BeginErrorReadLine();
            var socket = Path.Combine(runtime, "pulse", "native");
            // The socket appears only once the server is listening; waits up to about 5 seconds.
            for (int i = 0; i < 100 && !File.Exists(socket); i++) Thread.Sleep(50);
            Assert.True(File.Exists(socket), "the sound server did not come up");
            var trace = Path.Combine(dir, "t.jsonl");
            Run(Path.Combine(dir, "data"), "at 30 key down Escape\nat 31 key up Escape\n", 150, ["--trace", trace, "--scene", "Scene1"],
                new() { ["XDG_RUNTIME_DIR"] = runtime });
            var lines = File.ReadAllLines(trace);
            Assert.DoesNotContain(lines, l => l.Contains("no audio device"));
            // The counts must match the game's audio exactly, so adding or removing a sound or
            // track means changing this line.
            Assert.Single(lines, l => l.Contains("Sound: 23 sounds and 4 tracks ready."));
        }
        finally
        {
            // Runs even when a check above fails, so no sound server is left behind.
            if (!pulse!.HasExited) { pulse.Kill(); pulse.WaitForExit(3000); }
            pulse.Dispose();
        }
    }
}
