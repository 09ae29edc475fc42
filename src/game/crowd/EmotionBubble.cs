using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;
using Plantas.Shell;
using Plantas.Tools;

namespace Plantas.Crowd;

/// <summary>
/// The emotion bubble over a person: a bubble and one icon per emotion, each with a
/// <see cref="TweenUI"/>, so an icon or the bubble pops in when activated and shrinks away before it
/// hides. Before its first frame the person shows a wild emotion: a call for help when stranded (on a
/// roof, in an emergency, on fire), otherwise too hot or downcast at random. A new follower's reaction
/// (<see cref="ReactToNewFollower"/>) shows happy or party for 2 s; a soak (<see cref="Soak"/>) a
/// delighted face for as long. Each reaction ends by closing the bubble; reactions are not tracked,
/// so the first to end closes the bubble even over a later one. The icons are siblings of the bubble:
/// the help sign shows without it.
/// </summary>
public sealed partial class EmotionBubble : Component
{
    /// <summary>Set to normal before the first frame; showing an emotion does not change it.</summary>
    [NotCloned] internal EmotionState m_EmotionState;
    public SceneObject? c_Bubble;
    public SceneObject? c_Help;
    public SceneObject? c_Hot;
    public SceneObject? c_Downcast;
    public SceneObject? c_CloudWithRain;
    public SceneObject? c_StarStruck;
    public SceneObject? c_BlowKiss;
    public SceneObject? c_HeartEyes;
    public SceneObject? c_Happy;
    public SceneObject? c_Party;
    public SceneObject? c_Angry;
    public SceneObject? c_Anxious;
    public SceneObject? c_Crying;
    public SceneObject? c_Terror;
    public SceneObject? c_Confounded;
    public SceneObject? c_Rainbow;
    public SceneObject? c_Lightning;
    /// <summary>An icon with no emotion of its own: only ever hidden.</summary>
    public SceneObject? c_Death;
    [NotCloned] internal Utility? util;
    public Transform? c_Player;
    [NotCloned] internal int m_SoakCount;
    [NotCloned] internal bool m_SoakCoolDown;
    [NotCloned] internal float m_SoakCoolTimer;
    [NotCloned] internal Vector3 m_MoverDestination;
    internal float m_AnimationDuration;
    /// <summary>Stranded on a roof: calls for help.</summary>
    public bool m_OnRoof;
    /// <summary>Waiting in an emergency: calls for help.</summary>
    public bool m_IdleEmergency;
    /// <summary>On fire: calls for help. Also set by <see cref="SetPersonOnFire"/>.</summary>
    public bool m_OnFire;
    [Fixed] public float c_SoakCoolTime = 5;
    /// <summary>Seconds (scaled) a reaction stays, and the soak cool-down.</summary>
    [Fixed] public float c_SoakEmotionTime = 2;
    [Fixed] public int c_MaxSoakCount = 6;
    [Fixed] public float c_FleeTime = 4;
    [Fixed] public float c_FleeDistance = 50;
    [Fixed] public float c_ArrivedDistance = 15;
    [Fixed] public float c_WalkSpeed = 3.5f;
    [Fixed] public float c_FireSpeed = 8;
    [NotCloned] internal float m_Speed;

    /// <summary>The soak cool-down runs: rain does not soak the person again yet.</summary>
    [Uncalled]
    public bool SoakCoolDown { get => m_SoakCoolDown; set => m_SoakCoolDown = value; }

    /// <summary>How many times rain has soaked the person.</summary>
    public int SoakCount => m_SoakCount;

    protected override void OnStart()
    {
        m_SoakCount = 0;
        m_EmotionState = EmotionState.normal;
        m_Speed = c_WalkSpeed;
        Find.OnShell(ref util);
        InitWildEmotion();
    }

    protected override void OnUpdate() => ManageCoolTime();

    /// <summary>Starts the new follower's reaction: after up to 0.5 s, happy or party for 2 s, then the bubble closes.</summary>
    public void ReactToNewFollower() => StartTask(NewFollowerReaction());

    /// <summary>Marks the person as on fire; what the bubble shows does not change.</summary>
    public void SetPersonOnFire() => m_OnFire = true;

    void InitWildEmotion()
    {
        if (m_OnRoof || m_IdleEmergency || m_OnFire) SetEmotion(EmotionState.help);
        else SetEmotion(GetWildEmotion());
    }

    EmotionState GetWildEmotion() => WildEmotionFor(Rng.Value);

    /// <summary>The wild emotion for a uniform draw: below 0.5 too hot, from 0.5 up downcast.</summary>
    internal static EmotionState WildEmotionFor(float _Draw) => _Draw < 0.5f ? EmotionState.hot : EmotionState.downcast;

    EmotionState NewFollowerEmotion() => NewFollowerEmotionFor(Rng.Value);

    /// <summary>The new follower's emotion for a uniform draw: below 0.5 happy, otherwise party.</summary>
    internal static EmotionState NewFollowerEmotionFor(float _Draw) => _Draw < 0.5f ? EmotionState.happy : EmotionState.party;

    IEnumerator<Wait> NewFollowerReaction()
    {
        yield return Wait.Seconds(Rng.Range(0f, 0.5f));
        SetEmotion(NewFollowerEmotion());
        yield return Wait.Seconds(c_SoakEmotionTime);
        SetEmotion(EmotionState.normal);
    }

    internal void SetEmotion(EmotionState _emotion)
    {
        TurnOffEmotionUI();
        if (_emotion == EmotionState.help)
        {
            c_Help?.SetActive(true);
            return;
        }
        if (_emotion == EmotionState.normal)
        {
            Hide(c_Bubble);
            return;
        }
        c_Bubble?.SetActive(true);
        IconOf(_emotion)?.SetActive(true);
    }

    // The icons in the order they are closed.
    void TurnOffEmotionUI()
    {
        HideShown(c_Help); HideShown(c_Hot); HideShown(c_Downcast); HideShown(c_CloudWithRain);
        HideShown(c_StarStruck); HideShown(c_BlowKiss); HideShown(c_HeartEyes); HideShown(c_Happy);
        HideShown(c_Party); HideShown(c_Confounded); HideShown(c_Angry); HideShown(c_Terror);
        HideShown(c_Crying); HideShown(c_Anxious); HideShown(c_Rainbow); HideShown(c_Lightning);
        HideShown(c_Death);
    }

    static void HideShown(SceneObject? _Icon)
    {
        if (_Icon != null && _Icon.ActiveSelf) Hide(_Icon);
    }

    /// <summary>Plays the object's tween backwards, after which it hides; one without a tween hides at once.</summary>
    static void Hide(SceneObject? _Object)
    {
        if (_Object == null) return;
        var tween = _Object.GetComponent<TweenUI>();
        if (tween != null) tween.ReverseAnimation();
        else _Object.SetActive(false);
    }

    SceneObject? IconOf(EmotionState _emotion) => _emotion switch
    {
        EmotionState.help => c_Help,
        EmotionState.hot => c_Hot,
        EmotionState.downcast => c_Downcast,
        EmotionState.rainCloud => c_CloudWithRain,
        EmotionState.starStruck => c_StarStruck,
        EmotionState.blowKiss => c_BlowKiss,
        EmotionState.heartEyes => c_HeartEyes,
        EmotionState.party => c_Party,
        EmotionState.happy => c_Happy,
        EmotionState.angry => c_Angry,
        EmotionState.anxious => c_Anxious,
        EmotionState.confounded => c_Confounded,
        EmotionState.terror => c_Terror,
        EmotionState.cryBig => c_Crying,
        EmotionState.rainbowPowerup => c_Rainbow,
        EmotionState.lightningPowerup => c_Lightning,
        _ => null,
    };

    /// <summary>Turns the person to face a point at their own height. Walking is the follower's; nothing calls this.</summary>
    [Uncalled]
    void LookAt(Vector3 objectPosition) =>
        Transform.LookAt(new Vector3(objectPosition.X, Transform.Position.Y, objectPosition.Z));

    /// <summary>Marks the walk's destination with a sphere, for tuning; nothing calls this.</summary>
    [Uncalled]
    void DebugSphere() => DebugMarker.Sphere(m_MoverDestination);
}
