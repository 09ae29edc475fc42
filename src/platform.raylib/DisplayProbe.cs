using System.Net.Sockets;

namespace Plantas.Platform.RaylibBackend;

/// <summary>Whether a window can be opened: on Linux, whether the X or Wayland display answers.</summary>
/// <remarks>
/// The X display is asked by connecting to its socket, not through Xlib: opening and closing an Xlib
/// connection of our own just before GLFW opens its own made GLFW's fail now and then.
/// </remarks>
internal static class DisplayProbe
{
    public static bool CanConnect()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x)) return !string.IsNullOrEmpty(wayland);
        // A name of another form is left to GLFW to try.
        return XAnswers(x) != false || !string.IsNullOrEmpty(wayland);
    }

    /// <summary>Whether the X server of <paramref name="display"/> ("[host]:N[.S]") takes a connection; null when the name is not of that form.</summary>
    internal static bool? XAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, out int n) || n < 0) return null;
        var host = display[..colon];
        try
        {
            if (host.Length == 0 || host == "unix")
                // Xlib tries the abstract socket first, then the file.
                return Reaches($"\0/tmp/.X11-unix/X{n}") || Reaches($"/tmp/.X11-unix/X{n}");
            using var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
            return tcp.ConnectAsync(host, 6000 + n).Wait(2000) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }

    static bool Reaches(string path)
    {
        using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try { s.Connect(new UnixDomainSocketEndPoint(path)); return true; }
        catch (SocketException) { return false; }
    }
}
