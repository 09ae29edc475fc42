using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Services;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Field;

/// <summary>
/// The field's trigger volume: holds the field's current step and hands the player its tool while
/// the player is inside with room in the troop. Collision layers decide what reaches it.
/// </summary>
public sealed class GrowTrigger : Component, ITriggerEnter, ITriggerExit
{
    public List<FieldGrow> FieldSquareList = new();
    public FieldAction m_FieldAction;
    public FollowFormation? c_FollowFormation;
    public bool m_PlayerInField;

    /// <summary>Before the first frame: the field starts at seed; the troop is the player's.</summary>
    protected override void OnStart()
    {
        m_FieldAction = FieldAction.seed;
        c_FollowFormation = null;
        Find.On(ref c_FollowFormation, PlayerState.Instance?.Object);
    }

    bool RoomInTroop() => Find.On(ref c_FollowFormation, PlayerState.Instance?.Object)?.FollowSlotsAvailable() == true;

    /// <summary>Advances the field's step; past harvest the field starts again at seed with dry soil.</summary>
    public void IncrementFieldAction()
    {
        int next = (int)m_FieldAction + 1;
        if (next == FieldActionNames.Count) next = 0;
        m_FieldAction = (FieldAction)next;
        Log.Line(FieldActionNames.NewActionLine(m_FieldAction));
        if (m_FieldAction != FieldAction.normal) return;
        m_FieldAction = FieldAction.seed;
        Log.Line("Reset field wetness ");
        foreach (var square in FieldSquareList) square?.MakeWet(false);
    }

    /// <summary>The delayed advance: the next step, and its tool for a player inside.</summary>
    public void SetNextAction()
    {
        IncrementFieldAction();
        Log.Line(FieldActionNames.NextStateLine(m_FieldAction));
        if (!m_PlayerInField) return;
        PlayerState.Instance?.SetPlayerState(RoomInTroop() ? m_FieldAction : FieldAction.normal);
    }

    /// <summary>Physics step: something entered the volume.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (RoomInTroop())
        {
            m_PlayerInField = true;
            Log.Line((Object.Parent ?? Object).Name);
            PlayerState.Instance?.SetPlayerState(m_FieldAction);
        }
        else
        {
            PlayerState.Instance?.SetPlayerState(FieldAction.normal);
        }
    }

    /// <summary>Physics step: something left the volume.</summary>
    public void OnTriggerExit(Collider other)
    {
        m_PlayerInField = false;
        PlayerState.Instance?.SetPlayerState(FieldAction.normal);
    }
}
