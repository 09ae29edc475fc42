using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Troop;

/// <summary>
/// The player's troop: the Plantas in joining order, the formation slots they walk to (follower i
/// walks to slot i), the counter over the troop, and the rules for joining, leaving, merging and
/// copying. Its capacity is the number of slots. One file per concern: this one holds the state
/// and the level start; FollowFormation.Slots, .Counter, .Gates and .Defence the rest.
/// </summary>
public sealed partial class FollowFormation : Component, ITroopSize
{
    [NotCloned] public List<Monster>? m_FollowerList;
    public Transform? c_PlayerTroop;
    public Vector3 c_NeutralTroopPosition;
    public FollowSlot[] c_FollowSlot = Array.Empty<FollowSlot>();
    public int c_MaxSlots;
    public Transform? c_CounterTransform;
    public AnimatedText? c_CountUI;
    public TextLabel? c_TMProCountUI;
    public Image? c_CountBackground;
    public Color c_FullColor = Color.Hex("#FF5A5F");
    public Color c_NormalColor = Color.Hex("#38C172");
    [Uncalled]
    public bool m_IsUnderAttack;
    /// <summary>Every enemy troop of the level, collected before the first frame.</summary>
    [NotCloned] public List<IEnemyTroop>? m_EnemyTroops;
    /// <summary>The enemy troop that attacks now (the last one that did, once none does).</summary>
    [NotCloned] public Transform? m_AttackingTroop;
    public bool m_TextUICoolDown;

    /// <summary>Before the first frame.</summary>
    protected override void OnStart() => OnLoadLevel();

    /// <summary>Capacity from the slots, the counter hidden, an empty troop, the level's enemy troops.</summary>
    public void OnLoadLevel()
    {
        c_MaxSlots = c_FollowSlot.Length;
        InitFollowerList();
        SetupEnemyTroops();
    }

    void InitFollowerList()
    {
        SetCounterActive(false);
        m_FollowerList = new List<Monster>(Math.Max(c_FollowSlot.Length, 4));
    }

    public int GetFollowCount() => m_FollowerList?.Count ?? 0;

    public bool FollowSlotsAvailable() => GetFollowCount() < c_MaxSlots;

    /// <summary>Plays one animation number on every follower: 1 idle, 2 walk, 0 anything else.</summary>
    public void AnimateFollowers(string? _Name)
    {
        if (m_FollowerList == null) return;
        int number = _Name switch { "Idle" => 1, "Walk" => 2, _ => 0 };
        foreach (var m in m_FollowerList) m.PlayAnimation(number);
    }

    /// <summary>Every frame: the counter over the troop, then the formation's place.</summary>
    protected override void OnUpdate()
    {
        UpdateCounterPosition();
        UpdateDefendPosition();
    }
}
