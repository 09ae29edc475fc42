using System.Diagnostics;

namespace Plantas.Platform.Tests.Rendering;

/// <summary>
/// A display for window tests: the one in DISPLAY, or an Xvfb started for the test run (and
/// stopped with it). <see cref="Display"/> is null when neither is there; <see cref="Why"/> says why.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    Process? _xvfb;

    public VirtualScreen()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given)) { Display = given; return; }
        int n = Enumerable.Range(90, 60).FirstOrDefault(i => !File.Exists($"/tmp/.X11-unix/X{i}") && !File.Exists($"/tmp/.X{i}-lock"));
        if (n == 0) { Why = "no free display number for Xvfb"; return; }
        try
        {
            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            });
        }
        catch (Exception e) { Why = $"Xvfb could not start ({e.Message}); install xvfb and libgl1-mesa-dri"; return; }
        _xvfb!.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        _xvfb.BeginOutputReadLine();
        for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++)
        {
            if (_xvfb.HasExited) break;
            Thread.Sleep(50);
        }
        if (_xvfb.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { Why = "Xvfb did not come up"; return; }
        Display = $":{n}";
    }

    public string? Display { get; }
    public string Why { get; } = "";

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(2000); }
        _xvfb?.Dispose();
    }
}
