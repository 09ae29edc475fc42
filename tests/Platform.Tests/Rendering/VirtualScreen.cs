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
        try
        {
            // -displayfd lets Xvfb pick a free display itself and print its number, so test runs
            // side by side never fight over one.
            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "2600x1600x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            });
        }
        catch (Exception e) { Why = $"Xvfb could not start ({e.Message}); install xvfb and libgl1-mesa-dri"; return; }
        _xvfb!.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(10_000) || !int.TryParse(line.Result, out var n) || _xvfb.HasExited) { Why = "Xvfb did not come up"; return; }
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
