using Plantas.Platform.Core;

namespace Plantas.Troop;

/// <summary>
/// What the troop reads of an enemy troop: whether it attacks now, and where it is. The enemy troop
/// implements it on its object (tagged "EnemyTroop"), so the troop never names the enemy's types.
/// </summary>
public interface IEnemyTroop
{
    /// <summary>True while the troop attacks the player.</summary>
    bool IsAttack { get; }

    /// <summary>The troop's object: the formation moves out toward it.</summary>
    Transform Transform { get; }
}
