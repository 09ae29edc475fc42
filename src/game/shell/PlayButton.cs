using Plantas.Platform.Core;
using Plantas.Platform.Services;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>The play button of the start overlay: lifts the start pause like the first tap does.</summary>
public sealed class PlayButton : Component
{
    internal Button? thisButton;
    internal UIManager? canvas;

    /// <summary>
    /// Registers the click handler when the button is created (or first shown), so a click in the
    /// very frame the overlay appears is not lost.
    /// </summary>
    protected override void OnCreate()
    {
        thisButton = GetComponent<Button>();
        thisButton?.OnClick.AddListener(TaskOnClick);
        Find.OnShell(ref canvas);
    }

    /// <summary>Lifts the start pause if the level still waits for its first tap and the pointer went down this frame or a touch is present.</summary>
    public void TaskOnClick()
    {
        Log.Line("button clicked");
        Find.OnShell(ref canvas)?.UnpauseOnTap();
    }
}
