using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Shell;

namespace Plantas.Troop;

// The rules the gates ask for: merging a pair of equal Plantas, copying one.
public sealed partial class FollowFormation
{
    /// <summary>Pairs a Planta with the nearest free follower of its level; the two become one of the next level.</summary>
    public void MergeAttempt(Monster _Planta)
    {
        if (_Planta.IsHighestLevel() || _Planta.m_LockPlanta) return;
        _Planta.SetLock(true);
        var partner = GetClosest(_Planta.m_Level, _Planta.Transform);
        if (partner == null)
        {
            _Planta.SetLock(false);
            return;
        }
        partner.SetLock(true);
        if (partner.m_FollowSlot != null)
        {
            partner.m_FollowSlot.m_Monster = null;
            partner.m_FollowSlot.m_HasMonster = false;
        }
        partner.m_FollowSlot = _Planta.m_FollowSlot;
        partner.m_FollowTransform = _Planta.m_FollowTransform;
        _Planta.EvolvePlanta(partner);
    }

    /// <summary>Gives a Planta one copy of its level, while the troop has room.</summary>
    public void MultiplyAttempt(Monster _Planta)
    {
        if (_Planta.m_LockPlanta || _Planta.m_IsMultiplied || !FollowSlotsAvailable()) return;
        _Planta.SetLock(true);
        _Planta.SetMultiplied(true);
        var copy = ObjectPool.Instance?.SpawnFromPool(PoolTags.Planta, _Planta.Transform.Position)?.GetComponent<Monster>();
        if (copy == null)
        {
            _Planta.SetLock(false);
            return;
        }
        copy.SetLock(true);
        copy.SetMultiplied(true);
        copy.SetPlantaToLevel(_Planta.m_Level);
        copy.PlayEvolveParticles();
        AddFollower(copy);
        Sounds.Play(Sound.MultiplyCopy);
        _Planta.SetLock(false);
        copy.SetLock(false);
    }

    /// <summary>The nearest follower of a level that is not locked; the earlier one wins a tie.</summary>
    internal Monster? GetClosest(MonsterLevel _Level, Transform _Planta)
    {
        if (m_FollowerList == null) return null;
        Monster? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var m in m_FollowerList)
        {
            if (m.m_LockPlanta || !m.IsLevel(_Level)) continue;
            float d = Vector3.Distance(m.Transform.Position, _Planta.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = m;
            }
        }
        return best;
    }
}
