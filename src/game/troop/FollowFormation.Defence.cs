using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Troop;

// Defence: the formation moves out toward an attacking enemy troop.
public sealed partial class FollowFormation
{
    const float c_DefendDistance = 6.0f;
    const float c_DefendHeight = 1.075f;

    void UpdateDefendPosition()
    {
        if (c_PlayerTroop == null) return;
        if (!IsUnderAttack())
        {
            c_PlayerTroop.LocalPosition = c_NeutralTroopPosition;
            return;
        }
        var d = Vector3.Normalize(m_AttackingTroop!.Position - Transform.Position);
        c_PlayerTroop.Position = Transform.Position + d * c_DefendDistance;
        var local = c_PlayerTroop.LocalPosition;
        c_PlayerTroop.LocalPosition = new Vector3(local.X, c_DefendHeight, local.Z);
    }

    /// <summary>Enemy troops arrive with their own component; until then nothing attacks.</summary>
    bool IsUnderAttack() => false;
}
