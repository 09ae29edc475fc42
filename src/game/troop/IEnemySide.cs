namespace Plantas.Troop;

/// <summary>
/// The enemy side of a creature: the component beside <see cref="Monster"/> on every creature, enabled
/// while the creature belongs to an enemy troop. A Planta that loses a fight switches it on and hands
/// it the troop it joins.
/// </summary>
public interface IEnemySide
{
    /// <summary>Whether the creature is on the enemy side now (the component's switch).</summary>
    bool Enabled { get; set; }

    /// <summary>Makes the creature a member of <paramref name="_EnemyTroop"/>: a slot, the troop's count.</summary>
    void ConvertToEnemy(IEnemyTroop _EnemyTroop);
}
