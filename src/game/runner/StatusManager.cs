using Plantas.Enemy;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Shell;

namespace Plantas.Runner;

/// <summary>
/// The runner's status: one of four levels chosen by the fill of the <see cref="FillBar"/> on the
/// same object, each with its own clothes on the character and its own label on the HUD. A change
/// hides the old level's clothes and label, shows the new one's and plays the clothes effect when
/// the status rises or the fire effect when it falls; a change may skip levels, whose clothes and
/// labels are then left alone. It is also the level's result on the win panel: the status reached.
/// The character's <see cref="AnimationManager"/> on the same object is kept at hand but not driven
/// here: the runner keeps running through a change of status, and dances only at the finish.
/// </summary>
public sealed class StatusManager : Component, ILevelResult
{
    /// <summary>Plays when the status rises, and for money (a good habit).</summary>
    public ParticleEffect? c_ClothesParticles;
    /// <summary>Plays for a hit (a bad habit).</summary>
    public ParticleEffect? c_HitParticles;
    /// <summary>Plays when the status falls.</summary>
    public ParticleEffect? c_FireParticles;
    public SceneObject[] c_ClothesLevel1 = [];
    public SceneObject[] c_ClothesLevel2 = [];
    public SceneObject[] c_ClothesLevel3 = [];
    public SceneObject[] c_ClothesLevel4 = [];
    [NotCloned] internal Status m_CurrentStatus = Status.Level1;

    /// <summary>Lowest fill (0 to 1) of each status above the first; a fill exactly on one is already that level.</summary>
    public float c_FillLevel2 = 0.2f;
    public float c_FillLevel3 = 0.5f;
    public float c_FillLevel4 = 0.8f;

    /// <summary>The fill bar on the same object; found before the first frame unless set.</summary>
    public FillBar? c_FillBar;

    /// <summary>The character's animation driver on the same object; found before the first frame unless set, and again on a rise if it went missing.</summary>
    public AnimationManager? c_AnimationManager;

    public string ResultCaption => "Status reached";

    public string ResultText => Bar()?.StatusName(m_CurrentStatus) ?? m_CurrentStatus.ToString();

    protected override void OnStart()
    {
        c_FillBar ??= GetComponent<FillBar>();
        c_AnimationManager ??= GetComponent<AnimationManager>();
    }

    /// <summary>Shows the clothes and the label of the current status (the level's start binds it).</summary>
    [Uncalled]
    public void SetupClothes()
    {
        SetStatus(m_CurrentStatus, true);
        Bar()?.SetStatusLabel(m_CurrentStatus, true);
    }

    void SetStatus(Status _Status, bool _Flag)
    {
        foreach (var piece in Clothes(_Status)) piece?.SetActive(_Flag);
    }

    SceneObject[] Clothes(Status _Status) => _Status switch
    {
        Status.Level1 => c_ClothesLevel1,
        Status.Level2 => c_ClothesLevel2,
        Status.Level3 => c_ClothesLevel3,
        _ => c_ClothesLevel4,
    };

    /// <summary>Moves to the status the bar's fill selects: the effect, the old level hidden, the new one shown. Nothing when it is the same.</summary>
    public void UpdateClothes()
    {
        var bar = Bar();
        if (bar == null) return;
        float f = bar.GetFillAmount();
        var target = f < c_FillLevel2 ? Status.Level1 : f < c_FillLevel3 ? Status.Level2 : f < c_FillLevel4 ? Status.Level3 : Status.Level4;
        if (target == m_CurrentStatus) return;
        ManageParticles(m_CurrentStatus < target);
        SetStatus(m_CurrentStatus, false);
        bar.SetStatusLabel(m_CurrentStatus, false);
        m_CurrentStatus = target;
        SetStatus(target, true);
        bar.SetStatusLabel(target, true);
    }

    /// <summary>The clothes effect when the status rose, the fire effect when it fell.</summary>
    public void ManageParticles(bool _StatusUp)
    {
        if (_StatusUp)
        {
            c_ClothesParticles?.Play();
            if (c_AnimationManager is not { IsAlive: true }) c_AnimationManager = GetComponent<AnimationManager>();
        }
        else c_FireParticles?.Play();
    }

    /// <summary>The money shower of a good habit.</summary>
    [Uncalled]
    public void PlayMoneyParticles() => c_ClothesParticles?.Play();

    /// <summary>The hit of a bad habit.</summary>
    [Uncalled]
    public void PlayHitParticles() => c_HitParticles?.Play();

    FillBar? Bar() => c_FillBar is { IsAlive: true } ? c_FillBar : c_FillBar = GetComponent<FillBar>();
}
