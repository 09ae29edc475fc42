using System.Collections.Immutable;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Services;

namespace Plantas.Shell;

// The start pause: the start overlay and the first tap that lifts it.
public sealed partial class UIManager
{
    // Steering calls InitStartTutorial(false) every frame the pointer is held: its log line is not built each time.
    static readonly ImmutableArray<string> s_TutorialLines =
    [
        "InitStartTutorial False, level over False",
        "InitStartTutorial False, level over True",
        "InitStartTutorial True, level over False",
        "InitStartTutorial True, level over True",
    ];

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
        if (!s_IsPaused || !levelNotStarted || !(Input.GetButtonDown(0) || Input.TouchCount > 0)) return;
        // A press on the pause menu or its button is the menu's: the level does not start behind it.
        // Asked last, as it hit-tests the HUD.
        if (PointerHeldByMenu) return;
        levelNotStarted = false;
        InitStartTutorial(false);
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

    [Uncalled]
    public void PauseGame(bool _Flag) => s_IsPaused = _Flag;
}
