using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Player;
using Plantas.Tools;

namespace Plantas.Field;

/// <summary>
/// The tool in the player's hand: shows its prop and particles, sets the controller's speed and
/// animation, and every frame works the field squares within reach of the grow point. The field
/// and the harvest decide the tool; this component never picks one itself.
/// </summary>
public sealed class PlayerState : Component, IToolInHand
{
    const float c_GrowRadius = 2.0f;

    static readonly EngineStatic<PlayerState?> s_Instance = new("PlayerState.Instance");

    /// <summary>
    /// The running engine's player of the level; set when the player is created. Another engine in
    /// the same process has its own (or none), so the player of an earlier run never answers for a
    /// level without one.
    /// </summary>
    public static PlayerState? Instance { get => s_Instance.Value; set => s_Instance.Value = value; }

    public FieldAction m_StateAction;
    public TumbrillThirdPersonControllerScript? c_Controller;
    public SceneObject? c_WateringCan;
    public SceneObject? c_SeedBasket;
    public SceneObject? c_Sythe;
    public ParticleEffect? c_WaterParticles;
    public ParticleEffect? c_SeedParticles;
    public Transform? c_GrowPoint;
    public LayerMask c_FieldMask;

    // Room for every square a 2-unit sphere can touch on any authored field.
    readonly Collider[] m_Overlaps = new Collider[64];

    /// <summary>At creation: becomes the level's player.</summary>
    protected override void OnCreate() => Instance = this;

    /// <summary>Before the first frame: empty hands.</summary>
    protected override void OnStart() => SetPlayerState(FieldAction.normal);

    /// <summary>A player removed with its scene no longer answers for the next level.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Puts a tool in hand; repeating the tool in hand repeats every step.</summary>
    public void SetPlayerState(FieldAction _Action)
    {
        if (_Action < FieldAction.seed || _Action > FieldAction.normal) return;
        m_StateAction = _Action;
        bool working = _Action != FieldAction.normal;
        c_Controller?.SetMoveSpeed(!working);
        c_Controller?.Animate(working ? "Grow" : "Idle");

        c_WateringCan?.SetActive(false);
        c_WaterParticles?.Stop();
        c_SeedBasket?.SetActive(false);
        c_SeedParticles?.Stop();
        c_Sythe?.SetActive(false);

        switch (_Action)
        {
            case FieldAction.seed:
                c_SeedBasket?.SetActive(true);
                c_SeedParticles?.Play();
                break;
            case FieldAction.water:
                c_WateringCan?.SetActive(true);
                c_WaterParticles?.Play();
                break;
            case FieldAction.harvest:
                c_Sythe?.SetActive(true);
                break;
        }
    }

    [Uncalled]
    void SetState(FieldAction _Action) => m_StateAction = _Action;

    int IToolInHand.ToolNumber => (int)m_StateAction;

    /// <summary>Developer aid: marks a point with a sphere that nothing collides with.</summary>
    [Uncalled]
    static void DebugSphere(System.Numerics.Vector3 position) => DebugMarker.Sphere(position);

    /// <summary>Every frame: the tool in hand works each square within reach, paused or not.</summary>
    protected override void OnUpdate()
    {
        if (m_StateAction == FieldAction.normal || c_GrowPoint == null) return;
        int count = Physics.OverlapSphere(c_GrowPoint.Position, c_GrowRadius, m_Overlaps, c_FieldMask);
        for (int i = 0; i < count; i++)
        {
            var square = m_Overlaps[i].GetComponent<FieldGrow>();
            m_Overlaps[i] = null!;
            // Read afresh: a full troop drops the tool part-way through the frame.
            square?.Grow(m_StateAction);
        }
    }
}
