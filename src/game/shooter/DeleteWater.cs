using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Tasks;

namespace Plantas.Shooter;

/// <summary>Clears spilled tea: a 2D trigger volume that switches off the liquid drops touching it, one at a time with a short pause between.</summary>
public sealed class DeleteWater : Component, ITriggerStay2D
{
    [Fixed] public float m_SetCoolTime = 0.01f;
    internal TaskHandle? m_CoolDownCo;

    public void OnTriggerStay2D(Collider2D _Other)
    {
        if (m_CoolDownCo != null) return;
        if (_Other.Object.Tag != Tags.MetaballLiquid) return;
        _Other.Object.SetActive(false);
        m_CoolDownCo = StartTask(CoolDown());
    }

    IEnumerator<Wait> CoolDown()
    {
        yield return Wait.Seconds(m_SetCoolTime);
        m_CoolDownCo = null;
    }
}
