using Plantas.Platform.Core;
using Plantas.Platform.Physics;

namespace Plantas.Field;

/// <summary>A one-shot volume at a square: whatever enters it cuts the square's buds.</summary>
public sealed class BudTrigger : Component, ITriggerEnter
{
    public FieldGrow? c_FieldGrow;

    /// <summary>Physics step: harvests the square if it is in bud; the trigger is spent either way.</summary>
    public void OnTriggerEnter(Collider other)
    {
        c_FieldGrow?.Grow(FieldAction.harvest);
        Object.SetActive(false);
    }
}
