namespace Plantas.Troop;

/// <summary>
/// What a gate reads of the structure that guards it: whether it is still to be bought. The shop's
/// unlock zone implements it, so the troop never names the shop's types; a gate's scene data points
/// its <c>c_UnlockTrigger</c> at that zone.
/// </summary>
public interface IGateLock
{
    /// <summary>True until the structure is paid for; false for good from then on.</summary>
    bool IsLocked { get; }
}
