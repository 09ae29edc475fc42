/*
 * Keeps the counter's text and colour in step with the follower list and holds it over the troop's
 * middle. UpdateCounter runs after the list changes and can only show the counter.
 * UpdateCounterPosition runs every frame, moves it, and hides it once the list is empty.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Tasks;
using Plantas.Shell;

namespace Plantas.Troop;

// The counter over the troop: its size, or "max" when full.
public sealed partial class FollowFormation
{
    void SetCounterActive(bool _Flag) => c_CountBackground?.Object.Parent?.SetActive(_Flag);

    /// <summary>Shows the troop size, or "max" on the full colour. Never hides the counter.</summary>
    public void UpdateCounter()
    {
        int count = GetFollowCount();
        if (count > 0) SetCounterActive(true);
        if (FollowSlotsAvailable())
        {
            if (c_CountBackground != null) c_CountBackground.Color = c_NormalColor;
            if (c_TMProCountUI != null) c_TMProCountUI.Text = CountText.Of(count);
        }
        else
        {
            if (c_CountBackground != null) c_CountBackground.Color = c_FullColor;
            c_CountUI?.ShowText("max");
        }
    }

    void UpdateCounterPosition()
    {
        if (c_CounterTransform == null) return;
        int count = GetFollowCount();
        // A count above zero is also what keeps GetCentroid from dividing by zero.
        if (c_CounterTransform.Object.ActiveSelf && count > 0)
        {
            var c = GetCentroid();
            // A centroid within 0.00001 units of the world origin is skipped, so the counter keeps
            // its last place.
            if (c.LengthSquared() >= 1e-10f)
                c_CounterTransform.Position = new Vector3(c.X, c_CounterTransform.Position.Y, c.Z);
        }
        else if (count == 0)
        {
            c_CounterTransform.Object.SetActive(false);
        }
    }

    [Uncalled]
    IEnumerator<Wait> CoolDown()
    {
        m_TextUICoolDown = true;
        yield return Wait.Seconds(0.1f);
        m_TextUICoolDown = false;
    }
}
