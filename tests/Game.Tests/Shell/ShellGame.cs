using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;
using Plantas.Platform.UI;
using Plantas.Player;
using Plantas.Shell;
using Plantas.Troop;
using Timer = Plantas.Shell.Timer;

namespace Plantas.Tests.Shell;

/// <summary>Input for tests: what is held stays held until changed, like a finger or a mouse button.</summary>
public sealed class HeldInput : IInputSource
{
    public bool Pointer;
    /// <summary>Pointer position in screen pixels (origin top left); the middle of the 1080 × 1920 screen by default.</summary>
    public Vector2 Position = new(540, 960);
    public int Touches;
    public readonly HashSet<Key> Keys = new();
    /// <summary>The window has the focus.</summary>
    public bool Focus = true;
    public bool GamepadStart;

    public void Poll(InputState state)
    {
        state.PointerPosition = Position;
        state.SetButton(0, Pointer);
        Span<Touch> touches = stackalloc Touch[10];
        for (int i = 0; i < Touches; i++) touches[i] = new Touch(i, Position);
        state.SetTouches(touches[..Touches]);
        foreach (Key k in Enum.GetValues<Key>()) state.SetKey(k, Keys.Contains(k));
        state.HasFocus = Focus;
        state.GamepadStart = GamepadStart;
    }
}

/// <summary>
/// The game shell in an engine for one test: the boot scene "Scene0" with the shell object tagged
/// "Canvas" and a small HUD built in code, and the level scenes "Scene1" to "Scene11", each the
/// shipped stretch to the finish line (a player with a troop, the finish line template). The data folder is a fresh temporary one.
/// </summary>
public sealed class ShellGame : IDisposable
{
    public const float Dt = 1f / 60f;

    readonly DirectoryInfo _dir;

    /// <summary>Runs on the shell object as it is built, before its components are created (debug flags, pools).</summary>
    public Action<SceneObject>? ConfigureShell;

    /// <summary>Runs inside every level scene as it is built, after the standard objects.</summary>
    public Action<Scene>? ConfigureLevel;

    public ShellGame(Action<SettingsStore>? storedBefore = null)
    {
        _dir = Directory.CreateTempSubdirectory("plantas-shell-");
        if (storedBefore != null)
        {
            var store = new SettingsStore(Path.Combine(_dir.FullName, "settings.json"));
            storedBefore(store);
            store.Flush();
        }
        Engine = new Engine(new EngineOptions { DataDir = _dir.FullName });
        Engine.Trace.Keep = true;
        GameContent.Configure(Engine);
        Engine.AddInputSource(Input);

        var order = new List<string> { "Scene0" };
        Engine.Scenes.Register("Scene0", () => _ => BuildShell());
        for (int i = 1; i <= 11; i++)
        {
            var name = "Scene" + i;
            order.Add(name);
            Engine.Scenes.Register(name, () => BuildLevel);
        }
        Engine.Scenes.SetBuildOrder(order);
    }

    public Engine Engine { get; }
    public HeldInput Input { get; } = new();
    public string DataDir => _dir.FullName;

    public SceneObject Shell { get; private set; } = null!;
    public UIManager UI => Shell.GetComponent<UIManager>()!;
    public Save Save => Shell.GetComponent<Save>()!;
    public Utility Utility => Shell.GetComponent<Utility>()!;
    public ObjectPool Pool => Shell.GetComponent<ObjectPool>()!;

    public SceneObject Hud(string path) => Shell.FindChild(path) ?? throw new InvalidOperationException("no HUD object " + path);
    public T Hud<T>(string path) where T : Component => Hud(path).GetComponent<T>()!;

    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    /// <summary>Opens the boot scene the way the runner does (its loaded notification starts the stored level).</summary>
    public void Boot() => Engine.Scenes.LoadNow("Scene0");

    /// <summary>Boots and steps until the stored level's scene has loaded and the loading screen is gone.</summary>
    public void BootToLevel()
    {
        Boot();
        StepUntilLoaded();
    }

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>Steps until no scene is loading behind the loading screen.</summary>
    public void StepUntilLoaded(int max = 100)
    {
        for (int i = 0; i < max; i++)
        {
            Engine.Step(Dt);
            if (!UI.IsLoading && !Engine.Scenes.IsLoading) return;
        }
        throw new Xunit.Sdk.XunitException($"still loading after {max} frames");
    }

    public List<string> Logs => Engine.Trace.LogTexts();

    public List<TraceEvent> Reports(string evt) =>
        Engine.Trace.Events.Where(e => e.Kind == "analytics" && e.Event == evt).ToList();

    /// <summary>The trace as short lines: log texts, "report level_start 1", "report level_finish 1 win=True score=3".</summary>
    public List<string> Sequence() => Engine.Trace.Events.Select(e => e.Kind switch
    {
        "log" or "warning" => e.Text ?? "",
        "analytics" => $"report {e.Event} {e.Level}" + (e.Win is bool w ? $" win={w} score={e.Score}" : ""),
        _ => e.Kind,
    }).ToList();

    /// <summary>Fails unless <paramref name="expected"/> appear in this order (other lines may come between).</summary>
    public static void InOrder(IReadOnlyList<string> sequence, params string[] expected)
    {
        int i = 0;
        foreach (var s in sequence)
            if (i < expected.Length && s == expected[i]) i++;
        Assert.True(i == expected.Length,
            i < expected.Length ? $"\"{expected[i]}\" missing (in order) from:\n  {string.Join("\n  ", sequence)}" : "");
    }

    /// <summary>The stored settings as the next launch reads them (from the file).</summary>
    public SettingsStore StoredOnDisk() => new(Path.Combine(DataDir, "settings.json"));

    public int Haptics => Engine.Trace.Events.Count(e => e.Kind == "haptic");

    /// <summary>The level scene's finish line.</summary>
    public FinishLevel Finish => Engine.World.Objects.Select(o => o.GetComponent<FinishLevel>()).First(f => f != null && f.IsAlive)!;

    public FollowFormation Troop => SceneObject.FindWithTag("Player")!.GetComponent<FollowFormation>()!;

    void BuildShell()
    {
        var shell = new SceneObject("Canvas") { Tag = "Canvas" };
        if (Shell == null || !Shell.IsAlive) Shell = shell;
        shell.AddComponent<Canvas>();
        shell.AddComponent<LevelManager>();
        shell.AddComponent<DontDestroy>().tag = "Canvas";
        shell.AddComponent<Save>();
        var ui = shell.AddComponent<UIManager>();
        shell.AddComponent<ObjectPool>();
        shell.AddComponent<Utility>();
        shell.AddComponent<EventManager>();
        shell.AddComponent<Timer>();

        var loading = Child(shell, "Loading", active: false);
        ui.c_Loading = loading;
        ui.c_Slider = Child(loading, "Slider").AddComponent<Slider>();

        var start = Child(shell, "StartTutorial", active: false);
        ui.c_StartTutorial = start;
        var menu = start.AddComponent<StartLevelUI>();
        var tutorial = start.AddComponent<Tutorial>();
        var tap = Child(start, "TapToStart");
        var countDown = Child(start, "CountDown", active: false);
        menu.tapToStartMenu = tap;
        menu.countDownMenu = countDown;
        menu.countDownText = countDown.AddComponent<TextLabel>();
        var hand = Child(tap, "Hand");
        tutorial.c_Hand = hand.GetComponent<RectTransform>();
        hand.AddComponent<Image>();
        var play = Child(tap, "PlayButton");
        play.AddComponent<Button>();
        play.AddComponent<PlayButton>();

        var score = Child(shell, "Score");
        ui.c_ScoreImage = score.AddComponent<Image>();
        var scoreText = Child(score, "ScoreText");
        scoreText.AddComponent<TextLabel>();
        ui.c_ScoreText = scoreText.AddComponent<AnimatedText>();
        ui.c_ScoreGreen = Color.Green;
        ui.c_ScoreRed = Color.Red;
        var coin = Child(shell, "CoinIcon");
        coin.Tag = "CoinUI";
        coin.AddComponent<Image>();

        var win = Child(shell, "Win", active: false);
        ui.c_EndLevelWin = win;
        EndButton(win, "NextButton", isGameOver: false);
        ui.c_EndLevelScoreUI = Child(win, "ScoreLabel").AddComponent<TextLabel>();
        ui.c_EndLevelHighScoreUI = Child(win, "HighScoreLabel").AddComponent<TextLabel>();
        var lose = Child(shell, "Lose", active: false);
        ui.c_EndLevelLose = lose;
        EndButton(lose, "ReplayButton", isGameOver: true);
        var over = Child(shell, "GameOver", active: false);
        ui.c_GameOver = over;
        EndButton(over, "ReplayButton", isGameOver: true);

        ConfigureShell?.Invoke(shell);
    }

    static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.AddComponent<RectTransform>();
        if (!active) o.SetActive(false);
        return o;
    }

    static void EndButton(SceneObject panel, string name, bool isGameOver)
    {
        var b = Child(panel, name);
        b.AddComponent<Button>();
        b.AddComponent<PlayAgainButton>().isGameOver = isGameOver;
    }

    /// <summary>A level as the short levels ship: the stretch to the finish line, with a player and its troop.</summary>
    void BuildLevel(Scene scene)
    {
        GameContent.Place("""{ "template": "@templates/level/Stretch" }""");
        ConfigureLevel?.Invoke(scene);
    }

    /// <summary>Presses the pointer for a frame and lets go (a click on whatever is under <see cref="HeldInput.Position"/>).</summary>
    public void Click()
    {
        Input.Pointer = true;
        Step();
        Input.Pointer = false;
        Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { _dir.Delete(recursive: true); } catch (IOException) { }
    }
}
