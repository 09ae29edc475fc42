using System.Diagnostics;
using System.Net.Sockets;
using Plantas.Platform.RaylibBackend;
using Plantas.Platform.Tests.Rendering;
using Xunit.Abstractions;

namespace Plantas.Platform.Tests.RaylibBackend;

public class DisplayProbeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("wayland-0")]
    [InlineData(":x")]
    [InlineData("host:")]
    public void A_name_that_is_not_an_x_display_is_left_to_the_window_library(string display) =>
        Assert.Null(DisplayProbe.XAnswers(display));

    [Fact]
    public void An_x_display_answers_when_its_socket_takes_a_connection()
    {
        int n = Random.Shared.Next(20000, 60000);
        Assert.False(DisplayProbe.XAnswers($":{n}"));
        // A stand-in server: a listener on the display's abstract socket, as X servers on Linux keep one.
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
        server.Listen();
        Assert.True(DisplayProbe.XAnswers($":{n}"));
        Assert.True(DisplayProbe.XAnswers($":{n}.0"));
        Assert.True(DisplayProbe.XAnswers($"unix:{n}"));
    }

    [Fact]
    public void An_x_display_answers_on_its_socket_file_too()
    {
        const string folder = "/tmp/.X11-unix";
        if (!Directory.Exists(folder))
        {
            output.WriteLine($"SKIPPED: no {folder} here");
            return;
        }
        int n = Random.Shared.Next(20000, 60000);
        var path = $"{folder}/X{n}";
        Assert.False(DisplayProbe.XAnswers($":{n}"));
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(path));
        try
        {
            server.Listen();
            Assert.True(DisplayProbe.XAnswers($":{n}"));
        }
        finally { File.Delete(path); }
    }

    /// <summary>Runs the game in a window on <paramref name="display"/> for a few frames: exit code and error stream.</summary>
    async Task<(int Code, string Errors)> Open(string display, string? xauthority = null)
    {
        var data = Directory.CreateTempSubdirectory("plantas-probe-").FullName;
        var psi = new ProcessStartInfo("dotnet", [GameProcess.AppDll(), "--frames", "5", "--dt", "0.0166667", "--data-dir", data])
        { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        if (xauthority != null) psi.Environment["XAUTHORITY"] = xauthority;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(60_000);
        await p.WaitForExitAsync(timeout.Token);
        var errors = await stderr;
        output.WriteLine(await stdout + errors);
        return (p.ExitCode, errors);
    }

    /// <summary>A display that answers but has no OpenGL: the game says so and exits, where raylib would crash.</summary>
    [Fact]
    public async Task A_display_without_GLX_is_refused_with_a_message_and_code_1()
    {
        using var screen = new VirtualScreen("-extension", "GLX");
        if (screen.Display == null)
        {
            output.WriteLine($"SKIPPED: no virtual screen: {screen.Why}");
            return;
        }
        var (code, errors) = await Open(screen.Display);
        Assert.Equal(1, code);
        Assert.Contains($"Could not open the game window: the display {screen.Display} has no OpenGL", errors);
    }

    /// <summary>
    /// A display that wants a cookie: the probe sends the one in XAUTHORITY, as Xlib does, and the window
    /// opens; without it the display refuses, and the game says so instead of crashing.
    /// </summary>
    [Fact]
    public async Task A_display_that_wants_a_cookie_opens_with_it_and_is_refused_in_words_without_it()
    {
        var auth = Path.Combine(Directory.CreateTempSubdirectory("plantas-xauth-").FullName, "Xauthority");
        var cookie = System.Security.Cryptography.RandomNumberGenerator.GetBytes(16);
        // One entry of the Xauthority format: family (any address), address, display number (any), name, data.
        var entry = new List<byte> { 0xFF, 0xFF, 0, 0, 0, 0 };
        var name = "MIT-MAGIC-COOKIE-1"u8.ToArray();
        entry.AddRange([0, (byte)name.Length, .. name, 0, (byte)cookie.Length, .. cookie]);
        File.WriteAllBytes(auth, entry.ToArray());
        using var screen = new VirtualScreen("-auth", auth);
        if (screen.Display == null)
        {
            output.WriteLine($"SKIPPED: no virtual screen: {screen.Why}");
            return;
        }
        Assert.Equal(0, (await Open(screen.Display, auth)).Code);
        var (code, errors) = await Open(screen.Display, Path.Combine(Path.GetDirectoryName(auth)!, "none"));
        Assert.Equal(1, code);
        Assert.Contains($"Could not open the game window: the display {screen.Display} refuses the connection", errors);
    }
}
