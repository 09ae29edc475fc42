using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Tasks;

namespace Plantas.Shooter;

/// <summary>
/// Clears spilled pearls: a 2D trigger volume that switches off the pearls touching it, one at a
/// time with a short pause between, but only while the cup is full (the upper and middle overflow
/// zones both hold enough pearls).
/// </summary>
public sealed class DeleteBoba : Component, ITriggerStay2D
{
    public Overflow? c_OverflowTop;
    public Overflow? c_OverflowMid;
    [Fixed] public int c_MinCountTop = 4;
    [Fixed] public int c_MinCountMid = 10;
    [Fixed] public float m_SetCoolTime = 0.01f;
    internal TaskHandle? m_CoolDownCo;

    public void OnTriggerStay2D(Collider2D _Other)
    {
        if (m_CoolDownCo != null) return;
        if (_Other.Object.Tag != Tags.Boba) return;
        if (!IsOverflow()) return;
        _Other.Object.SetActive(false);
        m_CoolDownCo = StartTask(CoolDown());
    }

    /// <summary>The cup is full: the upper zone holds at least 4 pearls and the middle one at least 10 (asked only when the upper one does).</summary>
    public bool IsOverflow() =>
        c_OverflowTop != null && c_OverflowTop.GetOverflowCount() >= c_MinCountTop &&
        c_OverflowMid != null && c_OverflowMid.GetOverflowCount() >= c_MinCountMid;

    IEnumerator<Wait> CoolDown()
    {
        yield return Wait.Seconds(m_SetCoolTime);
        m_CoolDownCo = null;
    }
}
