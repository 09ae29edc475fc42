using System.Diagnostics;

namespace Plantas.Platform.Tests.Rendering;

/// <summary>
/// A display for window tests: the one in DISPLAY, or an Xvfb started for the test run (and
/// stopped with it). <see cref="Display"/> is null when neither is there; <see cref="Why"/> says why.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    Process? _xvfb;

    /// <param name="xvfbArguments">Further Xvfb arguments (such as "-extension GLX" for a display without
    /// OpenGL); with any, a display of its own is always started, whatever DISPLAY says.</param>
    public VirtualScreen(params string[] xvfbArguments)
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given) && xvfbArguments.Length == 0) { Display = given; return; }
        // A display number of its own, drawn at random from a high range: machines where several
        // sessions test at once share the X servers' abstract sockets but not their lock files in
        // /tmp, so "the first free display" (-displayfd alone) can land on another session's.
        var random = new Random();
        for (int attempt = 0; attempt < 5 && Display == null; attempt++)
        {
            int n = random.Next(1000, 60000);
            try
            {
                _xvfb = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-displayfd", "1", "-screen", "0", "2600x1600x24", "-nolisten", "tcp", .. xvfbArguments])
                {
                    UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
                });
            }
            catch (Exception e) { Why = $"Xvfb could not start ({e.Message}); install xvfb and libgl1-mesa-dri"; return; }
            bool taken = false;
            _xvfb!.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("already running") == true) taken = true; };
            _xvfb.BeginErrorReadLine();
            // -displayfd prints the number once the server accepts clients.
            var line = _xvfb.StandardOutput.ReadLineAsync();
            if (line.Wait(10_000) && int.TryParse(line.Result, out var ready) && !_xvfb.HasExited && !taken)
            {
                Display = $":{ready}";
                return;
            }
            Stop();
        }
        Why = "Xvfb did not come up";
    }

    void Stop()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(2000); }
        _xvfb?.Dispose();
        _xvfb = null;
    }

    public string? Display { get; private set; }
    public string Why { get; private set; } = "";

    public void Dispose() => Stop();
}
