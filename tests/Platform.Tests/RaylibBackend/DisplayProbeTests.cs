using System.Diagnostics;
using Plantas.Platform.Tests.Rendering;
using Xunit.Abstractions;

namespace Plantas.Platform.Tests.RaylibBackend;

/// <summary>A display that answers but has no OpenGL: the game says so and exits, where raylib would crash.</summary>
public class DisplayProbeTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_display_without_GLX_is_refused_with_a_message_and_code_1()
    {
        using var screen = new VirtualScreen("-extension", "GLX");
        if (screen.Display == null)
        {
            output.WriteLine($"SKIPPED: no virtual screen: {screen.Why}");
            return;
        }
        var data = Directory.CreateTempSubdirectory("plantas-glx-").FullName;
        var psi = new ProcessStartInfo("dotnet", [WindowSmokeTests.AppDll(), "--frames", "5", "--data-dir", data])
        { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(60_000);
        await p.WaitForExitAsync(timeout.Token);
        var errors = await stderr;
        output.WriteLine(await stdout + errors);
        Assert.Equal(1, p.ExitCode);
        Assert.Contains($"Could not open the game window: the display {screen.Display} has no OpenGL", errors);
    }
}
