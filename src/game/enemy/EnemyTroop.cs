using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Enemy;

/// <summary>
/// A group of enemy creatures waiting on the path with its size floating over it. It clones its
/// creatures into its slots, waits until the player comes within <see cref="c_AttackDistance"/>,
/// then closes in on the player every physics step while its creatures chase their slots and fight
/// the Plantas they touch. Plantas that lose join it, its creatures that lose join the player, and
/// once the last creature has gone the troop switches itself off. It runs behind the start overlay
/// and the end screens too.
/// </summary>
public sealed class EnemyTroop : Component, IEnemyTroop
{
    /// <summary>The troop's creatures, in joining order; made by the first one.</summary>
    [NotCloned] public List<EnemyMonster>? m_FollowerList;
    internal Transform? c_Player;
    internal FollowFormation? c_FollowFormation;
    internal UIManager? c_UIManager;
    /// <summary>The slots: start positions of the creatures and the points they chase. Children of the troop, so they come along.</summary>
    public Transform[] c_EnemyTransforms = Array.Empty<Transform>();
    /// <summary>Shows the troop size; its parent is the counter that is shown or hidden.</summary>
    public TextLabel? c_EnemyCount;
    /// <summary>The creature cloned once per starting creature; it carries an <see cref="EnemyMonster"/>.</summary>
    public SceneObject? c_EnemyTemplate;
    /// <summary>Creatures at level start: at least 1 and at most the number of slots.</summary>
    public int m_NumberEnemies;
    [Fixed] public float c_AttackDistance = 25;
    [NotCloned] bool m_IsAttack;
    /// <summary>Share of the remaining distance to the player covered per second of physics time.</summary>
    [Fixed] public float c_MoveSpeed = 0.8f;

    /// <summary>True while the troop attacks; the player's formation moves out toward it.</summary>
    public bool IsAttack { get => m_IsAttack; set => m_IsAttack = value; }

    /// <summary>
    /// At creation: the creatures are cloned into their slots here, before the first frame, so they
    /// have started (and stand kinematic) by the time the troop first measures the distance.
    /// </summary>
    protected override void OnCreate() => SetupTroop();

    /// <summary>Before the first frame: the player, its troop and the HUD.</summary>
    protected override void OnStart()
    {
        c_Player = SceneObject.FindWithTag(Tags.Player)?.Transform;
        Find.OnPlayer(ref c_FollowFormation);
        Find.OnShell(ref c_UIManager);
    }

    void SetupTroop()
    {
        int count = m_NumberEnemies;
        if (count > c_EnemyTransforms.Length)
        {
            Log.Warning(Object.Path + ": EnemyTroop m_NumberEnemies " + count + " is more than its " + c_EnemyTransforms.Length + " slots; one creature per slot is placed.");
            count = c_EnemyTransforms.Length;
        }
        for (int i = 0; i < count && c_EnemyTemplate != null; i++)
        {
            var slot = c_EnemyTransforms[i];
            var clone = SceneObject.Instantiate(c_EnemyTemplate);
            clone.Transform.Position = slot.Position;
            var creature = clone.GetComponent<EnemyMonster>();
            if (creature != null) AddFollower(creature, slot);
        }
        UpdateCounter();
    }

    void InitFollowerList()
    {
        if (m_FollowerList != null) return;
        SetCounterActive(false);
        m_FollowerList = new List<EnemyMonster>(Math.Max(m_NumberEnemies, c_EnemyTransforms.Length));
    }

    public int Count => m_FollowerList?.Count ?? 0;

    /// <summary>The slot for a newcomer: the next free one by count, or any slot at random once all are taken.</summary>
    public Transform GetFollowTransform()
    {
        if (c_EnemyTransforms.Length == 0) return Transform;
        int count = Count;
        return count < c_EnemyTransforms.Length ? c_EnemyTransforms[count] : c_EnemyTransforms[Rng.Range(0, c_EnemyTransforms.Length)];
    }

    /// <summary>Takes a creature in (once) and sends it to <paramref name="_FollowTransform"/>.</summary>
    public void AddFollower(EnemyMonster _Monster, Transform _FollowTransform)
    {
        InitFollowerList();
        if (m_FollowerList!.Contains(_Monster)) return;
        m_FollowerList.Add(_Monster);
        _Monster.SetFollowPosition(_FollowTransform);
        _Monster.c_EnemyTroop = this;
    }

    /// <summary>Takes a creature out. Slots are not reassigned and the counter is not updated here.</summary>
    public void RemovePlantaFromFollowers(EnemyMonster _Monster) => m_FollowerList?.Remove(_Monster);

    /// <summary>Shows the troop size; an empty troop hides the counter and stops attacking.</summary>
    public void UpdateCounter()
    {
        int count = Count;
        if (count > 0)
        {
            SetCounterActive(true);
            if (c_EnemyCount == null) return;
            var text = CountText.Of(count);
            if (c_EnemyCount.GetComponent<AnimatedText>() is { } pop) pop.ShowText(text);
            else c_EnemyCount.Text = text;
        }
        else
        {
            SetCounterActive(false);
            IsAttack = false;
        }
    }

    void SetCounterActive(bool _Flag)
    {
        var counter = c_EnemyCount?.Object.Parent;
        if (counter == null || (_Flag && counter.ActiveSelf)) return;
        counter.SetActive(_Flag);
    }

    /// <summary>Creature i chases slot i again, in joining order.</summary>
    public void RefactorEnemyPositions()
    {
        if (m_FollowerList == null) return;
        int n = Math.Min(c_EnemyTransforms.Length, m_FollowerList.Count);
        for (int i = 0; i < n; i++) m_FollowerList[i].SetFollowPosition(c_EnemyTransforms[i]);
    }

    /// <summary>The player's troop is at least as big as this one (a tie goes to the player).</summary>
    public bool IsPlayerTroopBigger() => PlayerCount() >= Count;

    public bool IsPlayerTroopEmpty() => PlayerCount() == 0;

    int PlayerCount() => Find.OnPlayer(ref c_FollowFormation)?.GetFollowCount() ?? 0;

    /// <summary>The HUD, whose game-over panel a creature calls up.</summary>
    internal UIManager? UI() => Find.OnShell(ref c_UIManager);

    /// <summary>Brings up the game-over panel.</summary>
    [Uncalled]
    public void InitGameOver() => UI()?.InitGameOver();

    /// <summary>Every frame: the distance check while waiting; an empty troop switches itself off.</summary>
    protected override void OnUpdate()
    {
        if (!m_IsAttack) CheckAttackPlayer();
        if (Count == 0)
        {
            IsAttack = false;
            Object.SetActive(false);
        }
    }

    void CheckAttackPlayer()
    {
        c_Player ??= SceneObject.FindWithTag(Tags.Player)?.Transform;
        if (c_Player == null || Count == 0) return;
        if (Vector3.Distance(c_Player.Position, Transform.Position) > c_AttackDistance) return;
        IsAttack = true;
        PrepareAttack();
    }

    /// <summary>The creatures take part in physics from now on, and cheer as they set off.</summary>
    void PrepareAttack()
    {
        foreach (var creature in m_FollowerList!)
        {
            var body = creature.Body();
            if (body != null) body.IsKinematic = false;
        }
        foreach (var creature in m_FollowerList) creature.GetComponent<EnemyController>()?.Cheer();
    }

    /// <summary>
    /// Every physics step while attacking: a share of the way to the player, turned to face it. The
    /// troop walks on its own ground: it keeps its height, so its creatures never rise toward the
    /// middle of the farmer's body.
    /// </summary>
    protected override void OnFixedUpdate()
    {
        if (!m_IsAttack || c_Player == null) return;
        var p = Transform.Position;
        var toward = c_Player.Position - p;
        toward.Y = 0;
        Transform.Position = p + toward * (Time.DeltaTime * c_MoveSpeed);
        Facing.TurnFlat(Transform, c_Player.Position);
    }
}
