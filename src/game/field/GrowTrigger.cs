using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Services;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Tools;
using Plantas.Troop;

namespace Plantas.Field;

/// <summary>
/// The field's trigger volume: holds the field's current step and hands the player its tool while
/// the player is inside with room in the troop. Collision layers decide what reaches it.
/// A field regrows for ever unless the level gives it <see cref="c_Harvests"/>: after that many
/// harvests it lies fallow (its squares show pale soil, its sign says "Harvested") and hands no
/// tool again. A limited field's sign shows the harvests left from the start, so a player can
/// tell before sowing that this field will not carry the troop all the way.
/// </summary>
public sealed class GrowTrigger : Component, ITriggerEnter, ITriggerExit
{
    public List<FieldGrow> FieldSquareList = new();
    public FieldAction m_FieldAction;
    public FollowFormation? c_FollowFormation;
    public bool m_PlayerInField;
    /// <summary>How many times the field can be harvested; 0 for no limit.</summary>
    [Bounded(0, 99)] public int c_Harvests;
    /// <summary>The field's sign and its words: shown only on a limited field.</summary>
    public SceneObject? c_Sign;
    public TextLabel? c_SignText;
    [ReadOnly] public int m_HarvestsDone;

    /// <summary>A limited field harvested as often as it can be: it takes no more seed.</summary>
    public bool Spent => c_Harvests > 0 && m_HarvestsDone >= c_Harvests;

    /// <summary>Harvests still to come, or −1 for a field without a limit.</summary>
    public int HarvestsLeft => c_Harvests == 0 ? -1 : Math.Max(0, c_Harvests - m_HarvestsDone);

    /// <summary>Before the first frame: the field starts at seed; the troop is the player's.</summary>
    protected override void OnStart()
    {
        m_FieldAction = FieldAction.seed;
        m_HarvestsDone = 0;
        c_FollowFormation = null;
        Find.On(ref c_FollowFormation, PlayerState.Instance?.Object);
        c_Sign?.SetActive(c_Harvests > 0);
        ShowSign();
    }

    /// <summary>The harvests left on the sign.</summary>
    void ShowSign()
    {
        // A field without a limit has no sign: its cycles write nothing.
        if (c_Harvests == 0 || c_SignText == null) return;
        int left = HarvestsLeft;
        c_SignText.Text = left == 0 ? "Harvested" : left == 1 ? "1 harvest" : left + " harvests";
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
        m_HarvestsDone++;
        if (Spent)
        {
            // Left at normal: the field hands empty hands to whoever comes in.
            Log.Line("Field spent: no harvest left");
            foreach (var square in FieldSquareList) square?.MakeFallow();
            ShowSign();
            return;
        }
        m_FieldAction = FieldAction.seed;
        Log.Line("Reset field wetness ");
        foreach (var square in FieldSquareList) square?.MakeWet(false);
        ShowSign();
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
