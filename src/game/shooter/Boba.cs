using Plantas.Platform.Core;

namespace Plantas.Shooter;

/// <summary>
/// A pearl: the multiplier bars it has been doubled at, each once. The record starts empty each time
/// the pearl is switched on (before its first frame, and again when the pool hands it out anew), so
/// a recycled pearl does not remember the bars of its last trip.
/// </summary>
public sealed class Boba : Component
{
    public List<SceneObject> m_Multipliers = new();

    // Emptied in place: every copy has a list of its own, and spawning allocates nothing.
    protected override void OnEnable()
    {
        if (m_Multipliers == null) m_Multipliers = new List<SceneObject>();
        else m_Multipliers.Clear();
    }

    /// <summary>True while <paramref name="_MultiplierObject"/> has not doubled this pearl.</summary>
    public bool IsValidMultiplier(SceneObject _MultiplierObject) => !m_Multipliers.Contains(_MultiplierObject);

    /// <summary>Records <paramref name="_MultiplierObject"/> unless it is already recorded.</summary>
    public void AddMultiplier(SceneObject _MultiplierObject)
    {
        if (!m_Multipliers.Contains(_MultiplierObject)) m_Multipliers.Add(_MultiplierObject);
    }
}
