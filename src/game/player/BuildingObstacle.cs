using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;

namespace Plantas.Player;

/// <summary>
/// An obstacle (hay bale, fence, crate) that stops whatever runs into it; every body that hits it
/// is logged, and a short cool-down follows the first of a burst of hits.
/// </summary>
public sealed class BuildingObstacle : Component, ICollisionEnter
{
    [NotCloned] internal bool m_HitCoolDown;

    /// <summary>Seconds of the cool-down after a hit.</summary>
    [Fixed] public float c_CoolTimer = 0.2f;

    [NotCloned] internal TaskHandle? co;

    public void OnCollisionEnter(Collision _Collision)
    {
        Log.Line("Hit " + _Collision.Object.Name);
        if (co == null) co = StartTask(CoolDown());
    }

    IEnumerator<Wait> CoolDown()
    {
        m_HitCoolDown = true;
        yield return Wait.Seconds(c_CoolTimer);
        m_HitCoolDown = false;
        co = null;
    }

    // A deactivated obstacle loses its task; the next hit must be able to start one again.
    protected override void OnDisable()
    {
        m_HitCoolDown = false;
        co = null;
    }
}
