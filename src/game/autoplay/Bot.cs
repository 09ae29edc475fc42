using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Scenes;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Autoplay;

/// <summary>
/// Plays the game through its input alone: an input source the engine polls at the start of every
/// frame, like a window's devices. For each level scene that loads it taps the start overlay, hands
/// the frame to the play of the level's type until the win, loss or game-over panel shows, notes
/// the outcome, and presses the win panel's next button to go on through the real progression
/// (or asks the engine to stop when it has played <see cref="Levels"/> levels, or a level was lost).
/// It reads the scene graph to plan and never calls a game operation.
/// </summary>
public sealed class Bot : IInputSource
{
    /// <summary>Game seconds after which a level counts as lost: far beyond what any level asks.</summary>
    public const double c_LevelTimeLimit = 360;

    /// <summary>Frames of the end panel's ease-in before the bot presses its button.</summary>
    const int c_PanelFrames = 90;

    /// <summary>Frames the bot waits for a level to load or to start before it gives up the run (a scene refused, a start overlay that never lifts).</summary>
    const int c_StuckFrames = 1800;

    readonly Engine m_Engine;
    readonly Controls m_Controls = new();
    readonly List<LevelOutcome> m_Outcomes = new();

    Phase m_Phase = Phase.Waiting;
    LevelPlay? m_Play;
    Scene? m_Scene;
    string m_Type = LevelTypes.Farm;
    int m_PhaseFrames;
    double m_StartTime;
    UIManager? c_UIManager;

    enum Phase { Waiting, Starting, Playing, Ended, Pressing, Done }

    /// <param name="_Levels">Levels to play through the progression before stopping.</param>
    public Bot(Engine _Engine, int _Levels)
    {
        m_Engine = _Engine;
        Levels = _Levels;
        _Engine.Scenes.SceneLoaded += (scene, _) => LevelLoaded(scene);
    }

    public int Levels { get; }

    /// <summary>
    /// Called with null when a level scene loads (before the bot plays it) and with each level's
    /// outcome as it ends: where the outcomes are collected, and a moment to measure memory.
    /// </summary>
    public Action<LevelOutcome?>? Progress { get; set; }

    void LevelLoaded(Scene _Scene)
    {
        if (_Scene.BuildIndex <= 0 || m_Phase == Phase.Done) return;
        m_Scene = _Scene;
        m_Type = LevelTypes.Of(_Scene.Name);
        m_Play = null;
        c_UIManager = null;
        m_Phase = Phase.Starting;
        m_PhaseFrames = 0;
        m_Controls.Release();
        Progress?.Invoke(null);
    }

    public void Poll(InputState _State)
    {
        m_PhaseFrames++;
        if (m_PhaseFrames > c_StuckFrames && m_Phase is Phase.Waiting or Phase.Starting or Phase.Pressing) GiveUp();
        switch (m_Phase)
        {
            case Phase.Starting: Start(); break;
            case Phase.Playing: PlayFrame(); break;
            case Phase.Ended: AfterEnd(); break;
            case Phase.Pressing: PressNext(); break;
            default: m_Controls.Release(); break;
        }
        m_Controls.WriteTo(_State);
    }

    void GiveUp()
    {
        m_Engine.Log.Error(m_Phase switch
        {
            Phase.Waiting => "autoplay: no level loaded",
            Phase.Starting => $"autoplay: {m_Scene?.Name} did not start on a tap",
            _ => $"autoplay: the next level after {m_Scene?.Name} did not load",
        });
        m_Phase = Phase.Done;
        m_Controls.Release();
        m_Engine.Quit();
    }

    // A tap that lifts the start overlay: pressed for a frame, then let go. Tapped again if the
    // overlay did not take it (it may still be easing in).
    void Start()
    {
        var ui = Find.OnShell(ref c_UIManager);
        int beat = m_PhaseFrames % 30;
        if (m_PhaseFrames > 10 && ui != null && !UIManager.s_IsPaused && !m_Controls.PointerDown)
        {
            m_Phase = Phase.Playing;
            m_StartTime = Time.GameTime;
            m_Play = MakePlay();
            return;
        }
        m_Controls.Joystick = Vector2.Zero;
        m_Controls.Pointer = HudPress.FreeSpot(m_Engine);
        m_Controls.PointerDown = m_PhaseFrames > 8 && beat == 10;
    }

    LevelPlay MakePlay() => m_Type switch
    {
        "shooter" => new ShooterPlay(m_Engine),
        "runner" => new RunnerPlay(m_Engine),
        "crowd" => new CrowdPlay(m_Engine),
        _ => new FarmPlay(m_Engine),
    };

    void PlayFrame()
    {
        var ui = Find.OnShell(ref c_UIManager);
        double seconds = Time.GameTime - m_StartTime;
        bool won = Shows(ui?.c_EndLevelWin);
        bool lost = Shows(ui?.c_EndLevelLose) || Shows(ui?.c_GameOver);
        if (won || lost || seconds > c_LevelTimeLimit)
        {
            var note = m_Play?.Note ?? "";
            if (!won && !lost) note = (note.Length > 0 ? note + "; " : "") + "out of time";
            Record(won, seconds, note);
            return;
        }
        m_Play!.Play(m_Controls, Time.GameTime);
    }

    static bool Shows(SceneObject? _Panel) => _Panel != null && _Panel.ActiveInHierarchy;

    void Record(bool _Won, double _Seconds, string _Note)
    {
        var save = c_UIManager?.GetComponent<Save>();
        var outcome = new LevelOutcome(save?.PlayingLevel ?? 0, m_Scene?.Name ?? "?", m_Type, _Won, _Seconds, Measure(), c_UIManager?.Score ?? 0, _Note);
        m_Outcomes.Add(outcome);
        m_Controls.Release();
        m_Phase = Phase.Ended;
        m_PhaseFrames = 0;
        Progress?.Invoke(outcome);
    }

    /// <summary>The level's own result when its player has one (pearls, status, followers), else the troop.</summary>
    static string Measure()
    {
        var player = SceneObject.FindWithTag(Tags.Player);
        if (player?.GetComponent<ILevelResult>() is { } result) return result.ResultCaption + " " + result.ResultText;
        var troop = player?.GetComponent<FollowFormation>();
        return "Troop " + (troop?.GetFollowCount() ?? 0);
    }

    void AfterEnd()
    {
        m_Controls.Release();
        if (m_PhaseFrames < c_PanelFrames) return;
        bool lost = !m_Outcomes[^1].Won;
        if (lost || m_Outcomes.Count >= Levels)
        {
            m_Phase = Phase.Done;
            m_Engine.Quit();
            return;
        }
        m_Phase = Phase.Pressing;
        m_PhaseFrames = 0;
    }

    // The win panel's button: pressed and let go over it, as a tap; pressed again if no level
    // load followed (the panel may have been easing in).
    void PressNext()
    {
        var at = HudPress.ButtonCentre(c_UIManager?.c_EndLevelWin);
        if (at == null)
        {
            m_Controls.Release();
            return;
        }
        m_Controls.Pointer = at.Value;
        m_Controls.PointerDown = m_PhaseFrames % 30 == 1;
    }
}
