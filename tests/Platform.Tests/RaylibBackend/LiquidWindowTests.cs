using System.Diagnostics;
using Plantas.Platform.Rendering;
using Xunit.Abstractions;

namespace Plantas.Platform.Tests.RaylibBackend;

/// <summary>
/// The straw shooter in a real window under a virtual screen, two shots in: the tea is drawn as one
/// merged body (no background between its drops), pearls show in the air and in the cup.
/// </summary>
[Collection(RunsAlone.Name)]
public class LiquidWindowTests(ITestOutputHelper output, WindowSmokeTests.Screen screen) : IClassFixture<WindowSmokeTests.Screen>
{
    const int W = 540, H = 960;

    (int Width, int Height, byte[] Rgba)? TwoShots()
    {
        if (screen.Virtual.Display == null)
        {
            output.WriteLine($"SKIPPED: no virtual screen: {screen.Virtual.Why}");
            return null;
        }
        var dir = Directory.CreateTempSubdirectory("plantas-liquid-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        var script = Path.Combine(dir, "s.txt");
        // Start, then the lower middle basket and the lower right one; the picture while the second
        // load is still falling.
        File.WriteAllText(script, $"""
            at 10 pointer down 270 800
            at 11 pointer up
            at 40 pointer down 270 431
            at 41 pointer up
            at 100 pointer down 443 431
            at 101 pointer up
            at 128 screenshot {shot}
            """);
        var psi = new ProcessStartInfo("dotnet", [GameProcess.AppDll(), "--scene", "Scene5", "--screen", $"{W}x{H}", "--frames", "130",
            "--dt", "0.0166667", "--script", script, "--data-dir", Path.Combine(dir, "data")])
        { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Virtual.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(90_000), "the window run did not end");
        var log = stdout.Result + stderr.Result;
        output.WriteLine(log);
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {log}");
        Assert.True(File.Exists(shot), "no screenshot was written: " + log);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    // Tea #D9A066 under the body's light and deep shades; the pearls are near #3B2418.
    static bool Tea(byte[] px, int i) => px[i] > 170 && px[i + 1] is > 115 and < 200 && px[i + 2] is > 60 and < 150 && px[i] - px[i + 2] > 70;
    static bool Pearl(byte[] px, int i) => px[i] < 110 && px[i + 1] < 80 && px[i + 2] < 70;

    [Fact]
    public void The_tea_is_one_merged_body_and_pearls_show_in_the_air_and_in_the_cup()
    {
        if (TwoShots() is not var (w, h, px)) return;
        Assert.Equal((W, H), (w, h));
        // The cup's inside on screen: from its rim (y ≈ 580) down to its base (y ≈ 850).
        int rim = 580, bottom = 850;
        int tea = 0, longestRun = 0;
        for (int y = rim; y < bottom; y++)
        {
            int run = 0;
            for (int x = 150; x < 390; x++)
            {
                int i = (y * w + x) * 4;
                if (Tea(px, i)) { tea++; run++; longestRun = Math.Max(longestRun, run); }
                else if (!Pearl(px, i)) run = 0;
            }
        }
        Assert.True(tea > 3000, $"only {tea} tea pixels in the cup");
        // Drops are 0.23 units (12 pixels) apart: drawn apart, no run of tea would pass 12 pixels.
        Assert.True(longestRun > 80, $"longest unbroken stretch of tea {longestRun} px");
        int PearlPixels(int y0, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 100; x < 440; x++)
                    if (Pearl(px, (y * w + x) * 4)) n++;
            return n;
        }
        Assert.True(PearlPixels(420, 575) > 300, "no pearls in the air between the baskets and the cup");
        Assert.True(PearlPixels(rim, bottom) > 2000, "no pearls in the cup");
    }
}
