using Plantas.Platform.Core;
using Plantas.Platform.Tasks;
using Plantas.Shell;

namespace Plantas.Field;

/// <summary>
/// A farm field, whose direct children are its squares. Half a second after every square has
/// reached the same growth state it advances the field's step; it also plays the hit pause and the
/// vibration when buds are cut.
/// </summary>
public sealed class FieldManager : Component
{
    const float c_AdvanceDelay = 0.5f;

    public GrowTrigger? c_GrowTrigger;
    public Utility? c_Utility;
    /// <summary>The pending advance; null when none is pending.</summary>
    public DelayedCall? c_DelayFieldActionCo;

    // The advance, made once and started again each cycle, so that a cycle allocates nothing.
    [NotCloned] DelayedCall? m_Advance;

    /// <summary>Before the first frame: the shell's services.</summary>
    protected override void OnStart()
    {
        Find.OnShell(ref c_Utility);
        m_Advance ??= new DelayedCall(this, Advance);
        ReserveTasks(1);
    }

    /// <summary>Called on every square's state change; all squares alike starts the delayed advance.</summary>
    public void CheckGrowTriggers(GrowState _GrowState)
    {
        if (c_GrowTrigger == null) return;
        var squares = c_GrowTrigger.FieldSquareList;
        for (int i = 0; i < squares.Count; i++)
            if (squares[i] == null || squares[i].m_GrowState != _GrowState) return;
        // One still pending (the squares all changed twice within the delay) goes on beside a
        // new one, so each change still advances the field.
        var advance = m_Advance is { Running: false } kept ? kept : m_Advance = new DelayedCall(this, Advance);
        advance.Start(c_AdvanceDelay);
        c_DelayFieldActionCo = advance;
    }

    void Advance()
    {
        c_DelayFieldActionCo = null;
        c_GrowTrigger?.SetNextAction();
    }

    /// <summary>Buds were cut: a short hit pause and a light vibration.</summary>
    public void InitBudOpenEffects()
    {
        var utility = Find.OnShell(ref c_Utility);
        if (utility == null) return;
        utility.HitPause();
        utility.InitVibrate();
    }

    /// <summary>
    /// For level bindings: drops a pending advance and advances the step at once, without touching
    /// the player's tool. The handle is cleared too, so a second call does nothing until the
    /// field is ready to advance again.
    /// </summary>
    [Uncalled]
    public void ExitField()
    {
        if (c_DelayFieldActionCo == null) return;
        c_DelayFieldActionCo.Stop();
        c_DelayFieldActionCo = null;
        c_GrowTrigger?.IncrementFieldAction();
    }
}
