using Plantas.Platform.Core;
using Plantas.Shell;

namespace Plantas.Troop;

// Fights with enemy troops: a Planta that loses one goes over to the enemy.
public sealed partial class Monster
{
    /// <summary>
    /// The Planta lost a fight: it leaves the player's troop and becomes a creature of
    /// <paramref name="_EnemyTroop"/> (tag and layer "Enemy", the enemy side on, this component off).
    /// A creature that is no Planta in play any more (already gone over, sold, put away) stays as it
    /// is: two enemies that beat the same Planta within their half second convert it once, into one troop.
    /// </summary>
    public void SwitchToEnemy(IEnemyTroop _EnemyTroop)
    {
        if (!IsActiveAndEnabled) return;
        var enemy = GetComponent<IEnemySide>();
        if (enemy == null) return;
        Find.OnPlayer(ref c_FollowFormation);
        c_FollowFormation?.RemovePlantaFromFollowers(this);
        c_FollowFormation?.UpdateCounter();
        enemy.Enabled = true;
        Object.Layer = Layers.Current.NameToLayer(LayerNames.Enemy);
        Object.Tag = Tags.Enemy;
        enemy.ConvertToEnemy(_EnemyTroop);
        Enabled = false;
    }

    [Uncalled]
    void DestroyEnemies() { }
}
