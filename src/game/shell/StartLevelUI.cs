using Plantas.Platform.Core;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The start menu: a tap-to-start panel and a countdown panel. Its operations are meant for UI
/// events and animation events in the level data; no component calls them.
/// </summary>
public sealed class StartLevelUI : Component
{
    public SceneObject? tapToStartMenu;
    public SceneObject? countDownMenu;
    public TextLabel? countDownText;
    /// <summary>Player-name label; nothing writes it.</summary>
    public TextLabel? nameField;

    [Uncalled]
    public void InitTapToStartMenu()
    {
        tapToStartMenu?.SetActive(true);
        countDownMenu?.SetActive(false);
    }

    [Uncalled]
    public void InitCountDownMenu()
    {
        tapToStartMenu?.SetActive(false);
        countDownMenu?.SetActive(true);
    }

    [Uncalled]
    public void SetCountDownText(string _Text)
    {
        if (countDownText != null) countDownText.Text = _Text;
    }

    [Uncalled]
    public void InitStartGame()
    {
        tapToStartMenu?.SetActive(false);
        countDownMenu?.SetActive(false);
    }

    /// <summary>Does nothing: the game keeps no player name.</summary>
    [Uncalled]
    public void SetNameText(string _Name) { }
}
