namespace Plantas.Troop;

/// <summary>The three Planta levels; two of a level merge into one of the next.</summary>
public enum MonsterLevel
{
    level1 = 0,
    level2 = 1,
    level3 = 2,
}
