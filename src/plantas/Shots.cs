using System.Diagnostics;
using System.Globalization;
using Plantas.Platform.Data;

namespace Plantas.App;

/// <summary>
/// <c>plantas shots DIR [--screen WxH] [--level N] [--content DIR]</c>: a window screenshot of every
/// level of the cycle (or of level N), as a player sees it a moment after the first tap, written
/// as DIR/levelNN.png. Each level runs in a window of its own (a child run of this program) through
/// the real start: progress set to the level, the boot scene, the loading screen, the start
/// overlay tapped away, then a second and a half of play with a fixed step and seed, so the same
/// build gives the same pictures.
/// </summary>
public static class Shots
{
    public const string Usage = "usage: plantas shots DIR [--screen WxH] [--level N] [--content DIR]";

    /// <summary>Frame of the tap that starts the level (the loading screen is gone by then) and of the picture.</summary>
    const int TapFrame = 60, ShotFrame = 150;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? dir = null, content = null;
        int width = 540, height = 960, only = 0;
        for (int i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--screen":
                        var wh = Next().Split('x');
                        if (wh.Length != 2 || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height) || width < 64 || height < 64 || width > 8192 || height > 8192)
                            throw new FormatException("--screen needs WIDTHxHEIGHT from 64 to 8192, for example 540x960");
                        break;
                    case "--level":
                        if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out only) || only < 1)
                            throw new FormatException("--level needs a level number from 1");
                        break;
                    case "--content": content = Next(); break;
                    case var a when a.StartsWith("--"): throw new FormatException($"unknown option {a}");
                    case var a when dir == null: dir = a; break;
                    default: throw new FormatException($"one folder only, not also {args[i]}");
                }
            }
            catch (FormatException e)
            {
                errors.WriteLine(e.Message);
                errors.WriteLine(Usage);
                return 2;
            }
        }
        if (dir == null)
        {
            errors.WriteLine(Usage);
            return 2;
        }

        var contentRoot = Setup.FindContent(content);
        int levels;
        try { levels = ProjectSettings.Load(contentRoot).BuildOrder.Count - 1; }
        catch (Exception e) when (e is IOException or FormatException or Plantas.Platform.Scenes.SceneDataException)
        {
            errors.WriteLine($"shots: {e.Message}");
            return 1;
        }
        if (only > levels)
        {
            errors.WriteLine($"shots: there are {levels} levels, not {only}");
            return 2;
        }
        Directory.CreateDirectory(dir);
        int failed = 0;
        for (int level = only > 0 ? only : 1; level <= (only > 0 ? only : levels); level++)
        {
            var shot = Path.GetFullPath(Path.Combine(dir, $"level{level:00}.png"));
            var (ok, log) = Shoot(level, shot, width, height, content);
            if (ok) output.WriteLine($"level {level}: {shot}");
            else
            {
                failed++;
                errors.WriteLine($"level {level}: no picture");
                errors.WriteLine(log.TrimEnd());
            }
        }
        return failed == 0 ? 0 : 1;
    }

    static (bool Ok, string Log) Shoot(int level, string shot, int width, int height, string? content)
    {
        var work = Directory.CreateTempSubdirectory("plantas-shots-").FullName;
        try
        {
            // Progress at the level: the game boots into it as it does for a returning player.
            File.WriteAllText(Path.Combine(work, "settings.json"), $"{{\"levelKey\":{level}}}");
            // Taken inside the work folder, whose name a script line can hold (no spaces, no "#"), then moved.
            var taken = Path.Combine(work, "shot.png");
            var script = Path.Combine(work, "shots.txt");
            // The tap lands low in the middle, on the start overlay's button: no basket, gate or person there.
            File.WriteAllLines(script, [
                $"at {TapFrame} pointer down {width / 2} {(int)(height * 0.865f)}",
                $"at {TapFrame + 2} pointer up",
                $"at {ShotFrame} screenshot {taken}",
            ]);
            var psi = Self();
            foreach (var a in new[] { "--screen", $"{width}x{height}", "--dt", "0.0166667", "--seed", "1",
                         "--frames", (ShotFrame + 2).ToString(CultureInfo.InvariantCulture), "--script", script, "--data-dir", work })
                psi.ArgumentList.Add(a);
            if (content != null) { psi.ArgumentList.Add("--content"); psi.ArgumentList.Add(Path.GetFullPath(content)); }
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                return (false, "the window run did not end in 2 minutes");
            }
            bool ok = p.ExitCode == 0 && File.Exists(taken);
            if (ok) File.Move(taken, shot, overwrite: true);
            return (ok, stdout.Result + stderr.Result);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>This program again: its own executable, or the runtime with this assembly when run as "dotnet plantas.dll".</summary>
    static ProcessStartInfo Self()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(Shots).Assembly.Location);
        return psi;
    }
}
