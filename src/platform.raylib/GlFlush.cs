using System.Runtime.InteropServices;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// glFlush, which raylib does not expose. A software renderer (Mesa's llvmpipe) only bins a frame's
/// triangles while it is drawn and rasterises them on its worker threads once flushed: flushed as soon
/// as it is drawn, the frame is rasterised while the next frame's logic runs instead of after it, at
/// the swap. Where no GL library is found under the usual names it does nothing (the swap flushes anyway).
/// </summary>
internal static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> s_Flush = Find();

    public static void Now()
    {
        if (s_Flush != null) s_Flush();
    }

    static delegate* unmanaged<void> Find()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
