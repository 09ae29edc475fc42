using System.Numerics;
using Plantas.App;
using Plantas.Platform.Audio;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>
/// The game as shipped, in an engine for one test: content/ wired by the program's own set-up, the
/// boot scene booted to the stored level, held input, and the audio going to a recording sink.
/// </summary>
public sealed class ContentGame : IDisposable
{
    public const float Dt = 1f / 60f;
    readonly DirectoryInfo _dir;

    public ContentGame(Action<SettingsStore>? storedBefore = null)
    {
        _dir = Directory.CreateTempSubdirectory("plantas-game-");
        if (storedBefore != null)
        {
            var store = new SettingsStore(Path.Combine(_dir.FullName, "settings.json"));
            storedBefore(store);
            store.Flush();
        }
        Engine = new Engine(new EngineOptions { DataDir = _dir.FullName });
        Engine.Trace.Keep = true;
        Engine.AddInputSource(Input);
        Setup.Configure(Engine, RunOptions.Parse(["--headless"]));
        Sink = new RecordingAudioSink(() => Engine.Time.FrameCount);
        Engine.Audio.UseSink(Sink);
        Engine.Scenes.LoadNow("Scene0");
        StepUntilLoaded();
    }

    public Engine Engine { get; }
    public HeldInput Input { get; } = new();
    public RecordingAudioSink Sink { get; }
    public string DataDir => _dir.FullName;

    public SceneObject Shell => SceneObject.FindWithTag("Canvas")!;
    public UIManager UI => Shell.GetComponent<UIManager>()!;
    public Save Save => Shell.GetComponent<Save>()!;
    public PauseMenu Menu => Shell.GetComponent<PauseMenu>()!;
    public Preferences Prefs => Engine.Preferences;

    public SceneObject Hud(string path) => Shell.FindChild(path) ?? throw new InvalidOperationException("no HUD object " + path);
    public T Hud<T>(string path) where T : Component => Hud(path).GetComponent<T>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    public void StepUntilLoaded(int max = 200)
    {
        for (int i = 0; i < max; i++)
        {
            Engine.Step(Dt);
            if (!UI.IsLoading && !Engine.Scenes.IsLoading) return;
        }
        throw new Xunit.Sdk.XunitException($"still loading after {max} frames");
    }

    /// <summary>Presses a key for a frame and lets go.</summary>
    public void Tap(Platform.Input.Key key)
    {
        Input.Keys.Add(key);
        Step();
        Input.Keys.Remove(key);
        Step();
    }

    /// <summary>Presses and releases the pointer over the middle of a HUD element, as a player's click.</summary>
    public void ClickOn(string path)
    {
        var rt = Hud(path).GetComponent<RectTransform>()!;
        Input.Position = rt.ScreenTopLeft + rt.ScreenSize / 2;
        Input.Pointer = true;
        Step();
        Input.Pointer = false;
        Step();
        Input.Position = new Vector2(540, 1700);
    }

    /// <summary>Starts the level the way a player does: a tap on the start overlay.</summary>
    public void StartLevel()
    {
        Input.Position = new Vector2(540, 1200);
        Input.Pointer = true;
        Step();
        Input.Pointer = false;
        Step();
    }

    public List<string> Played => Sink.Names();

    public void Dispose()
    {
        Engine.Dispose();
        try { _dir.Delete(recursive: true); } catch (IOException) { }
    }
}
