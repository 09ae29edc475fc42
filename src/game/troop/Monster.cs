using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tasks;
using Plantas.Shell;

namespace Plantas.Troop;

/// <summary>
/// A Planta: shows the model of its level, walks to its formation slot every physics step, and
/// carries out merges (it absorbs a partner and rises a level) and the walk to the shop.
/// </summary>
public sealed class Monster : Component
{
    const int c_LevelCount = 3;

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

    public bool IsMultiplied { get => m_IsMultiplied; set => m_IsMultiplied = value; }
    public bool LockPlanta { get => m_LockPlanta; set => m_LockPlanta = value; }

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

    public void PlayAnimation(int _AnimNum)
    {
        // A Planta joining in the frame it was spawned has not met its animator yet.
        if (m_Animator == null) SwitchAnimator(m_Level);
        m_Animator?.SetInteger("animation", _AnimNum);
    }

    public bool IsHighestLevel() => m_Level == MonsterLevel.level3;
    public bool IsLevel(MonsterLevel _Level) => m_Level == _Level;
    public void SetLock(bool _Flag) => m_LockPlanta = _Flag;
    public void SetMultiplied(bool _Flag) => m_IsMultiplied = _Flag;

    public void SetPlantaToLevel(MonsterLevel _Level)
    {
        SwitchModel(_Level);
        SwitchAnimator(_Level);
        m_Level = _Level;
        SetCurrentTransform(_Level);
    }

    public void PlayEvolveParticles() { }

    /// <summary>Absorbs <paramref name="_ClosestPlanta"/> once it has walked over, then rises a level.</summary>
    public void EvolvePlanta(Monster _ClosestPlanta) => StartTask(Evolve(_ClosestPlanta));

    /// <summary>Walks to the shop spot and vanishes.</summary>
    public void MoveToShop(Vector3 _Position) => StartTask(LerpToShop(_Position));

    /// <summary>Leaves the troop and disappears.</summary>
    public void DeathOrSplit()
    {
        c_FollowFormation?.RemovePlantaFromFollowers(this);
        c_FollowFormation?.UpdateCounter();
        Object.SetActive(false);
    }

    SceneObject? Model(MonsterLevel _Level) => _Level switch
    {
        MonsterLevel.level1 => c_Level1,
        MonsterLevel.level2 => c_Level2,
        MonsterLevel.level3 => c_Level3,
        _ => null,
    };

    Material? NormalMat(MonsterLevel _Level) => _Level switch
    {
        MonsterLevel.level1 => c_MatLevel1,
        MonsterLevel.level2 => c_MatLevel2,
        MonsterLevel.level3 => c_MatLevel3,
        _ => null,
    };

    void SetCurrentTransform(MonsterLevel _Level) => m_CurrentTransform = Model(_Level)?.Transform;

    void SwitchModel(MonsterLevel _Level)
    {
        ResetModels();
        Model(_Level)?.SetActive(true);
    }

    void SwitchAnimator(MonsterLevel _Level) => m_Animator = Model(_Level)?.GetComponent<Animator>();

    void ResetModels()
    {
        if (c_Level1 != null && c_Level1.ActiveSelf) c_Level1.SetActive(false);
        if (c_Level2 != null && c_Level2.ActiveSelf) c_Level2.SetActive(false);
        if (c_Level3 != null && c_Level3.ActiveSelf) c_Level3.SetActive(false);
    }

    void HighlightMat(bool _Flag, MonsterLevel _Level)
    {
        var model = Model(_Level);
        if (model == null || model.ChildCount == 0) return;
        var renderer = model.GetChild(0).GetComponent<MeshRenderer>();
        if (renderer != null) renderer.SharedMaterial = _Flag ? c_FlashMat : NormalMat(_Level);
    }

    MonsterLevel GetNextLevel() => (MonsterLevel)(((int)m_Level + 1) % c_LevelCount);

    internal MonsterLevel GetDevolveLevel() => m_Level == MonsterLevel.level1 ? MonsterLevel.level1 : m_Level - 1;

    void Devolve()
    {
        var level = GetDevolveLevel();
        SwitchModel(level);
        SwitchAnimator(level);
        m_Level = level;
        SetCurrentTransform(level);
        m_IsMultiplied = false;
    }

    void DestroyEnemies() { }

    /// <summary>Every physics step: a fixed share of the remaining way to the slot, facing it.</summary>
    protected override void OnFixedUpdate() => Move();

    void Move()
    {
        if (m_FollowTransform == null || !m_FollowTransform.Object.IsAlive) return;
        var t = m_FollowTransform.Position;
        var p = Transform.Position;
        var next = p + (t - p) * (Time.DeltaTime * c_MoveSpeed);
        if (c_Rb != null) c_Rb.MovePosition(next); else Transform.Position = next;
        FaceFlat(t);
    }

    /// <summary>Looks at a point, keeping only the turn about the vertical axis.</summary>
    void FaceFlat(Vector3 _Target)
    {
        var flat = _Target - Transform.Position;
        flat.Y = 0;
        if (flat.LengthSquared() < 1e-8f) return;
        Transform.LookAt(Transform.Position + flat);
        Transform.LocalEulerAngles = new Vector3(0, Transform.LocalEulerAngles.Y, 0);
    }

    IEnumerator<Wait> Evolve(Monster _ClosestPlanta)
    {
        var startLevel = m_Level;
        var nextLevel = GetNextLevel();
        float highlightTime = 0.1f;
        float dist = Vector3.Distance(Transform.Position, _ClosestPlanta.Transform.Position);
        while (dist > 0.5f)
        {
            // A partner that left the game meanwhile (sold, converted) ends the merge and is unlocked
            // too: the pool hands it out again as it is, and a locked Planta never merges or is copied.
            if (!_ClosestPlanta.IsAlive || !_ClosestPlanta.Object.ActiveInHierarchy)
            {
                SetLock(false);
                _ClosestPlanta.SetLock(false);
                yield break;
            }
            dist = Vector3.Distance(Transform.Position, _ClosestPlanta.Transform.Position);
            yield return Wait.EndOfFrame;
        }
        HighlightMat(true, m_Level);
        c_FollowFormation?.RemovePlantaFromFollowers(_ClosestPlanta);
        SceneObject.Destroy(_ClosestPlanta.Object);
        yield return Wait.Seconds(highlightTime);
        PlayEvolveParticles();
        SwitchModel(nextLevel);
        SwitchAnimator(nextLevel);
        m_Level = nextLevel;
        SetCurrentTransform(nextLevel);
        HighlightMat(false, startLevel);
        SetLock(false);
        SetMultiplied(false);
        c_FollowFormation?.UpdateCounter();
    }

    IEnumerator<Wait> LerpToShop(Vector3 _EndPosition)
    {
        float buffer = 3;
        float length = Vector3.Distance(Transform.Position, _EndPosition);
        PlayAnimation(2);
        while (length > buffer)
        {
            length = Vector3.Distance(Transform.Position, _EndPosition);
            var p = Transform.Position;
            Transform.Position = p + (_EndPosition - p) * (Time.DeltaTime * c_MoveSpeed);
            FaceFlat(_EndPosition);
            yield return Wait.EndOfFrame;
        }
        Object.SetActive(false);
    }
}
