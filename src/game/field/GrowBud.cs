using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Field;

/// <summary>
/// The visible growth of one square, on a child of the square: leaves that grow when sown and
/// again when watered, zero to three buds with a small Planta inside each, and the harvest that
/// sends those Plantas to the troop.
/// </summary>
public sealed class GrowBud : Component
{
    public Transform[] c_AllBuds = Array.Empty<Transform>();
    public Transform? c_Leaves;
    public SceneObject? c_OpenTrigger;
    public ParticleEffect? c_CutParticles;
    public List<Transform> m_BudsToGrow = new();
    [Fixed] public int c_MinBuds = 0;
    [Fixed] public int c_MaxBuds = 4;
    public FieldManager? c_FieldManager;
    public FollowFormation? c_FollowFormation;
    public Vector3 c_LeavesStartScale = new(0.2f);
    public Vector3 c_LeavesMidScale = new(0.4f);
    public Vector3 c_LeavesEndScale = new(1f);
    public Vector3 c_BudStartScale = new(0.4f);
    public Vector3 c_BudEndScale = new(4.5f);
    [Fixed] public float c_PlantaY = 7;
    [Fixed] public Vector3 c_PlantaSpawnSize = new(0.06f);
    [Fixed] public Vector3 c_PlantaNormalSize = new(1f);

    /// <summary>Before the first frame: the field on the grandparent, the troop on the player.</summary>
    protected override void OnStart()
    {
        m_BudsToGrow = new List<Transform>(c_AllBuds.Length);
        c_FieldManager = Object.Parent?.Parent?.GetComponent<FieldManager>();
        c_FollowFormation = null;
        Find.On(ref c_FollowFormation, PlayerState.Instance?.Object);
    }

    /// <summary>On sowing: the leaves appear small and grow to their middle size.</summary>
    public void GrowTheLeaves() => StartTask(InitGrowLeaves(c_LeavesStartScale, c_LeavesMidScale));

    /// <summary>On watering: buds are chosen and grow, while the leaves grow on to full size.</summary>
    public void GrowTheBud()
    {
        StartTask(InitGrowBud());
        StartTask(InitGrowLeaves(c_LeavesMidScale, c_LeavesEndScale));
    }

    /// <summary>On cutting: the leaves go, the cut effects play, and each bud's Planta joins the troop or is hidden.</summary>
    public void HarvestPlantas()
    {
        if (c_Leaves != null)
        {
            c_Leaves.LocalScale = c_LeavesStartScale;
            c_Leaves.Object.SetActive(false);
        }
        c_FieldManager ??= Object.Parent?.Parent?.GetComponent<FieldManager>();
        c_FieldManager?.InitBudOpenEffects();
        c_CutParticles?.Play();
        Sounds.Play(Sound.BudCut);

        foreach (var bud in m_BudsToGrow)
        {
            var planta = PlantaIn(bud);
            var troop = Find.On(ref c_FollowFormation, PlayerState.Instance?.Object);
            if (troop == null || !troop.FollowSlotsAvailable())
            {
                PlayerState.Instance?.SetPlayerState(FieldAction.normal);
                if (planta != null)
                {
                    // Hidden and out of the bud: a Planta left inside would be taken for the
                    // next cycle's Planta, and the pool would hand it out under a hidden bud.
                    planta.SetActive(false);
                    planta.Transform.SetParent(null, keepWorldPose: true);
                }
            }
            else if (planta != null)
            {
                planta.Transform.SetParent(null, keepWorldPose: true);
                planta.Transform.LocalScale = c_PlantaNormalSize;
                planta.GetComponent<Monster>()?.InitFollowPlayer();
            }
        }
        // Cut buds go with the leaves, so the next cycle starts from bare soil.
        foreach (var bud in m_BudsToGrow) bud.Object.SetActive(false);
    }

    static SceneObject? PlantaIn(Transform _Bud)
    {
        if (_Bud.ChildCount == 0) return null;
        var spot = _Bud.GetChild(0);
        return spot.ChildCount == 0 ? null : spot.GetChild(0).Object;
    }

    IEnumerator<Wait> InitGrowLeaves(Vector3 _StartSize, Vector3 _EndSize)
    {
        if (c_Leaves == null) yield break;
        float speed = 0.5f;
        float length = Vector3.Distance(_StartSize, _EndSize);
        c_Leaves.Object.SetActive(true);
        c_Leaves.LocalScale = _StartSize;
        while (true)
        {
            var q = c_Leaves.LocalScale + Vector3.One * speed * Time.DeltaTime;
            float fraction = length > 0 ? Vector3.Distance(_StartSize, q) / length : 1;
            c_Leaves.LocalScale = Vector3.Lerp(_StartSize, _EndSize, Math.Clamp(fraction, 0, 1));
            if (fraction >= 1)
            {
                // The sprout has come up (the first growth, from sowing): it pops.
                if (_EndSize == c_LeavesMidScale) Sounds.Play(Sound.LeavesPop);
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    IEnumerator<Wait> InitGrowBud()
    {
        float speed = 2.5f;
        float length = Vector3.Distance(c_BudStartScale, c_BudEndScale);
        float fractionOfJourney = 0;
        GenerateRandomBuds(Rng.Range(c_MinBuds, c_MaxBuds));
        SetBudsScale(c_BudStartScale);
        if (m_BudsToGrow.Count == 0 || length <= 0) yield break;
        while (fractionOfJourney < 0.95f)
        {
            var q = m_BudsToGrow[0].LocalScale + Vector3.One * speed * Time.DeltaTime;
            fractionOfJourney = Vector3.Distance(c_BudStartScale, q) / length;
            SetBudsScale(Vector3.Lerp(c_BudStartScale, c_BudEndScale, Math.Clamp(fractionOfJourney, 0, 1)));
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// Chooses distinct bud points in draw order and puts a small pooled Planta in each. A square
    /// with fewer bud points than drawn fills every point it has instead of searching forever.
    /// </summary>
    void GenerateRandomBuds(int count)
    {
        m_BudsToGrow.Clear();
        count = Math.Min(count, c_AllBuds.Length);
        for (int n = 0; n < count; n++)
        {
            Transform bud;
            do bud = c_AllBuds[Rng.Range(0, c_AllBuds.Length)];
            while (m_BudsToGrow.Contains(bud));
            m_BudsToGrow.Add(bud);
            bud.Object.SetActive(true);
            if (bud.ChildCount == 0) continue;
            var spot = bud.GetChild(0);
            var planta = ObjectPool.Instance?.SpawnFromPool(PoolTags.Planta, spot.Position);
            if (planta == null) continue;
            planta.Transform.SetParent(spot, keepWorldPose: true);
            planta.Transform.LocalScale = c_PlantaSpawnSize;
        }
    }

    void SetBudsScale(Vector3 _Scale)
    {
        foreach (var bud in m_BudsToGrow) bud.LocalScale = _Scale;
    }
}
