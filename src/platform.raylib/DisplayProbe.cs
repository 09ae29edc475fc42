using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// Whether a window can be opened: on Linux, whether the X or Wayland display answers. A local X
/// display is asked by connecting to its socket, which takes well under a millisecond; opening an
/// Xlib connection first (as for a display on another host) costs the window's own start tens of
/// milliseconds more.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool CanConnect()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x)) return !string.IsNullOrEmpty(wayland);
        bool answers = LocalDisplay(x) is { } number ? SocketAnswers(number) : XlibAnswers();
        return answers || !string.IsNullOrEmpty(wayland);
    }

    /// <summary>The display number of ":N", ":N.S" or "unix:N"; null for a display on another host.</summary>
    internal static int? LocalDisplay(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix") return null;
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, out int n) && n >= 0 ? n : null;
    }

    static bool SocketAnswers(int display)
    {
        // The socket file, then the same name in the abstract namespace, as Xlib itself tries on Linux.
        foreach (var name in new[] { $"/tmp/.X11-unix/X{display}", $"\0/tmp/.X11-unix/X{display}" })
        {
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(name));
                return true;
            }
            catch (SocketException) { }
        }
        return false;
    }

    static bool XlibAnswers()
    {
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let raylib try.
            return true;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
