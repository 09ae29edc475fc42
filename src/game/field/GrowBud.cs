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
        // Made now rather than at the first harvest: the growths, and room in each bud for its Planta.
        m_Growths ??= new List<Growth>(c_GrowthsAhead);
        while (m_Growths.Count < c_GrowthsAhead) m_Growths.Add(new Growth(this));
        ReserveTasks(c_GrowthsAhead);
        foreach (var bud in c_AllBuds)
            if (bud != null && bud.ChildCount > 0) bud.GetChild(0).ReserveChildren(1);
        c_FieldManager = Object.Parent?.Parent?.GetComponent<FieldManager>();
        c_FollowFormation = null;
        Find.On(ref c_FollowFormation, PlayerState.Instance?.Object);
    }

    // The growths, made once and run again each cycle, so that a cycle allocates nothing: enough
    // for a sowing and a watering while the last cycle's leaves are still growing on.
    const int c_GrowthsAhead = 4;
    [NotCloned] List<Growth>? m_Growths;

    /// <summary>On sowing: the leaves appear small and grow to their middle size.</summary>
    public void GrowTheLeaves() => Grow(Growth.Kind.Leaves, c_LeavesStartScale, c_LeavesMidScale);

    /// <summary>On watering: buds are chosen and grow, while the leaves grow on to full size.</summary>
    public void GrowTheBud()
    {
        Grow(Growth.Kind.Buds, c_BudStartScale, c_BudEndScale);
        Grow(Growth.Kind.Leaves, c_LeavesMidScale, c_LeavesEndScale);
    }

    /// <summary>Runs a growth from its start; one still running (a cycle done in a hurry) goes on beside the new one, as two routines would.</summary>
    void Grow(Growth.Kind _Kind, Vector3 _Start, Vector3 _End)
    {
        m_Growths ??= new List<Growth>(c_GrowthsAhead);
        Growth? growth = null;
        foreach (var g in m_Growths)
            if (!g.Running) { growth = g; break; }
        if (growth == null) m_Growths.Add(growth = new Growth(this));
        growth.Begin(_Kind, _Start, _End);
        RunTask(growth);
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

    /// <summary>
    /// One growth, as a routine run again each time: the leaves scaling from one size to the next
    /// (the sprout pops when it has come up), or new buds chosen and swelling to nearly full size.
    /// Each frame it grows by a fixed speed from where it stands, until it gets there.
    /// </summary>
    sealed class Growth(GrowBud _Owner) : IEnumerator<Wait>
    {
        public enum Kind { Leaves, Buds }

        Kind m_Kind;
        Vector3 m_Start, m_End;
        float m_Length, m_Fraction;
        bool m_Begun;

        /// <summary>From its first step until its task ends (done, or stopped with its component).</summary>
        public bool Running { get; private set; }

        public void Begin(Kind _Kind, Vector3 _Start, Vector3 _End)
        {
            m_Kind = _Kind;
            (m_Start, m_End) = (_Start, _End);
            m_Length = Vector3.Distance(_Start, _End);
            m_Fraction = 0;
            m_Begun = false;
        }

        public Wait Current => Wait.EndOfFrame;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            Running = true;
            return m_Kind == Kind.Leaves ? Leaves() : Buds();
        }

        bool Leaves()
        {
            var leaves = _Owner.c_Leaves;
            if (leaves == null) return false;
            if (!m_Begun)
            {
                m_Begun = true;
                leaves.Object.SetActive(true);
                leaves.LocalScale = m_Start;
            }
            var q = leaves.LocalScale + Vector3.One * 0.5f * Time.DeltaTime;
            float fraction = m_Length > 0 ? Vector3.Distance(m_Start, q) / m_Length : 1;
            leaves.LocalScale = Vector3.Lerp(m_Start, m_End, Math.Clamp(fraction, 0, 1));
            if (fraction < 1) return true;
            // The sprout has come up (the first growth, from sowing): it pops.
            if (m_End == _Owner.c_LeavesMidScale) Sounds.Play(Sound.LeavesPop);
            return false;
        }

        bool Buds()
        {
            if (!m_Begun)
            {
                m_Begun = true;
                _Owner.GenerateRandomBuds(Rng.Range(_Owner.c_MinBuds, _Owner.c_MaxBuds));
                _Owner.SetBudsScale(m_Start);
                if (_Owner.m_BudsToGrow.Count == 0 || m_Length <= 0) return false;
            }
            if (m_Fraction >= 0.95f) return false;
            var q = _Owner.m_BudsToGrow[0].LocalScale + Vector3.One * 2.5f * Time.DeltaTime;
            m_Fraction = Vector3.Distance(m_Start, q) / m_Length;
            _Owner.SetBudsScale(Vector3.Lerp(m_Start, m_End, Math.Clamp(m_Fraction, 0, 1)));
            return true;
        }

        public void Reset() => m_Begun = false;

        public void Dispose() => Running = false;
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
