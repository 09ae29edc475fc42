using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The HUD and the keeper of a level's global state: the loading screen, the start pause lifted by
/// the first tap, the coin score, the win, loss and game-over panels and their analytics reports.
/// Lives on the shell object, so it survives scene loads. One file per concern: this one holds the
/// state and the level start; UIManager.Loading, .Start, .Score, .EndPanels and .Panels the rest.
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
    /// <summary>Win panel: the rows of the troop and the best troop, hidden when the level shows a result of its own.</summary>
    public SceneObject[] c_EndLevelTroopRows = [];
    /// <summary>Win panel: the row of a level's own result (<see cref="ILevelResult"/>), shown in place of the troop rows.</summary>
    public SceneObject? c_EndLevelResult;
    public TextLabel? c_EndLevelResultCaption;
    public TextLabel? c_EndLevelResultUI;
    public Slider? c_Slider;

    internal Save? c_Save;
    internal EventManager? eventManager;
    internal Utility? c_Utility;
    /// <summary>The player's troop, on the object tagged "Player".</summary>
    internal ITroopSize? c_FollowFormation;
    /// <summary>The level's own result, on the object tagged "Player"; none on farm levels.</summary>
    internal ILevelResult? c_LevelResult;
    internal TaskHandle? m_LoadingCo;
    // The red flash of a spend: one timed call, made once, restarted by each spend.
    [NotCloned] internal DelayedCall? m_Flash;
    internal PauseMenu? m_PauseMenu;

    int m_Place;
    int m_Score;
    internal bool levelNotStarted;
    /// <summary>Set by <see cref="InitGameOver"/> until the next level start.</summary>
    internal bool m_IsGameOver;

    static readonly EngineStatic<bool> s_IsLevelOverValue = new("UIManager.s_IsLevelOver");
    static readonly EngineStatic<bool> s_IsPausedValue = new("UIManager.s_IsPaused");

    /// <summary>The level has ended through <see cref="EndLevel"/>. The running engine's.</summary>
    public static bool s_IsLevelOver { get => s_IsLevelOverValue.Value; set => s_IsLevelOverValue.Value = value; }

    /// <summary>The level is paused (start overlay, game over). The running engine's.</summary>
    public static bool s_IsPaused { get => s_IsPausedValue.Value; set => s_IsPausedValue.Value = value; }

    public int Place { get => m_Place; set => m_Place = value; }
    public int Score { get => m_Score; set => m_Score = value; }

    /// <summary>After each level scene has loaded: the HUD starts over, the start overlay shows and the level waits paused for the first tap.</summary>
    public void OnLoadLevel()
    {
        c_Save = GetComponent<Save>();
        eventManager = GetComponent<EventManager>();
        c_Utility = GetComponent<Utility>();
        c_FollowFormation = null;
        Find.OnPlayer(ref c_FollowFormation);

        levelNotStarted = true;
        s_IsLevelOver = false;
        m_IsGameOver = false;

        c_GameOver?.SetActive(false);
        c_EndLevelWin?.SetActive(false);
        c_EndLevelLose?.SetActive(false);

        InitStartTutorial(true);

        m_Flash?.Stop();
        if (c_ScoreImage != null) c_ScoreImage.Color = c_ScoreGreen;

        m_Score = 0;
        UpdateScore(0);
    }
}
