using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// A small notice on the HUD when the progress cannot be saved (a read-only or full data folder, a
/// second copy of the game on it, a progress file that cannot be read): "Progress can't be saved: …",
/// once per run, for <see cref="c_Seconds"/> seconds of real time. Play goes on from memory; the
/// store itself keeps trying where trying can help.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>The notice's panel, switched off until it is shown.</summary>
    public SceneObject? c_Panel;
    public TextLabel? c_Text;
    public float c_Seconds = 8;

    bool m_Shown;
    float m_HideAt = float.MaxValue;

    /// <summary>A store that failed before the HUD existed (at boot) is told here; a later failure through the event.</summary>
    protected override void OnEnable()
    {
        Settings.CannotSave += Show;
        if (Settings.Problem is { } problem) Show(problem);
    }

    protected override void OnDisable() => Settings.CannotSave -= Show;

    /// <summary>Shows the notice, the first time only.</summary>
    public void Show(string _Problem)
    {
        if (m_Shown) return;
        m_Shown = true;
        if (c_Text != null) c_Text.Text = "Progress can't be saved:\n" + _Problem;
        c_Panel?.SetActive(true);
        m_HideAt = Time.UnscaledTime + c_Seconds;
    }

    protected override void OnUpdate()
    {
        if (Time.UnscaledTime < m_HideAt) return;
        m_HideAt = float.MaxValue;
        c_Panel?.SetActive(false);
    }
}
