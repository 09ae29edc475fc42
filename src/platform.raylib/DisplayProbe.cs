using System.Runtime.InteropServices;

namespace Plantas.Platform.RaylibBackend;

/// <summary>Whether a window can be opened: on Linux, whether the X or Wayland display answers.</summary>
internal static partial class DisplayProbe
{
    static IntPtr s_probe;

    public static bool CanConnect()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x)) return !string.IsNullOrEmpty(wayland);
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return !string.IsNullOrEmpty(wayland);
            // Kept open: closing it and letting the window open its own connection right after
            // makes that one fail now and then on a busy machine (seen under Xvfb, about one start
            // in three with every core loaded). One idle connection is the price.
            s_probe = display;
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
}
