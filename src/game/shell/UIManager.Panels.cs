using Plantas.Platform.Core;

namespace Plantas.Shell;

// Panels and overlays come and go with their animations: a panel with a TweenUI on it plays its
// way out before it hides (its parts play their own way in when it shows).
public sealed partial class UIManager
{
    /// <summary>Shows a panel; one still on its way out comes back in, its hiding called off.</summary>
    static void ShowPanel(SceneObject? _Panel)
    {
        if (_Panel == null) return;
        if (_Panel.ActiveSelf)
        {
            if (_Panel.GetComponent<TweenUI>() is not { IsGoingOut: true }) return;
            // Deactivating drops the pending hide; the panel then plays its way in afresh.
            _Panel.SetActive(false);
        }
        _Panel.SetActive(true);
    }

    /// <summary>Hides a panel: at once, or after its way out when it has a TweenUI and is on screen.</summary>
    static void HidePanel(SceneObject? _Panel)
    {
        if (_Panel == null || !_Panel.ActiveSelf) return;
        var tween = _Panel.GetComponent<TweenUI>();
        if (tween == null || !_Panel.ActiveInHierarchy) _Panel.SetActive(false);
        else if (!tween.IsGoingOut) tween.ReverseAnimation();
    }
}
