using System.Diagnostics;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tests.Rendering;
using Xunit.Abstractions;

namespace Plantas.Platform.Tests.RaylibBackend;

/// <summary>
/// The shipped level 1 in a real window (a child process under a virtual screen, 540 × 960): the
/// praise popup and the end panels are on screen a few frames after they are shown, still growing.
/// </summary>
public class GamePanelWindowTests(ITestOutputHelper output, WindowSmokeTests.Screen screen) : IClassFixture<WindowSmokeTests.Screen>
{
    readonly VirtualScreen _screen = screen.Virtual;
    readonly string _dir = Directory.CreateTempSubdirectory("plantas-panels-").FullName;

    /// <summary>Plays level 1 with <paramref name="script"/> and returns the screenshots it asked for by name, or null without a screen.</summary>
    Dictionary<string, (int W, int H, byte[] Rgba)>? Play(int frames, params (int Frame, string Line)[] script)
    {
        if (_screen.Display == null)
        {
            output.WriteLine($"SKIPPED: no virtual screen: {_screen.Why}");
            return null;
        }
        var lines = new List<string> { "at 10 pointer down 270 700", "at 11 pointer up" };
        var shots = new List<string>();
        foreach (var (frame, line) in script)
        {
            if (line.StartsWith("shot "))
            {
                var name = line[5..];
                shots.Add(name);
                lines.Add($"at {frame} screenshot {Path.Combine(_dir, name + ".png")}");
            }
            else lines.Add($"at {frame} {line}");
        }
        var file = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(file, lines);
        string[] args = [GameProcess.AppDll(), "--scene", "Scene1", "--screen", "540x960", "--frames", frames.ToString(),
            "--dt", "0.0166667", "--script", file, "--data-dir", Path.Combine(_dir, "data")];
        var psi = new ProcessStartInfo("dotnet", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = _screen.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(90_000), "the window run did not end");
        var log = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {log}");
        return shots.ToDictionary(s => s, s => Png.Decode(File.ReadAllBytes(Path.Combine(_dir, s + ".png"))));
    }

    /// <summary>Pixels of a screen rectangle that are (nearly) white: a card drawn there.</summary>
    static int White((int W, int H, byte[] Rgba) shot, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * shot.W + x) * 4;
                if (shot.Rgba[i] > 225 && shot.Rgba[i + 1] > 225 && shot.Rgba[i + 2] > 225) n++;
            }
        return n;
    }

    /// <summary>Pixels of a screen rectangle that differ clearly from the same rectangle of <paramref name="before"/>.</summary>
    static int Changed((int W, int H, byte[] Rgba) shot, (int W, int H, byte[] Rgba) before, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * shot.W + x) * 4;
                int d = Math.Abs(shot.Rgba[i] - before.Rgba[i]) + Math.Abs(shot.Rgba[i + 1] - before.Rgba[i + 1]) + Math.Abs(shot.Rgba[i + 2] - before.Rgba[i + 2]);
                if (d > 60) n++;
            }
        return n;
    }

    void Growing(string what, int mid, int full)
    {
        output.WriteLine($"{what}: {mid} pixels a few frames in, {full} when whole");
        Assert.True(mid > full / 20, $"{what}: hardly anything drawn a few frames in ({mid} of {full} pixels)");
        Assert.True(mid < full * 0.85, $"{what}: already whole a few frames in ({mid} of {full} pixels)");
    }

    [Fact]
    public void The_praise_popup_and_the_win_panel_are_on_screen_and_still_growing_a_few_frames_after_they_show()
    {
        // The popup springs up over 0.3 s and holds until 0.5 s; the win panel waits 0.5 s for the
        // dance, then its veil opens and its card grows from 0.6 s to 1 s.
        var shots = Play(180,
            (28, "shot before"),
            (30, "call #Player FeedbackManager.TriggerFeedback"),
            (34, "shot praiseMid"),
            (44, "shot praise"),
            (90, "call #Canvas UIManager.EndLevel true"),
            (130, "shot winMid"),
            (175, "shot win"));
        if (shots == null) return;
        // The popup sits in the upper third, the win card in the lower half.
        Growing("praise popup", Changed(shots["praiseMid"], shots["before"], 65, 190, 475, 340),
            Changed(shots["praise"], shots["before"], 65, 190, 475, 340));
        Assert.Equal(0, White(shots["before"], 40, 565, 500, 915));
        Growing("win card", White(shots["winMid"], 40, 565, 500, 915), White(shots["win"], 40, 565, 500, 915));
    }

    [Fact]
    public void The_game_over_panel_is_on_screen_and_still_growing_a_few_frames_after_it_shows()
    {
        var shots = Play(100,
            (40, "call #Canvas UIManager.InitGameOver"),
            (50, "shot overMid"),
            (95, "shot over"));
        if (shots == null) return;
        Growing("game-over card", White(shots["overMid"], 40, 200, 500, 760), White(shots["over"], 40, 200, 500, 760));
    }
}
