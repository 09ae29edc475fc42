namespace Plantas.Field;

/// <summary>How far a field square has grown. A square cycles none → leaves → bud → none; harvest is never set.</summary>
public enum GrowState
{
    none = 0,
    leaves = 1,
    bud = 2,
    harvest = 3,
}
