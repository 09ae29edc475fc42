using System.Diagnostics;
using System.Text.RegularExpressions;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tests.Rendering;
using Xunit.Abstractions;

namespace Plantas.Platform.Tests.RaylibBackend;

/// <summary>
/// <c>plantas shots DIR</c> in real windows (child processes under a virtual screen): a picture of
/// every level, each under its own sky.
/// </summary>
public class ShotsWindowTests(ITestOutputHelper output, WindowSmokeTests.Screen screen) : IClassFixture<WindowSmokeTests.Screen>
{
    static string ContentDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "project.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found");
    }

    /// <summary>The top and horizon colours of the level's gradient sky as its scene file writes them, or null.</summary>
    static (Color Top, Color Horizon)? Sky(int level)
    {
        var text = File.ReadAllText(Path.Combine(ContentDir(), "scenes", $"Scene{level}.json"));
        var m = Regex.Match(text, "\"SkyTopColor\": \"(#[0-9A-Fa-f]{6})\", \"HorizonColor\": \"(#[0-9A-Fa-f]{6})\"");
        return m.Success ? (Color.Hex(m.Groups[1].Value), Color.Hex(m.Groups[2].Value)) : null;
    }

    [Fact]
    public void Shots_writes_a_picture_of_every_level_each_under_its_own_sky()
    {
        if (screen.Virtual.Display == null)
        {
            output.WriteLine($"SKIPPED: no virtual screen: {screen.Virtual.Why}");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("plantas shots test ").FullName;
        RunShots(dir);

        var shots = new Dictionary<int, byte[]>();
        for (int level = 1; level <= 11; level++)
        {
            var file = Path.Combine(dir, $"level{level:00}.png");
            Assert.True(File.Exists(file), $"no picture of level {level}");
            var (w, h, rgba) = Png.Decode(File.ReadAllBytes(file));
            Assert.Equal((540, 960), (w, h));
            shots[level] = rgba;
            if (Sky(level) is not { } sky) continue;
            // The middle of the top row, over the HUD's level label, is a colour of this level's sky:
            // its top where the horizon is in view, down to the horizon's where the camera looks down more steeply.
            var (r, g, b) = Median(rgba, w, 200, 340, 1);
            Assert.True(OnGradient(new Color(r / 255f, g / 255f, b / 255f), sky.Top, sky.Horizon), $"level {level}: the sky's top is ({r}, {g}, {b}), not between {sky.Top} and {sky.Horizon}");
        }
        // Levels with a sky of their own are told apart: their pictures differ in most places.
        var withSky = shots.Keys.Where(l => Sky(l) != null).ToList();
        foreach (var a in withSky)
            foreach (var b in withSky.Where(b => b > a))
                Assert.True(Differing(shots[a], shots[b]) > 0.3, $"levels {a} and {b} look alike");
        Directory.Delete(dir, recursive: true);
    }

    void RunShots(string dir)
    {
        var psi = new ProcessStartInfo("dotnet", [GameProcess.AppDll(), "shots", dir]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Virtual.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(600_000), "the shots did not end");
        var log = stdout.Result + stderr.Result;
        output.WriteLine(log);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {log}");
    }

    /// <summary>Whether <paramref name="c"/> lies on the blend from <paramref name="a"/> to <paramref name="b"/>, within a few steps of 255 a channel.</summary>
    static bool OnGradient(Color c, Color a, Color b)
    {
        for (int i = 0; i <= 100; i++)
        {
            float t = i / 100f;
            if (Math.Abs(c.R - (a.R + (b.R - a.R) * t)) < 0.055f && Math.Abs(c.G - (a.G + (b.G - a.G) * t)) < 0.055f && Math.Abs(c.B - (a.B + (b.B - a.B) * t)) < 0.055f)
                return true;
        }
        return false;
    }

    static (byte R, byte G, byte B) Median(byte[] rgba, int w, int x0, int x1, int y)
    {
        byte Pick(int c) => Enumerable.Range(x0, x1 - x0).Select(x => rgba[(y * w + x) * 4 + c]).Order().ElementAt((x1 - x0) / 2);
        return (Pick(0), Pick(1), Pick(2));
    }

    /// <summary>The share of pixels whose colour differs by more than a little.</summary>
    static double Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 24) n++;
        return n / (a.Length / 4.0);
    }
}
