using Plantas.Platform.Core;

namespace Plantas.Troop;

// Fights with enemy troops, which arrive with their own components.
public sealed partial class Monster
{
    [Uncalled]
    void DestroyEnemies() { }
}
