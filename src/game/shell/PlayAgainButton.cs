using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The button of an end panel: on the win panel it goes to the next level, on the loss and game-over
/// panels (<see cref="isGameOver"/>) it replays the current one.
/// </summary>
public sealed class PlayAgainButton : Component
{
    internal Button? thisButton;
    internal UIManager? c_UIManager;
    internal Save? save;

    /// <summary>True: replay the current level (loss and game-over panels); false: next level (win panel).</summary>
    public bool isGameOver;

    /// <summary>Registers the click handler when the button is created (or first shown), so no click is lost.</summary>
    protected override void OnCreate()
    {
        thisButton = GetComponent<Button>();
        Log.Line("Get button " + Name);
        thisButton?.OnClick.AddListener(TaskOnClick);
        FindShell();
    }

    void FindShell()
    {
        Find.OnShell(ref c_UIManager);
        Find.OnShell(ref save);
    }

    /// <summary>
    /// Replays the level (the same scene again; the stored level stays and no level start is
    /// reported) or goes to the next one. A click while a level is loading is ignored, so a double
    /// click cannot skip a level.
    /// </summary>
    public void TaskOnClick()
    {
        Log.Line("button clicked");
        FindShell();
        if (c_UIManager == null || c_UIManager.IsLoading) return;
        var score = c_UIManager.Score.ToString(CultureInfo.InvariantCulture);
        if (isGameOver)
        {
            Log.Line("Game Finished Event: Fail Level: " + score);
            c_UIManager.InitLoadingScreen(Scenes.ActiveScene.Name);
        }
        else
        {
            Log.Line("Game Finished Event: Next Level: " + score);
            save?.InitNextLevel(c_UIManager.Place);
        }
    }
}
