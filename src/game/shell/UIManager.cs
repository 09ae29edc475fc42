using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;
using Plantas.Platform.UI;
using Plantas.Troop;

namespace Plantas.Shell;

/// <summary>
/// The HUD and the keeper of a level's global state: the loading screen, the start pause lifted by
/// the first tap, the coin score, the win, loss and game-over panels and their analytics reports.
/// Lives on the shell object, so it survives scene loads.
/// </summary>
public sealed partial class UIManager : Component
{
    public SceneObject? c_EndLevelWin;
    public SceneObject? c_EndLevelLose;
    public SceneObject? c_GameOver;
    /// <summary>The start overlay shown while a level waits for its first tap.</summary>
    public SceneObject? c_StartTutorial;
    public SceneObject? c_Loading;
    public AnimatedText? c_ScoreText;
    public Image? c_ScoreImage;
    /// <summary>Colour of the score image at level start.</summary>
    public Color c_ScoreGreen = Color.Hex("#38C172");
    /// <summary>Colour the score image flashes for 0.33 s when coins are spent.</summary>
    public Color c_ScoreRed = Color.Hex("#E3342F");
    /// <summary>Win panel: the troop size the level was won with.</summary>
    public TextLabel? c_EndLevelScoreUI;
    /// <summary>Win panel: the best troop size so far.</summary>
    public TextLabel? c_EndLevelHighScoreUI;
    public Slider? c_Slider;

    internal Save? c_Save;
    internal EventManager? eventManager;
    internal Utility? c_Utility;
    internal FollowFormation? c_FollowFormation;
    internal TaskHandle? m_LoadingCo;
    internal TaskHandle? m_FlashCo;
    internal PauseMenu? m_PauseMenu;

    int m_Place;
    int m_Score;
    internal bool levelNotStarted;
    /// <summary>Set by <see cref="InitGameOver"/> until the next level start.</summary>
    internal bool m_IsGameOver;

    /// <summary>The level has ended through <see cref="EndLevel"/>.</summary>
    public static bool s_IsLevelOver;

    /// <summary>The level is paused (start overlay, game over).</summary>
    public static bool s_IsPaused;

    // Steering calls InitStartTutorial(false) every frame the pointer is held: its log line is not built each time.
    static readonly string[] s_TutorialLines =
    {
        "InitStartTutorial False, level over False",
        "InitStartTutorial False, level over True",
        "InitStartTutorial True, level over False",
        "InitStartTutorial True, level over True",
    };

    public int Place { get => m_Place; set => m_Place = value; }
    public int Score { get => m_Score; set => m_Score = value; }

    /// <summary>True while a scene loads behind the loading screen.</summary>
    public bool IsLoading => m_LoadingCo is { IsRunning: true };

    /// <summary>After each level scene has loaded: the HUD starts over, the start overlay shows and the level waits paused for the first tap.</summary>
    public void OnLoadLevel()
    {
        c_Save = GetComponent<Save>();
        eventManager = GetComponent<EventManager>();
        c_Utility = GetComponent<Utility>();
        c_FollowFormation = SceneObject.FindWithTag("Player")?.GetComponent<FollowFormation>();

        levelNotStarted = true;
        s_IsLevelOver = false;
        m_IsGameOver = false;

        c_GameOver?.SetActive(false);
        c_EndLevelWin?.SetActive(false);
        c_EndLevelLose?.SetActive(false);

        InitStartTutorial(true);

        StopTask(m_FlashCo);
        m_FlashCo = null;
        if (c_ScoreImage != null) c_ScoreImage.Color = c_ScoreGreen;

        m_Score = 0;
        UpdateScore(0);
    }

    /// <summary>
    /// Loads <paramref name="_SceneName"/> behind the loading screen, replacing the current scene (the
    /// shell object stays). While a load runs a second request is dropped: two quick clicks on an end
    /// panel's button would otherwise load twice.
    /// </summary>
    public void InitLoadingScreen(string _SceneName)
    {
        if (IsLoading)
        {
            Log.Warning("Already loading; ignored the load of " + _SceneName);
            return;
        }
        m_LoadingCo = StartTask(LoadingTask(_SceneName));
    }

    IEnumerator<Wait> LoadingTask(string _SceneName)
    {
        c_Loading?.SetActive(true);
        var load = Scenes.LoadAsync(_SceneName);
        while (!load.IsDone)
        {
            float value = LoadingBarValue(load.Progress);
            if (c_Slider != null) c_Slider.Value = value;
            Log.Line(value.ToString(CultureInfo.InvariantCulture));
            yield return Wait.NextFrame;
        }
        c_Loading?.SetActive(false);
        m_LoadingCo = null;
    }

    /// <summary>The loading bar for a load progress: a progress of 0.9 (loaded, waiting to switch) fills it.</summary>
    internal static float LoadingBarValue(float _Progress) => Math.Clamp(_Progress / 0.9f, 0, 1);

    /// <summary>
    /// True shows the start overlay and pauses, false hides it and unpauses. Has no effect once the
    /// level has ended, nor while the game-over panel shows (a held pointer would otherwise let the
    /// game run on behind it).
    /// </summary>
    public void InitStartTutorial(bool _Flag)
    {
        Log.Line(s_TutorialLines[(_Flag ? 2 : 0) + (s_IsLevelOver ? 1 : 0)]);
        if (s_IsLevelOver || m_IsGameOver) return;
        if (_Flag) ShowPanel(c_StartTutorial);
        else HidePanel(c_StartTutorial);
        s_IsPaused = _Flag;
    }

    /// <summary>Every frame, and from the play button: the first press or touch of a level lifts the start pause, once.</summary>
    public void UnpauseOnTap()
    {
        // A press on the pause menu or its button is the menu's: the level does not start behind it.
        if (PointerHeldByMenu) return;
        if (s_IsPaused && levelNotStarted && (Input.GetButtonDown(0) || Input.TouchCount > 0))
        {
            levelNotStarted = false;
            InitStartTutorial(false);
        }
    }

    protected override void OnUpdate() => UnpauseOnTap();

    /// <summary>The press under the pointer belongs to the pause menu (open, or its button): it is neither a tap nor a drag of the level.</summary>
    public bool PointerHeldByMenu
    {
        get
        {
            m_PauseMenu ??= GetComponent<PauseMenu>();
            return m_PauseMenu != null && m_PauseMenu.HoldsPointer();
        }
    }

    public void PauseGame(bool _Flag) => s_IsPaused = _Flag;

    /// <summary>Changes the coin score by <paramref name="_Count"/> (never below 0) and shows it; spending flashes the score image red.</summary>
    public void UpdateScore(int _Count)
    {
        m_Score += _Count;
        if (m_Score < 0) m_Score = 0;
        c_ScoreText?.ShowText(FormatScore(m_Score));
        if (_Count < 0 && c_ScoreImage != null && Object.ActiveInHierarchy)
        {
            StopTask(m_FlashCo);
            m_FlashCo = StartTask(FlashScore(c_ScoreRed, c_ScoreGreen));
        }
    }

    /// <summary>Groups of thousands with commas for every player ("1,234,567"); 0 shows "0".</summary>
    public static string FormatScore(int _Score)
    {
        var text = _Score.ToString("#,###,###", CultureInfo.InvariantCulture);
        return text.Length == 0 ? 0.ToString(CultureInfo.InvariantCulture) : text;
    }

    IEnumerator<Wait> FlashScore(Color _Start, Color _End)
    {
        c_ScoreImage!.Color = _Start;
        yield return Wait.Seconds(0.33f);
        c_ScoreImage.Color = _End;
        m_FlashCo = null;
    }

    /// <summary>Sets the score without updating the display.</summary>
    public void ResetScore(int _Score) => m_Score = _Score;

    /// <summary>
    /// Ends the level: a win shows the win panel with the troop size and the best one so far and
    /// reports the finish with the troop size as score; a loss shows the loss panel. Only the first
    /// end of a level counts: every Planta crossing the finish line after the player would otherwise
    /// report the win again.
    /// </summary>
    public void EndLevel(bool _IsWin)
    {
        if (s_IsLevelOver || m_IsGameOver) return;
        s_IsLevelOver = true;
        Sounds.Play(_IsWin ? Sound.Win : Sound.GameOver);
        if (_IsWin)
        {
            ShowPanel(c_EndLevelWin);
            HidePanel(c_EndLevelLose);
            int troop = TroopSize();
            var save = SaveRef();
            Analytics.LevelFinish(true, troop, LevelText(save));
            Log.Line("Finish Game: True: " + m_Score.ToString(CultureInfo.InvariantCulture));
            if (save != null)
            {
                save.SaveHighScore(troop);
                if (c_EndLevelHighScoreUI != null) c_EndLevelHighScoreUI.Text = FormatScore(save.GetHighScore());
            }
            if (c_EndLevelScoreUI != null) c_EndLevelScoreUI.Text = FormatScore(troop);
        }
        else
        {
            ShowPanel(c_EndLevelLose);
            Log.Line("Finish Game: False: " + m_Score.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The enemy reached the player with an empty troop: report the loss, pause and show the
    /// game-over panel. Nothing with invincibility on; once per level (repeated contacts neither
    /// report again nor lift the pause).
    /// </summary>
    public void InitGameOver()
    {
        c_Utility ??= GetComponent<Utility>();
        if (c_Utility != null && c_Utility.c_Debug_Invincible) return;
        if (m_IsGameOver) return;
        Log.Line("InitGameOver()");
        Sounds.Play(Sound.GameOver);
        Analytics.LevelFinish(false, TroopSize(), LevelText(SaveRef()));
        s_IsPaused = true;
        m_IsGameOver = true;
        ShowPanel(c_GameOver);
    }

    /// <summary>Shows the win panel and hides the loss panel.</summary>
    public void SwitchToWin()
    {
        ShowPanel(c_EndLevelWin);
        HidePanel(c_EndLevelLose);
    }

    int TroopSize()
    {
        if (c_FollowFormation == null || !c_FollowFormation.IsAlive)
            c_FollowFormation = SceneObject.FindWithTag("Player")?.GetComponent<FollowFormation>();
        return c_FollowFormation?.GetFollowCount() ?? 0;
    }

    Save? SaveRef() => c_Save ??= GetComponent<Save>();

    static string LevelText(Save? _Save) => (_Save?.PlayingLevel ?? 0).ToString(CultureInfo.InvariantCulture);
}
