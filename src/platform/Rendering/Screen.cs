using Plantas.Platform.Loop;
namespace Plantas.Platform.Rendering;

/// <summary>Size of the drawing surface in pixels (the window, or --screen headless).</summary>
public static class Screen
{
    public static int Width => Engine.Current?.ScreenWidth ?? 1080;
    public static int Height => Engine.Current?.ScreenHeight ?? 1920;
}
