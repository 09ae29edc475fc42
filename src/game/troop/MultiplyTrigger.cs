using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Services;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Tools;

namespace Plantas.Troop;

/// <summary>
/// A multiply gate's volume: once the structure guarding it is bought, every Planta standing in it
/// asks the troop for one copy of itself. The troop's rules decide (one copy per Planta, none when
/// full), so a Planta that stays inside is not copied again.
/// </summary>
public sealed class MultiplyTrigger : Component, ITriggerStay
{
    /// <summary>The gate's factor as authored; the troop's rules fix the copy count at one.</summary>
    [Uncalled]
    public int c_Multiply;
    /// <summary>Authored with the gate's sign; nothing is shown through it.</summary>
    [Uncalled]
    public AnimatedText? c_Text;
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
        Find.OnPlayer(ref c_FollowFormation)?.MultiplyAttempt(planta);
    }

    /// <summary>Developer aid: logs a position and marks it with a sphere.</summary>
    [Uncalled]
    void DebugSpawnSphere(Vector3 _Position)
    {
        Log.Line("Target Position " + string.Create(CultureInfo.InvariantCulture, $"({_Position.X:F2}, {_Position.Y:F2}, {_Position.Z:F2})"));
        DebugMarker.Sphere(_Position);
    }
}
