using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Crowd;

/// <summary>
/// The crowd level's own rules: the people its data names are set on fire as the level starts, the
/// rainbow signs light up when play starts, and every new press of the pointer in play (not on a
/// button or the pause menu) makes the cloud flash its lightning face with a rumble.
/// </summary>
public sealed class CrowdLevel : Component
{
    /// <summary>The cloud that flashes on a press.</summary>
    public CloudEmotion? c_Cloud;
    /// <summary>People on fire from the level's start.</summary>
    public List<EmotionBubble> c_PeopleOnFire = new();
    /// <summary>Signs that cycle their colours once play starts.</summary>
    public List<RainbowObject> c_Rainbows = new();

    [NotCloned] bool m_Playing;
    [NotCloned] UIManager? m_UIManager;

    protected override void OnCreate()
    {
        foreach (var person in c_PeopleOnFire) person?.SetPersonOnFire();
    }

    protected override void OnUpdate()
    {
        if (UIManager.s_IsPaused) return;
        if (!m_Playing)
        {
            m_Playing = true;
            foreach (var sign in c_Rainbows) if (sign != null) sign.IsRainbow = true;
        }
        if (!Input.GetButtonDown(0) || UiInput.PressOwnedByUi) return;
        if (Find.OnShell(ref m_UIManager)?.PointerHeldByMenu == true) return;
        c_Cloud?.InitCloudEmotion(CloudFace.lightning);
        Sounds.Play(Sound.Lightning);
    }
}
