using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Troop;

// Defence: the formation moves out toward an attacking enemy troop.
public sealed partial class FollowFormation
{
    const float c_DefendDistance = 6.0f;

    /// <summary>Before the first frame: every enemy troop active now; troops that appear later are not watched.</summary>
    void SetupEnemyTroops()
    {
        m_EnemyTroops = new List<IEnemyTroop>();
        var found = new List<SceneObject>();
        SceneObject.FindAllWithTag(Tags.EnemyTroop, found);
        foreach (var o in found)
            if (o.GetComponent<IEnemyTroop>() is { } troop) m_EnemyTroops.Add(troop);
    }

    /// <summary>
    /// Neutral place while no troop attacks; otherwise 6 units from the player toward the attacker.
    /// The formation keeps its neutral height there, so the Plantas stay on the ground.
    /// </summary>
    void UpdateDefendPosition()
    {
        if (c_PlayerTroop == null) return;
        if (!IsUnderAttack())
        {
            c_PlayerTroop.LocalPosition = c_NeutralTroopPosition;
            return;
        }
        var toward = m_AttackingTroop!.Position - Transform.Position;
        // A troop standing right on the player gives no direction: the formation stays where it is.
        if (toward.LengthSquared() < 1e-8f) return;
        c_PlayerTroop.Position = Transform.Position + Vector3.Normalize(toward) * c_DefendDistance;
        var local = c_PlayerTroop.LocalPosition;
        c_PlayerTroop.LocalPosition = new Vector3(local.X, c_NeutralTroopPosition.Y, local.Z);
    }

    /// <summary>The first watched troop that attacks, kept in <see cref="m_AttackingTroop"/>; false when none does.</summary>
    bool IsUnderAttack()
    {
        if (m_EnemyTroops == null) return false;
        foreach (var troop in m_EnemyTroops)
        {
            if (troop is Component { IsAlive: false } || !troop.IsAttack) continue;
            m_AttackingTroop = troop.Transform;
            return true;
        }
        return false;
    }
}
