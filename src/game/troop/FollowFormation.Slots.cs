using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Shell;

namespace Plantas.Troop;

// The list and the slots: joining, leaving, and follower i walking to slot i.
public sealed partial class FollowFormation
{
    /// <summary>Appends a Planta at the end of the troop, if it has room and the Planta is not in it yet.</summary>
    public void AddFollower(Monster _Monster)
    {
        if (m_FollowerList == null) InitFollowerList();
        if (m_FollowerList!.Contains(_Monster) || !FollowSlotsAvailable()) return;
        m_FollowerList.Add(_Monster);
        RefactorPlantaPositions();
        UpdateCounter();
        Sounds.Play(FollowSlotsAvailable() ? Sound.PlantaJoin : Sound.TroopMax);
    }

    /// <summary>Takes a Planta out; those behind it move up one slot. Callers update the counter.</summary>
    public void RemovePlantaFromFollowers(Monster _Monster)
    {
        m_FollowerList?.Remove(_Monster);
        if (_Monster.m_FollowSlot != null)
        {
            _Monster.m_FollowSlot.m_HasMonster = false;
            _Monster.m_FollowSlot.m_Monster = null;
        }
        _Monster.m_FollowTransform = null;
        RefactorPlantaPositions();
    }

    /// <summary>Sends the newest follower to the shop spot.</summary>
    public void ReleasePlanta(Vector3 _Position)
    {
        if (m_FollowerList == null || m_FollowerList.Count == 0) return;
        var planta = m_FollowerList[^1];
        RemovePlantaFromFollowers(planta);
        planta.MoveToShop(_Position);
        UpdateCounter();
    }

    /// <summary>Mean x and z of the followers; y is 0. Needs at least one follower.</summary>
    public Vector3 GetCentroid()
    {
        var sum = Vector3.Zero;
        foreach (var m in m_FollowerList!) sum += m.Transform.Position;
        int n = m_FollowerList.Count;
        return new Vector3(sum.X / n, 0, sum.Z / n);
    }

    void RefactorPlantaPositions()
    {
        if (m_FollowerList == null) return;
        int n = Math.Min(c_FollowSlot.Length, m_FollowerList.Count);
        for (int i = 0; i < n; i++) SetSlot(c_FollowSlot[i], m_FollowerList[i]);
    }

    static void SetSlot(FollowSlot _Slot, Monster _Monster)
    {
        _Slot.m_HasMonster = true;
        _Slot.m_Monster = _Monster;
        _Monster.SetFollowPosition(_Slot);
    }

    [Uncalled]
    FollowSlot? GetFirstOpenSlot()
    {
        foreach (var s in c_FollowSlot) if (!s.m_HasMonster) return s;
        return null;
    }

    [Uncalled]
    static Vector3 LerpByDistance(Vector3 _A, Vector3 _B, float _X) => _X * Vector3.Normalize(_B - _A) + _A;
}
