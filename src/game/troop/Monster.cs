using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Shell;

namespace Plantas.Troop;

/// <summary>
/// A Planta: shows the model of its level, walks to its formation slot every physics step, and
/// carries out merges (it absorbs a partner and rises a level) and the walk to the shop. One file
/// per concern: this one holds the state, joining and following; Monster.Levels, .Merge, .Shop and
/// .Enemy the rest.
/// </summary>
public sealed partial class Monster : Component
{
    public SceneObject? c_Level1;
    public SceneObject? c_Level2;
    public SceneObject? c_Level3;
    public Transform? c_Player;
    public FollowFormation? c_FollowFormation;
    [NotCloned] public Transform? m_FollowTransform;
    [NotCloned] public FollowSlot? m_FollowSlot;
    [Fixed] public float c_MoveSpeed = 2.5f;
    public Animator? m_Animator;
    public ParticleEffect? c_EvolveParticles;
    public MonsterLevel m_Level;
    public Material? c_MatLevel1;
    public Material? c_MatLevel2;
    public Material? c_MatLevel3;
    public Material? c_FlashMat;
    public int m_HP = 1;
    [NotCloned] public bool m_LockPlanta;
    [NotCloned] public bool m_IsMultiplied;
    public Transform? m_CurrentTransform;
    public RigidBody? c_Rb;

    [Uncalled]
    public bool IsMultiplied { get => m_IsMultiplied; set => m_IsMultiplied = value; }
    [Uncalled]
    public bool LockPlanta { get => m_LockPlanta; set => m_LockPlanta = value; }
    public void SetLock(bool _Flag) => m_LockPlanta = _Flag;
    public void SetMultiplied(bool _Flag) => m_IsMultiplied = _Flag;

    /// <summary>Before the first frame.</summary>
    protected override void OnStart() => InitPlanta();

    /// <summary>Finds the player, its troop and the own body, and takes the animator of the current level.</summary>
    public void InitPlanta()
    {
        c_Player = SceneObject.FindWithTag(Tags.Player)?.Transform;
        c_FollowFormation = null;
        Find.OnPlayer(ref c_FollowFormation);
        c_Rb = GetComponent<RigidBody>();
        SwitchAnimator(m_Level);
        SetCurrentTransform(m_Level);
    }

    /// <summary>Joins the player's troop.</summary>
    public void InitFollowPlayer()
    {
        Find.OnPlayer(ref c_FollowFormation)?.AddFollower(this);
    }

    public void SetFollowPosition(FollowSlot _FollowSlot)
    {
        m_FollowSlot = _FollowSlot;
        m_FollowTransform = _FollowSlot.Transform;
    }

    /// <summary>Leaves the troop and disappears.</summary>
    [Uncalled]
    public void DeathOrSplit()
    {
        c_FollowFormation?.RemovePlantaFromFollowers(this);
        c_FollowFormation?.UpdateCounter();
        Object.SetActive(false);
    }

    /// <summary>
    /// The Planta a collider belongs to: the running <see cref="Monster"/> at the top of its
    /// hierarchy, or none. The player, a Planta still in its bud (whose top is the field) and an enemy
    /// (whose Monster is switched off) have none.
    /// </summary>
    internal static Monster? AtRootOf(Collider _Other)
    {
        var planta = _Other.Transform.Root.Object.GetComponent<Monster>();
        return planta != null && planta.Enabled ? planta : null;
    }

    /// <summary>Every physics step: a fixed share of the remaining way to the slot, facing it.</summary>
    protected override void OnFixedUpdate() => Move();

    void Move()
    {
        if (m_FollowTransform == null || !m_FollowTransform.Object.IsAlive) return;
        var t = m_FollowTransform.Position;
        var p = Transform.Position;
        var next = p + (t - p) * (Time.DeltaTime * c_MoveSpeed);
        if (c_Rb != null) c_Rb.MovePosition(next); else Transform.Position = next;
        Facing.TurnFlat(Transform, t);
    }
}
