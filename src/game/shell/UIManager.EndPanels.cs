using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.Services;

namespace Plantas.Shell;

// The end of a level: the win, loss and game-over panels and the finish report.
public sealed partial class UIManager
{
    /// <summary>
    /// Ends the level: a win shows the win panel with the troop size and the best one so far (or the
    /// level's own score, <see cref="SetLevelScore"/>) and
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
            ShowLevelScoreLine();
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
            if (c_EndLevelScoreUI != null) c_EndLevelScoreUI.Text = FormatScore(m_LevelScore?.LevelScore ?? troop);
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
    [Uncalled(Until = "enemy troops")]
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
    [Uncalled]
    public void SwitchToWin()
    {
        ShowPanel(c_EndLevelWin);
        HidePanel(c_EndLevelLose);
    }

    /// <summary>
    /// Lets a level show its own score on the win panel instead of the troop (until the next level
    /// start); the best-troop line hides while it does.
    /// </summary>
    public void SetLevelScore(ILevelScore? _Score) => m_LevelScore = _Score;

    void ShowLevelScoreLine()
    {
        if (c_EndLevelScoreCaption != null)
        {
            m_TroopCaption ??= c_EndLevelScoreCaption.Text;
            c_EndLevelScoreCaption.Text = m_LevelScore?.ScoreCaption ?? m_TroopCaption;
        }
        c_EndLevelHighScoreUI?.Object.Parent?.SetActive(m_LevelScore == null);
    }

    int TroopSize() => Find.OnPlayer(ref c_FollowFormation)?.GetFollowCount() ?? 0;

    Save? SaveRef() => c_Save ??= GetComponent<Save>();

    static string LevelText(Save? _Save) => (_Save?.PlayingLevel ?? 0).ToString(CultureInfo.InvariantCulture);
}
