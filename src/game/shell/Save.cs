using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.Services;

namespace Plantas.Shell;

/// <summary>
/// The player's progress: the stored level number, the scene it plays, the start of each level and
/// the advance to the next, and a high score. Lives on the shell object beside its partners.
/// </summary>
public sealed class Save : Component
{
    internal Utility? c_Utility;
    internal UIManager? c_UIManager;

    [Fixed] public string levelKey = "levelKey";
    /// <summary>Reserved for a player name; nothing stores it.</summary>
    [Fixed] public string nameKey = "nameKey";
    /// <summary>Reserved for coins; the coin balance lives in the HUD score and is not stored.</summary>
    [Fixed] public string coinKey = "coinKey";
    /// <summary>Reserved for a score; nothing stores it.</summary>
    [Fixed] public string scoreKey = "scoreKey";
    [Fixed] public string c_HighScoreKey = "highScoreKey";

    internal int m_HighScore;
    string? playerName;
    int levelNum;

    /// <summary>Number of level scenes, "Scene1" to "Scene11", played in a cycle.</summary>
    [Fixed] public int numLevels = 11;

    int coins;

    /// <summary>An earlier level played from the level select; 0 while the level reached is played.</summary>
    int m_ReplayLevel;

    [Uncalled]
    public int Coins { get => coins; set => coins = value; }
    public int LevelNum { get => levelNum; set => levelNum = value; }
    [Uncalled]
    public string? PlayerName { get => playerName; set => playerName = value; }

    /// <summary>The level on screen: an earlier one chosen in the level select, else the level reached (<see cref="LevelNum"/>).</summary>
    public int PlayingLevel => m_ReplayLevel > 0 ? m_ReplayLevel : levelNum;

    /// <summary>Before the first frame. The boot scene's loaded notification comes earlier, so the
    /// operations it reaches look the partners up themselves.</summary>
    protected override void OnStart()
    {
        c_Utility ??= GetComponent<Utility>();
        c_UIManager ??= GetComponent<UIManager>();
    }

    /// <summary>Boot: reads (or creates) the stored level and starts it.</summary>
    public void OnStartLoadLevel()
    {
        LoadLevelData();
        LoadLevel();
    }

    /// <summary>
    /// Reads the level number from the settings store; a first launch stores 1. A stored number
    /// below 1 (a damaged or hand-edited store) is treated as level 1 and written back, so the boot
    /// scene is never loaded as a level.
    /// </summary>
    public void LoadLevelData()
    {
        if (Settings.HasKey(levelKey))
        {
            levelNum = Settings.GetInt(levelKey);
            Log.Line("Save: Load Level Data " + levelNum.ToString(CultureInfo.InvariantCulture));
            if (levelNum < 1)
            {
                levelNum = 1;
                Settings.SetInt(levelKey, levelNum);
                Settings.Flush();
            }
        }
        else
        {
            Log.Line("load level 1");
            levelNum = 1;
            Settings.SetInt(levelKey, 1);
            Settings.Flush();
        }
        c_Utility ??= GetComponent<Utility>();
    }

    /// <summary>Reports the level start and has the loading screen load the level's scene.</summary>
    internal void LoadLevel()
    {
        c_UIManager ??= GetComponent<UIManager>();
        int playing = PlayingLevel;
        var level = playing.ToString(CultureInfo.InvariantCulture);
        Analytics.LevelStart(level);
        Log.Line("Load level " + level);
        c_UIManager?.InitLoadingScreen(SceneName(playing, numLevels));
    }

    /// <summary>The scene the next-level button loads: the level after this one, or the level reached after an earlier one from the level select.</summary>
    public string NextSceneName()
    {
        int next = m_ReplayLevel > 0 || levelNum == int.MaxValue ? levelNum : levelNum + 1;
        return SceneName(next, numLevels);
    }

    /// <summary>
    /// Level select: plays level <paramref name="_Level"/>. A level below the one reached is played
    /// without touching the stored progress; the level reached (or a number beyond it, which is not
    /// offered) plays the level reached. Nothing happens while a level loads.
    /// </summary>
    public void PlayLevel(int _Level)
    {
        c_UIManager ??= GetComponent<UIManager>();
        if (c_UIManager?.IsLoading == true) return;
        m_ReplayLevel = _Level >= 1 && _Level < levelNum ? _Level : 0;
        LoadLevel();
    }

    /// <summary>
    /// The scene of a level number: levels 1 to <paramref name="_NumLevels"/> play their own scene,
    /// later ones wrap around ((level − 1) mod N) + 1; a number below 1 plays "Scene1".
    /// </summary>
    public static string SceneName(int _Level, int _NumLevels)
    {
        int number;
        if (_Level < 1) number = 1;
        else if (_Level <= _NumLevels) number = _Level;
        else
        {
            int r = _Level % _NumLevels;
            number = r != 0 ? r : _NumLevels;
        }
        return "Scene" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Next-level button: stores the level number plus one (at most <see cref="int.MaxValue"/>) and loads
    /// its scene. After an earlier level from the level select, goes back to the level reached instead,
    /// storing nothing.
    /// <paramref name="place"/> is not used.
    /// </summary>
    public void InitNextLevel(float place)
    {
        if (m_ReplayLevel > 0)
        {
            m_ReplayLevel = 0;
            LoadLevel();
            return;
        }
        // The last level a 32-bit number holds is played again rather than wrapping to a negative
        // number, which the next start would read as damage and reset to level 1.
        if (levelNum < int.MaxValue) levelNum++;
        Settings.SetInt(levelKey, levelNum);
        Settings.Flush();
        LoadLevel();
    }

    /// <summary>Sets and stores the level number without loading anything.</summary>
    public void SetLevel(int setLevelTo)
    {
        levelNum = setLevelTo;
        Settings.SetInt(levelKey, levelNum);
        Settings.Flush();
    }

    /// <summary>Keeps the higher of the stored high score and <paramref name="_score"/>; a tie keeps the stored one.</summary>
    public void SaveHighScore(int _score)
    {
        if (Settings.HasKey(c_HighScoreKey))
        {
            m_HighScore = Settings.GetInt(c_HighScoreKey);
            if (m_HighScore >= _score) return;
            m_HighScore = _score;
            // Reaches disk with the next flush of the store.
            Settings.SetInt(c_HighScoreKey, _score);
        }
        else
        {
            m_HighScore = _score;
            Settings.SetInt(c_HighScoreKey, _score);
            Settings.Flush();
        }
    }

    /// <summary>The stored high score, 0 when none.</summary>
    public int GetHighScore() => Settings.GetInt(c_HighScoreKey, 0);

    [Uncalled]
    public void SaveFile() => Settings.Flush();
}
