using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Shell;

namespace Plantas.Troop;

/// <summary>
/// An evolve gate's volume: once the structure guarding it is bought, every Planta standing in it
/// asks the troop to merge it with the nearest free Planta of its level. The troop's rules decide;
/// a Planta that stays inside merges again at its new level, up to the highest.
/// </summary>
public sealed class EvolveTrigger : Component, ITriggerStay
{
    /// <summary>The structure that guards the gate; none means nothing guards it and it works from the start.</summary>
    public IGateLock? c_UnlockTrigger;
    public FollowFormation? c_FollowFormation;

    /// <summary>Before the first frame: the player's troop.</summary>
    protected override void OnStart()
    {
        c_FollowFormation = null;
        Find.OnPlayer(ref c_FollowFormation);
    }

    /// <summary>Every physics step, for each collider inside.</summary>
    public void OnTriggerStay(Collider other)
    {
        if (c_UnlockTrigger?.IsLocked == true) return;
        var planta = Monster.AtRootOf(other);
        if (planta == null) return;
        Find.OnPlayer(ref c_FollowFormation)?.MergeAttempt(planta);
    }
}
