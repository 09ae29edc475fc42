using System.Numerics;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;
using Raylib_cs;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// The desktop window: resizable, MSAA 4×, 60 fps. It opens where the player left it (size, place
/// and fullscreen from <see cref="Preferences"/>; portrait 540 × 960 the first time, or the --screen
/// size) and keeps that placement up to date while it runs. F11 and the fullscreen preference switch
/// borderless fullscreen. Keeps <see cref="Engine.ScreenWidth"/> and <see cref="Engine.ScreenHeight"/>
/// at the size drawn into. Opens the audio device too (silent, with one log line, when there is none).
/// Escape does not close it (the game may use the key); the window's close button does, and the run
/// then ends normally.
/// </summary>
public sealed class RaylibWindow : Launcher.IWindow
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>At least this much of a restored window must lie on a monitor, or it opens centred instead.</summary>
    const int MinVisible = 64;

    RaylibRenderer? _renderer;
    readonly FontAtlas? _font;
    readonly Preferences? _prefs;
    readonly Task<RaylibAudio?>? _audio;
    bool _closed;

    /// <summary>
    /// What opening a window needs before the window library is called, started on workers so it runs
    /// while the caller makes its engine: the display asked whether it can take a window, and the
    /// font rasterised. Pass it to the constructor; a start never used is simply dropped.
    /// </summary>
    public sealed class Start
    {
        internal readonly Task<DisplayProbe> Probe = Task.Run(DisplayProbe.Ask);
        internal readonly FontAtlas? Font;
        internal readonly string? ContentRoot;

        public Start(string? contentRoot)
        {
            ContentRoot = contentRoot;
            Font = FontAtlas.Start(contentRoot);
        }
    }

    /// <summary>Opens the window; throws with a plain message when there is no display to open it on.</summary>
    public RaylibWindow(int width = DefaultWidth, int height = DefaultHeight, int targetFps = 60, string? contentRoot = null,
        bool deviceInput = true, Preferences? prefs = null, bool sizeGiven = false, bool openAudio = false)
        : this(new Start(contentRoot), width, height, targetFps, deviceInput, prefs, sizeGiven, openAudio) { }

    /// <summary>Opens the window begun with <paramref name="start"/>; throws with a plain message when there is no display to open it on.</summary>
    /// <param name="deviceInput">Read mouse, keys, touch and gamepad; off when a script is the only input.</param>
    /// <param name="prefs">Where the placement is read from and kept; null opens at the given size and remembers nothing.</param>
    /// <param name="sizeGiven">The size was asked for (--screen): it wins over the remembered one.</param>
    public RaylibWindow(Start start, int width = DefaultWidth, int height = DefaultHeight, int targetFps = 60,
        bool deviceInput = true, Preferences? prefs = null, bool sizeGiven = false, bool openAudio = false)
    {
        ContentRoot = start.ContentRoot;
        _deviceInput = deviceInput;
        _prefs = prefs;
        // raylib crashes the process (at once, or when it exits) once it has failed to reach a display,
        // so make sure there is one before handing over; the probe's connection stays open until
        // GLFW has its own.
        using var probe = start.Probe.GetAwaiter().GetResult();
        if (probe.Problem is { } why) throw new InvalidOperationException(CannotOpen(why));
        _font = start.Font;
        var placement = prefs?.Window;
        if (!sizeGiven && placement is { } p) (width, height) = (p.Width, p.Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        // The sound device needs nothing of the window, so it opens while the window does. Its search
        // silences raylib's log for its few milliseconds; a window that fails then is said in our own words.
        _audio = openAudio ? Task.Run(RaylibAudio.Open) : null;
        Raylib.InitWindow(width, height, "Plantas");
        // Without a display raylib fails here and the next call would crash the process.
        if (!Raylib.IsWindowReady())
        {
            _audio?.GetAwaiter().GetResult()?.Dispose();
            throw new InvalidOperationException(CannotOpen("no OpenGL window could be made on this display"));
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
        if (placement is { } at && OnSomeMonitor(at.X, at.Y, width, height)) Raylib.SetWindowPosition(at.X, at.Y);
        if (prefs?.Fullscreen == true) Raylib.ToggleBorderlessWindowed();
    }

    static string CannotOpen(string why) => $"Could not open the game window: {why}. Run with --headless to play without one.";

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
        engine.PlaceWindow = Place;
        SyncSize(engine);
        var pos = Raylib.GetWindowPosition();
        engine.Log.Line($"Window: {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} at {(int)pos.X}, {(int)pos.Y}{(IsFullscreen ? ", fullscreen" : "")}");
        if (_audio == null) return;
        var audio = _audio.GetAwaiter().GetResult();
        if (audio != null) engine.Audio.UseSink(audio);
        else engine.Audio.NoDevice("none found");
    }

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    void BeginFrame(Engine engine)
    {
        _renderer?.Present();
        if (_prefs != null)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) _prefs.Fullscreen = !_prefs.Fullscreen;
            if (_prefs.Fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
            Remember();
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        SyncSize(engine);
    }

    /// <summary>Keeps the windowed placement (fullscreen, minimised and maximised states are not a placement).</summary>
    void Remember()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var pos = Raylib.GetWindowPosition();
        _prefs!.Window = new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    void Place(WindowPlacement p)
    {
        if (IsFullscreen) Raylib.ToggleBorderlessWindowed();
        if (_prefs != null) _prefs.Fullscreen = false;
        Raylib.SetWindowSize(Math.Max(180, p.Width), Math.Max(320, p.Height));
        if (OnSomeMonitor(p.X, p.Y, p.Width, p.Height)) Raylib.SetWindowPosition(p.X, p.Y);
    }

    /// <summary>True when a window at this place would show at least a corner on one of the monitors.</summary>
    static bool OnSomeMonitor(int x, int y, int width, int height)
    {
        int monitors = Raylib.GetMonitorCount();
        // Some servers report no monitors at all; trust the place then.
        if (monitors == 0) return true;
        for (int m = 0; m < monitors; m++)
        {
            Vector2 at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            int overlapW = Math.Min(x + width, (int)at.X + mw) - Math.Max(x, (int)at.X);
            int overlapH = Math.Min(y + height, (int)at.Y + mh) - Math.Max(y, (int)at.Y);
            if (overlapW >= MinVisible && overlapH >= MinVisible) return true;
        }
        return false;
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
