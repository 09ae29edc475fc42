using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.Services;

namespace Plantas.Shell;

// The end of a level: the win, loss and game-over panels and the finish report.
public sealed partial class UIManager
{
    /// <summary>
    /// Ends the level: a win shows the win panel with the troop size and the best one so far (or the
    /// level's own result, such as the status a runner reached) and reports the finish with the
    /// troop size as score; a loss shows the loss panel. Only the first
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
            ShowLevelResult();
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
    [Uncalled]
    public void SwitchToWin()
    {
        ShowPanel(c_EndLevelWin);
        HidePanel(c_EndLevelLose);
    }

    /// <summary>The win panel shows the level's own result in place of the troop rows, or the troop rows when it has none.</summary>
    void ShowLevelResult()
    {
        var result = Find.OnPlayer(ref c_LevelResult);
        bool own = result != null;
        foreach (var row in c_EndLevelTroopRows) row?.SetActive(!own);
        c_EndLevelResult?.SetActive(own);
        if (result == null) return;
        if (c_EndLevelResultCaption != null) c_EndLevelResultCaption.Text = result.ResultCaption;
        if (c_EndLevelResultUI != null) c_EndLevelResultUI.Text = result.ResultText;
    }

    int TroopSize() => Find.OnPlayer(ref c_FollowFormation)?.GetFollowCount() ?? 0;

    Save? SaveRef() => c_Save ??= GetComponent<Save>();

    static string LevelText(Save? _Save) => (_Save?.PlayingLevel ?? 0).ToString(CultureInfo.InvariantCulture);
}
