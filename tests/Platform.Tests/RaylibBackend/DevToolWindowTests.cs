/*
 * Plays the test scenes and the screenshot key in a real window and judges the result by its
 * pixels. Run starts the game as a child process with a script, and returns only after it has
 * exited cleanly, so the pictures are complete when Read decodes them. A false result means there
 * is no display and the test must return. Colours are matched by ranges, as lighting and smoothing
 * change exact values.
 */
using System.Diagnostics;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tests.Rendering;
using Xunit.Abstractions;

namespace Plantas.Platform.Tests.RaylibBackend;

/// <summary>
/// The developers' test scenes and the screenshot key in a real window (a child process under a
/// virtual screen, 540 × 960).
/// </summary>
public class DevToolWindowTests(ITestOutputHelper output, WindowSmokeTests.Screen screen) : IClassFixture<WindowSmokeTests.Screen>
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own directory and the
    /// fixed file names cannot clash.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("plantas-devtools-").FullName;

    string Data => Path.Combine(_dir, "data");

    /// <summary>Runs <paramref name="scene"/> with a script; false (the test skipped) without a screen.</summary>
    bool Run(string scene, int frames, params string[] script)
    {
        if (screen.Virtual.Display == null)
        {
            output.WriteLine($"SKIPPED: no virtual screen: {screen.Virtual.Why}");
            return false;
        }
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(file, script);
        string[] args = [GameProcess.AppDll(), "--scene", scene, "--screen", "540x960", "--frames", frames.ToString(),
            "--dt", "0.0166667", "--script", file, "--data-dir", Data];
        var psi = new ProcessStartInfo("dotnet", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Virtual.Display;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so that a full output pipe cannot stall the game until
        // the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(90_000), "the window run did not end");
        var log = stdout.Result + stderr.Result;
        output.WriteLine(log);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {log}");
        return true;
    }

    string Shot(string name) => Path.Combine(_dir, name + ".png");

    static (int W, int H, byte[] Rgba) Read(string path) => Png.Decode(File.ReadAllBytes(path));

    static int Count((int W, int H, byte[] Rgba) shot, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        // Four bytes per pixel; the alpha byte is skipped and not passed to the match.
        for (int i = 0; i < shot.Rgba.Length; i += 4) if (match(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2])) n++;
        return n;
    }

    [Fact]
    public void The_3D_test_scene_draws_the_lifted_crate_under_its_beam()
    {
        if (!Run("PhysicsTest3D", 120, $"at 110 screenshot {Shot("3d")}")) return;
        var shot = Read(Shot("3d"));
        var colours = new HashSet<int>();
        // Packs red, green and blue into one number, so the set counts distinct colours. An empty
        // or flat picture would have only a few.
        for (int i = 0; i < shot.Rgba.Length; i += 4) colours.Add(shot.Rgba[i] << 16 | shot.Rgba[i + 1] << 8 | shot.Rgba[i + 2]);
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: the scene was not drawn");
        // The lifted crate is yellow (planta-2, lit), in the middle of the picture.
        Assert.True(Count(shot, (r, g, b) => r > 180 && g > 150 && b < 90) > 2000, "no yellow crate on screen");
    }

    [Fact]
    public void The_2D_test_scene_draws_the_ground_check_green_on_the_platform_and_red_in_a_jump()
    {
        // The first picture comes before the jump key goes down at frame 30 and the second ten
        // frames later, while the player should still be in the air.
        if (!Run("PhysicsTest2D", 60, $"at 20 screenshot {Shot("ground")}", "at 30 key down Space", "at 31 key up Space", $"at 40 screenshot {Shot("air")}")) return;
        static bool Green(byte r, byte g, byte b) => r < 30 && g > 220 && b < 30;
        static bool Red(byte r, byte g, byte b) => r > 220 && g < 30 && b < 30;
        var ground = Read(Shot("ground"));
        var air = Read(Shot("air"));
        Assert.True(Count(ground, Green) > 40, "no green lines on the ground");
        // Requiring none of the other colour shows that the check switches fully between states
        // and does not draw both.
        Assert.Equal(0, Count(ground, Red));
        Assert.True(Count(air, Red) > 40, "no red lines in the air");
        Assert.Equal(0, Count(air, Green));
    }

    [Fact]
    public void Key_3_in_a_level_saves_the_window_upright_and_after_a_resize_scales_it_to_the_first_size()
    {
        // The key goes down in the same frame as the runner's own screenshot, so the two can be
        // compared. It is released at 41 so that frame 70 is a new press, twenty frames after the
        // resize.
        if (!Run("Scene1", 90,
            "at 40 key down 3", $"at 40 screenshot {Shot("window")}", "at 41 key up 3",
            "at 50 window 480 800 0 0", "at 70 key down 3", "at 71 key up 3")) return;
        var files = Directory.GetFiles(Path.Combine(Data, "Screenshots")).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(2, files.Count);
        var first = files.Single(f => f!.StartsWith("540x960_"));
        // The name carries the window's size at the time, although the picture itself is scaled to
        // 540 x 960.
        Assert.Single(files, f => f!.StartsWith("480x800_"));
        foreach (var f in files)
        {
            var (w, h, _) = Read(Path.Combine(Data, "Screenshots", f!));
            Assert.Equal((540, 960), (w, h));
        }

        // The key's picture is the frame the runner wrote in the same frame: same way up, same colours.
        var mine = Read(Path.Combine(Data, "Screenshots", first!));
        var window = Read(Shot("window"));
        int off = 0;
        // Bytes widen to int before subtracting, so differences may go negative. A pixel counts as
        // different only when its three channels differ by more than 6 in total.
        for (int i = 0; i < mine.Rgba.Length; i += 4)
            if (Math.Abs(mine.Rgba[i] - window.Rgba[i]) + Math.Abs(mine.Rgba[i + 1] - window.Rgba[i + 1]) + Math.Abs(mine.Rgba[i + 2] - window.Rgba[i + 2]) > 6) off++;
        // Allows less than 1% of the pixels, here 5184 of 518400; an upside-down picture or
        // swapped colours would far exceed that.
        Assert.True(off < mine.Rgba.Length / 4 / 100, $"{off} pixels differ from the window's own screenshot");
        // Every pixel must be opaque, or the saved picture would show through in an image viewer.
        Assert.Equal(0, Enumerable.Range(0, mine.Rgba.Length / 4).Count(i => mine.Rgba[i * 4 + 3] != 255));
    }
}
