using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.UI;

namespace Plantas.Autoplay;

/// <summary>Where on the screen the bot's finger lands to press a HUD button, or to tap where no button is.</summary>
static class HudPress
{
    /// <summary>The middle of the first active button at or under <paramref name="_Root"/>, or null when none shows.</summary>
    public static Vector2? ButtonCentre(SceneObject? _Root)
    {
        if (_Root == null || !_Root.ActiveInHierarchy) return null;
        var button = _Root.GetComponentInChildren<Button>();
        if (button == null || !button.IsActiveAndEnabled) return null;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return null;
        return rect.ScreenTopLeft + rect.ScreenSize * 0.5f;
    }

    /// <summary>A point in the lower middle of the screen that no button or raycast image covers, for a tap that starts a level.</summary>
    public static Vector2 FreeSpot(Engine _Engine)
    {
        var ui = _Engine.GetModule<UiSystem>();
        float w = _Engine.ScreenWidth, h = _Engine.ScreenHeight;
        foreach (var y in new[] { 0.78f, 0.6f, 0.45f, 0.9f })
        {
            var p = new Vector2(w * 0.5f, h * y);
            if (ui?.HitTest(p) == null) return p;
        }
        return new Vector2(w * 0.5f, h * 0.78f);
    }
}
