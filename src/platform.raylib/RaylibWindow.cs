using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Raylib_cs;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// The desktop window: portrait 540 × 960 unless --screen gives a size, resizable, MSAA 4×, 60 fps,
/// F11 toggles borderless fullscreen. Keeps <see cref="Engine.ScreenWidth"/> and
/// <see cref="Engine.ScreenHeight"/> at the size drawn into. Escape does not close it (the game may
/// use the key); the window's close button does, and the run then ends normally.
/// </summary>
public sealed class RaylibWindow : Runner.IWindow
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    RaylibRenderer? _renderer;
    readonly FontAtlas? _font;
    bool _closed;

    /// <summary>Opens the window; throws with a plain message when there is no display to open it on.</summary>
    /// <param name="deviceInput">Read mouse, keys, touch and gamepad; off when a script is the only input.</param>
    public RaylibWindow(int width = DefaultWidth, int height = DefaultHeight, int targetFps = 60, string? contentRoot = null, bool deviceInput = true)
    {
        ContentRoot = contentRoot;
        _deviceInput = deviceInput;
        // raylib crashes the process (at once, or when it exits) once it has failed to reach a display,
        // so make sure there is one before handing over.
        if (!DisplayProbe.CanConnect()) throw new InvalidOperationException(NoDisplay);
        _font = FontAtlas.Start(contentRoot);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Plantas");
        // Without a display raylib fails here and the next call would crash the process.
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException(NoDisplay);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
    }

    const string NoDisplay = "Could not open the game window: no display was found (is DISPLAY set?). Run with --headless to play without one.";

    public string? ContentRoot { get; }
    public RaylibRenderer? Renderer => _renderer;

    public bool ShouldClose => Raylib.WindowShouldClose();

    public float FrameTime => Raylib.GetFrameTime();

    readonly bool _deviceInput;

    public void Attach(Engine engine)
    {
        _renderer = new RaylibRenderer(ContentRoot, _font);
        engine.Renderer = _renderer;
        if (_deviceInput) engine.AddInputSource(new RaylibInput());
        engine.BeforeFrame += BeginFrame;
        SyncSize(engine);
    }

    void BeginFrame(Engine engine)
    {
        _renderer?.Present();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        SyncSize(engine);
    }

    static void SyncSize(Engine engine)
    {
        engine.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
        engine.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _renderer?.Present();
        Raylib.CloseWindow();
    }
}
