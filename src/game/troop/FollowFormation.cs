using Plantas.Platform;

namespace Plantas.Troop;

/// <summary>
/// The player's troop: the Plantas that follow the player in formation slots. For now it only keeps
/// the list of followers, so the HUD can report the troop size at the end of a level.
/// </summary>
public sealed class FollowFormation : Component
{
    /// <summary>The followers in joining order.</summary>
    public List<SceneObject> m_FollowerList = new();

    /// <summary>The number of Plantas currently in the troop.</summary>
    public int GetFollowCount() => m_FollowerList.Count;
}
