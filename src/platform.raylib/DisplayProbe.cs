using System.Runtime.InteropServices;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// Whether a window can be opened. raylib (GLFW) crashes the process once it has failed to make its
/// window, so on Linux ask first: does the X display answer, and does it offer OpenGL (GLX)? Without
/// Xlib to ask, or on Wayland, raylib is left to try.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not, as a sentence.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? "no display was found (is DISPLAY set?)" : null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
                return string.IsNullOrEmpty(wayland) ? $"the display {x} does not answer" : null;
            try
            {
                if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
                    return $"the display {x} has no OpenGL (its X server lacks the GLX extension)";
            }
            finally { XCloseDisplay(display); }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let raylib try.
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
