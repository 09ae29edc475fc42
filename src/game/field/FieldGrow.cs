using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Shell;

namespace Plantas.Field;

/// <summary>
/// One field square: its growth state, its dry or wet soil, and how it takes the tool in the
/// player's hand. A tool that does not fit the state does nothing, so working a square every
/// frame is harmless.
/// </summary>
public sealed class FieldGrow : Component
{
    public GrowState m_GrowState;
    public GrowBud? m_GrowBud;
    public MeshRenderer? c_MeshRenderer;
    public Material? c_Normal;
    public Material? c_Wet;
    /// <summary>The soil of a field harvested as often as it can be.</summary>
    public Material? c_Fallow;
    public FieldManager? c_FieldManager;
    public bool m_GrowLock;
    public float m_GrowTimer = 1;

    /// <summary>Before the first frame: bare soil, and the field on the parent object.</summary>
    protected override void OnStart()
    {
        m_GrowState = GrowState.none;
        c_FieldManager = Object.Parent?.GetComponent<FieldManager>();
    }

    /// <summary>Applies a tool: seed on bare soil, water on leaves, the scythe on buds.</summary>
    public void Grow(FieldAction _FieldAction)
    {
        switch (_FieldAction)
        {
            case FieldAction.seed when m_GrowState == GrowState.none:
                SetGrowState(GrowState.leaves);
                m_GrowBud?.GrowTheLeaves();
                Sounds.Play(Sound.SeedToss);
                break;
            case FieldAction.water when m_GrowState == GrowState.leaves:
                MakeWet(true);
                SetGrowState(GrowState.bud);
                m_GrowBud?.GrowTheBud();
                Sounds.Play(Sound.Watering);
                break;
            case FieldAction.harvest when m_GrowState == GrowState.bud:
                SetGrowState(GrowState.none);
                m_GrowBud?.HarvestPlantas();
                break;
        }
    }

    public void MakeWet(bool _Flag)
    {
        if (c_MeshRenderer != null) c_MeshRenderer.SharedMaterial = _Flag ? c_Wet : c_Normal;
    }

    /// <summary>Stores the state and lets the field check whether every square now matches.</summary>
    public void SetGrowState(GrowState _GrowState)
    {
        m_GrowState = _GrowState;
        c_FieldManager ??= Object.Parent?.GetComponent<FieldManager>();
        c_FieldManager?.CheckGrowTriggers(_GrowState);
    }

    /// <summary>The field is spent: pale soil, and nothing grows here again.</summary>
    public void MakeFallow()
    {
        if (c_MeshRenderer != null && c_Fallow != null) c_MeshRenderer.SharedMaterial = c_Fallow;
    }

    [Uncalled]
    public void SetLock(bool _Flag) => m_GrowLock = _Flag;
}
