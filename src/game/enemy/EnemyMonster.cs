using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Enemy;

/// <summary>
/// The enemy side of a creature. Every creature, Planta or enemy, carries a <see cref="Monster"/> and
/// this component; exactly one of the two is enabled, and the object's tag and layer ("Planta" or
/// "Enemy") say the side. While enabled the creature shows the wild look (the enemy material on the
/// shown model's body, crest and brows on), belongs to an enemy troop, chases its slot while the
/// troop attacks and fights the Plantas it touches. One file per concern: this one holds the state,
/// the chase and changing sides; EnemyMonster.Fight the contacts and fights.
/// </summary>
public sealed partial class EnemyMonster : Component, IEnemySide
{
    [Uncalled] public Transform? m_AttackPlanta;
    /// <summary>The slot the creature chases.</summary>
    [NotCloned] public Transform? m_FollowTransform;
    /// <summary>The troop the creature belongs to; kept after it has gone over to the player.</summary>
    [NotCloned] public EnemyTroop? c_EnemyTroop;
    /// <summary>Share of the remaining distance to the slot covered per second of physics time.</summary>
    [Fixed] public float c_MoveSpeed = 2;
    [Uncalled] public Animator? m_Animator;
    /// <summary>Set once the creature lost a fight and is going over; from then on it ignores contacts.</summary>
    [NotCloned] public bool m_DeathLock;
    /// <summary>Look of a creature that lost a fight (going over to the player).</summary>
    public Material? c_BlueMat;
    /// <summary>Look of a creature that won a fight.</summary>
    public Material? c_RedMat;
    [Uncalled] public Material? c_WhiteMat;
    /// <summary>Look of a creature of the wild side that has not fought yet.</summary>
    public Material? c_EnemyMat;
    /// <summary>The renderer whose material says the side: the body of the model shown now.</summary>
    public MeshRenderer? c_MonsterMesh;
    /// <summary>The Planta side on the same creature.</summary>
    public Monster? c_MonsterScript;
    /// <summary>Parts shown only on the wild side (crest, brows), one set per level model.</summary>
    public SceneObject[] c_WildLook = Array.Empty<SceneObject>();
    internal RigidBody? c_Rb;
    [Uncalled] public LayerMask c_KnockbackLayers;
    internal Particles? c_Particles;
    internal Splat? c_Splat;

    /// <summary>
    /// Before the first frame in which it is enabled (for a Planta that goes over, its first time on
    /// the wild side): the creature's own body becomes kinematic. A creature of a troop stays so until
    /// the troop attacks.
    /// </summary>
    protected override void OnStart()
    {
        c_Rb = GetComponent<RigidBody>();
        c_Particles = GetComponent<Particles>();
        if (c_Rb != null) c_Rb.IsKinematic = true;
    }

    /// <summary>Switched on: the creature shows the wild look at once.</summary>
    protected override void OnEnable() => ShowWildLook(true);

    internal RigidBody? Body() => c_Rb ??= GetComponent<RigidBody>();

    [Uncalled]
    public void SetKinematic(bool _Flag)
    {
        var body = Body();
        if (body != null) body.IsKinematic = _Flag;
    }

    public void SetFollowPosition(Transform _FollowTransform) => m_FollowTransform = _FollowTransform;

    /// <summary>Makes the creature a member of <paramref name="_EnemyTroop"/>: a slot, its place in the count, a red burst.</summary>
    public void ConvertToEnemy(EnemyTroop _EnemyTroop)
    {
        c_EnemyTroop = _EnemyTroop;
        _EnemyTroop.AddFollower(this, _EnemyTroop.GetFollowTransform());
        c_EnemyTroop.RefactorEnemyPositions();
        c_EnemyTroop.UpdateCounter();
        Find.On(ref c_Particles, Object)?.PlayRedParticles();
        Sounds.Play(Sound.Conversion);
    }

    void IEnemySide.ConvertToEnemy(IEnemyTroop _EnemyTroop) => ConvertToEnemy((EnemyTroop)_EnemyTroop);

    /// <summary>Every physics step while its troop attacks: a share of the way to the slot, facing it.</summary>
    protected override void OnFixedUpdate()
    {
        if (m_FollowTransform == null || c_EnemyTroop is not { IsAttack: true }) return;
        var p = Transform.Position;
        var slot = m_FollowTransform.Position;
        var next = p + (slot - p) * (Time.DeltaTime * c_MoveSpeed);
        var body = Body();
        if (body != null) body.MovePosition(next); else Transform.Position = next;
        Facing.TurnFlat(Transform, slot);
    }

    /// <summary>
    /// The creature lost a fight: it leaves its troop and becomes a Planta of the player's troop (if
    /// the troop has room), with the Planta look of its level back and a kinematic body like every
    /// Planta's, so later fights no longer push it about.
    /// </summary>
    void EnemyJoinPlayer()
    {
        c_EnemyTroop?.RemovePlantaFromFollowers(this);
        c_EnemyTroop?.UpdateCounter();
        Object.Layer = Layers.Current.NameToLayer(LayerNames.Planta);
        Object.Tag = Tags.Planta;
        if (c_MonsterScript != null)
        {
            c_MonsterScript.Enabled = true;
            c_MonsterScript.InitPlanta();
            c_MonsterScript.InitFollowPlayer();
        }
        Enabled = false;
        ShowWildLook(false);
        var body = Body();
        if (body != null) body.IsKinematic = true;
        Find.On(ref c_Particles, Object)?.PlayBlueParticles();
        Sounds.Play(Sound.Conversion);
    }

    /// <summary>The wild look on or off: the enemy material or the level's own on the shown body, and the wild parts.</summary>
    void ShowWildLook(bool _Wild)
    {
        foreach (var part in c_WildLook)
            if (part != null && part.ActiveSelf != _Wild) part.SetActive(_Wild);
        if (_Wild) SetBodyMaterial(c_EnemyMat);
        else c_MonsterScript?.ShowLevelMaterial();
    }

    void SetBodyMaterial(Material? _Material)
    {
        c_MonsterMesh = c_MonsterScript?.ShownBody() ?? c_MonsterMesh;
        if (c_MonsterMesh != null && _Material != null) c_MonsterMesh.SharedMaterial = _Material;
    }
}
