namespace Plantas.Troop;

// Fights with enemy troops, which arrive with their own components.
public sealed partial class Monster
{
    void DestroyEnemies() { }
}
