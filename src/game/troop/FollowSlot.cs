using Plantas.Platform.Core;

namespace Plantas.Troop;

/// <summary>One formation place: its position is where one follower walks. The fields only record the assignment.</summary>
public sealed class FollowSlot : Component
{
    public Monster? m_Monster;
    public bool m_HasMonster;
}
