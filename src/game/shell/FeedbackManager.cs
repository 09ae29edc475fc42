using Plantas.Platform.Core;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;

namespace Plantas.Shell;

/// <summary>
/// Praise popups ("Great!", "Perfect!"…): on request shows one of <see cref="c_Feedbacks"/> at
/// random for a second, at most once per cool-down; requests during the cool-down show nothing.
/// Sits on the object that earns the praise (the farmer); <see cref="FeedbackTrigger"/> volumes ask it.
/// </summary>
public sealed class FeedbackManager : Component
{
    public TweenUI[] c_Feedbacks = [];

    /// <summary>Seconds a popup stays active (its own out-animation may end it sooner).</summary>
    [Fixed] public float c_FeedbackLength = 1;

    [NotCloned] internal bool m_FeedbackPlayed;

    /// <summary>Seconds from a shown popup until the next may show.</summary>
    [Fixed] public float c_CoolTimer = 3;

    // Both timed parts are made once and started again for each popup, so praise allocates nothing.
    [NotCloned] DelayedCall? m_CoolDown;
    [NotCloned] DelayedCall? m_Hide;
    [NotCloned] TweenUI? m_Showing;

    /// <summary>Shows a popup unless one was shown within the cool-down.</summary>
    public void TriggerFeedback()
    {
        if (m_FeedbackPlayed) return;
        m_FeedbackPlayed = true;
        (m_CoolDown ??= new DelayedCall(this, CoolDownOver)).Restart(c_CoolTimer);
        ShowPopup();
    }

    // Deactivation stops both tasks: without this the flag would stay set, so the farmer would
    // never be praised again, and the popup showing would stay up for good.
    protected override void OnDisable()
    {
        m_FeedbackPlayed = false;
        if (m_Showing != null && m_Showing.IsAlive) m_Showing.Object.SetActive(false);
        m_Showing = null;
    }

    void CoolDownOver() => m_FeedbackPlayed = false;

    void ShowPopup()
    {
        if (c_Feedbacks.Length == 0) return;
        var popup = c_Feedbacks[Rng.Range(0, c_Feedbacks.Length)];
        if (popup == null || !popup.IsAlive) return;
        m_Showing = popup;
        popup.Object.SetActive(true);
        (m_Hide ??= new DelayedCall(this, HidePopup)).Restart(c_FeedbackLength);
    }

    void HidePopup()
    {
        m_Showing?.Object.SetActive(false);
        m_Showing = null;
    }
}
