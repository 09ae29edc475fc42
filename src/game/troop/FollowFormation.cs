using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Tasks;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Troop;

/// <summary>
/// The player's troop: the Plantas in joining order, the formation slots they walk to (follower i
/// walks to slot i), the counter over the troop, and the rules for joining, leaving, merging and
/// copying. Its capacity is the number of slots.
/// </summary>
public sealed class FollowFormation : Component
{
    const float c_DefendDistance = 6.0f;
    const float c_DefendHeight = 1.075f;

    // Counter texts made once, so a changing troop size allocates nothing.
    static readonly string[] s_Numbers = MakeNumbers(100);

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
    public bool m_IsUnderAttack;
    public Transform? m_AttackingTroop;
    public bool m_TextUICoolDown;

    static string[] MakeNumbers(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    static string Number(int _Count) =>
        _Count >= 0 && _Count < s_Numbers.Length ? s_Numbers[_Count] : _Count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Before the first frame.</summary>
    protected override void OnStart() => OnLoadLevel();

    /// <summary>Capacity from the slots, the counter hidden, an empty troop.</summary>
    public void OnLoadLevel()
    {
        c_MaxSlots = c_FollowSlot.Length;
        InitFollowerList();
    }

    void InitFollowerList()
    {
        SetCounterActive(false);
        m_FollowerList = new List<Monster>(Math.Max(c_FollowSlot.Length, 4));
    }

    void SetCounterActive(bool _Flag) => c_CountBackground?.Object.Parent?.SetActive(_Flag);

    public int GetFollowCount() => m_FollowerList?.Count ?? 0;

    public bool FollowSlotsAvailable() => GetFollowCount() < c_MaxSlots;

    /// <summary>Appends a Planta at the end of the troop, if it has room and the Planta is not in it yet.</summary>
    public void AddFollower(Monster _Monster)
    {
        if (m_FollowerList == null) InitFollowerList();
        if (m_FollowerList!.Contains(_Monster) || !FollowSlotsAvailable()) return;
        m_FollowerList.Add(_Monster);
        RefactorPlantaPositions();
        UpdateCounter();
        Sounds.Play(FollowSlotsAvailable() ? Sound.PlantaJoin : Sound.TroopMax);
    }

    /// <summary>Takes a Planta out; those behind it move up one slot. Callers update the counter.</summary>
    public void RemovePlantaFromFollowers(Monster _Monster)
    {
        m_FollowerList?.Remove(_Monster);
        if (_Monster.m_FollowSlot != null)
        {
            _Monster.m_FollowSlot.m_HasMonster = false;
            _Monster.m_FollowSlot.m_Monster = null;
        }
        _Monster.m_FollowTransform = null;
        RefactorPlantaPositions();
    }

    /// <summary>Sends the newest follower to the shop spot.</summary>
    public void ReleasePlanta(Vector3 _Position)
    {
        if (m_FollowerList == null || m_FollowerList.Count == 0) return;
        var planta = m_FollowerList[^1];
        RemovePlantaFromFollowers(planta);
        planta.MoveToShop(_Position);
        UpdateCounter();
    }

    /// <summary>Pairs a Planta with the nearest free follower of its level; the two become one of the next level.</summary>
    public void MergeAttempt(Monster _Planta)
    {
        if (_Planta.IsHighestLevel() || _Planta.m_LockPlanta) return;
        _Planta.SetLock(true);
        var partner = GetClosest(_Planta.m_Level, _Planta.Transform);
        if (partner == null)
        {
            _Planta.SetLock(false);
            return;
        }
        partner.SetLock(true);
        if (partner.m_FollowSlot != null)
        {
            partner.m_FollowSlot.m_Monster = null;
            partner.m_FollowSlot.m_HasMonster = false;
        }
        partner.m_FollowSlot = _Planta.m_FollowSlot;
        partner.m_FollowTransform = _Planta.m_FollowTransform;
        _Planta.EvolvePlanta(partner);
    }

    /// <summary>Gives a Planta one copy of its level, while the troop has room.</summary>
    public void MultiplyAttempt(Monster _Planta)
    {
        if (_Planta.m_LockPlanta || _Planta.m_IsMultiplied || !FollowSlotsAvailable()) return;
        _Planta.SetLock(true);
        _Planta.SetMultiplied(true);
        var copy = ObjectPool.Instance?.SpawnFromPool("Planta", _Planta.Transform.Position)?.GetComponent<Monster>();
        if (copy == null)
        {
            _Planta.SetLock(false);
            return;
        }
        copy.SetLock(true);
        copy.SetMultiplied(true);
        copy.SetPlantaToLevel(_Planta.m_Level);
        copy.PlayEvolveParticles();
        AddFollower(copy);
        _Planta.SetLock(false);
        copy.SetLock(false);
    }

    /// <summary>Shows the troop size, or "max" on the full colour. Never hides the counter.</summary>
    public void UpdateCounter()
    {
        int count = GetFollowCount();
        if (count > 0) SetCounterActive(true);
        if (FollowSlotsAvailable())
        {
            if (c_CountBackground != null) c_CountBackground.Color = c_NormalColor;
            if (c_TMProCountUI != null) c_TMProCountUI.Text = Number(count);
        }
        else
        {
            if (c_CountBackground != null) c_CountBackground.Color = c_FullColor;
            c_CountUI?.ShowText("max");
        }
    }

    /// <summary>Mean x and z of the followers; y is 0. Needs at least one follower.</summary>
    public Vector3 GetCentroid()
    {
        var sum = Vector3.Zero;
        foreach (var m in m_FollowerList!) sum += m.Transform.Position;
        int n = m_FollowerList.Count;
        return new Vector3(sum.X / n, 0, sum.Z / n);
    }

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

    void UpdateCounterPosition()
    {
        if (c_CounterTransform == null) return;
        int count = GetFollowCount();
        if (c_CounterTransform.Object.ActiveSelf && count > 0)
        {
            var c = GetCentroid();
            if (c.LengthSquared() >= 1e-10f)
                c_CounterTransform.Position = new Vector3(c.X, c_CounterTransform.Position.Y, c.Z);
        }
        else if (count == 0)
        {
            c_CounterTransform.Object.SetActive(false);
        }
    }

    void UpdateDefendPosition()
    {
        if (c_PlayerTroop == null) return;
        if (!IsUnderAttack())
        {
            c_PlayerTroop.LocalPosition = c_NeutralTroopPosition;
            return;
        }
        var d = Vector3.Normalize(m_AttackingTroop!.Position - Transform.Position);
        c_PlayerTroop.Position = Transform.Position + d * c_DefendDistance;
        var local = c_PlayerTroop.LocalPosition;
        c_PlayerTroop.LocalPosition = new Vector3(local.X, c_DefendHeight, local.Z);
    }

    /// <summary>Enemy troops arrive with their own component; until then nothing attacks.</summary>
    bool IsUnderAttack() => false;

    /// <summary>The nearest follower of a level that is not locked; the earlier one wins a tie.</summary>
    internal Monster? GetClosest(MonsterLevel _Level, Transform _Planta)
    {
        if (m_FollowerList == null) return null;
        Monster? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var m in m_FollowerList)
        {
            if (m.m_LockPlanta || !m.IsLevel(_Level)) continue;
            float d = Vector3.Distance(m.Transform.Position, _Planta.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = m;
            }
        }
        return best;
    }

    void RefactorPlantaPositions()
    {
        if (m_FollowerList == null) return;
        int n = Math.Min(c_FollowSlot.Length, m_FollowerList.Count);
        for (int i = 0; i < n; i++) SetSlot(c_FollowSlot[i], m_FollowerList[i]);
    }

    static void SetSlot(FollowSlot _Slot, Monster _Monster)
    {
        _Slot.m_HasMonster = true;
        _Slot.m_Monster = _Monster;
        _Monster.SetFollowPosition(_Slot);
    }

    FollowSlot? GetFirstOpenSlot()
    {
        foreach (var s in c_FollowSlot) if (!s.m_HasMonster) return s;
        return null;
    }

    static Vector3 LerpByDistance(Vector3 _A, Vector3 _B, float _X) => _X * Vector3.Normalize(_B - _A) + _A;

    IEnumerator<Wait> CoolDown()
    {
        m_TextUICoolDown = true;
        yield return Wait.Seconds(0.1f);
        m_TextUICoolDown = false;
    }
}
