using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Shooter;

/// <summary>
/// The straw shooter's controller, on the straw rig. At its creation it finds the HUD, puts the rig
/// in its start pose and shows the starting shots. Every frame it runs the aim-and-fire cycle: a new
/// tap while the level plays, not cooling down and with shots left aims a ray from the camera
/// through the tap; a hit on a basket (a collider on <see cref="c_LayerMask"/>) fires the straw at it
/// (<see cref="Fire"/>), a miss spends nothing. R held reloads the level.
/// </summary>
public sealed class Controller : Component
{
    /// <summary>Printed in the level-load line; nothing sets it.</summary>
    public SceneObject? capsuleObj;
    /// <summary>Layers the aiming ray may hit: the baskets'.</summary>
    public LayerMask c_LayerMask;
    public ParticleEffect? c_StrawLaunchParticles;
    public FeedbackPlayer? c_FeedbackFlicker;
    public FireDeform? c_FireDeform;
    internal Vector3 targetObject;
    public Vector3 c_StartPosition;
    /// <summary>World Euler angles of the rig at level load, in degrees.</summary>
    public Vector3 c_StartRotation;
    public Transform? c_StrawEnd;
    public Transform? c_HandPivot;
    internal Quaternion m_FireRotation = default;
    internal Quaternion c_RestRotation;
    [Fixed] public int interpolationFramesCount = 5;
    internal int elapsedFrames;
    internal bool c_RotateToRest;
    [Fixed] public float speed = 2;
    internal float t;
    internal int m_ShotCount;
    [Fixed] public int c_StartShotCount = 6;
    [Fixed] public float setCoolTime = 0.5f;
    internal bool coolDown;
    internal float coolTimer;
    internal Vector3 initialPosition;
    internal Quaternion initialRotation = default;
    internal TaskHandle? enterCapsuleCo;
    internal TaskHandle? endOfLevelCo;
    internal Utility? c_Utility;
    internal UIManager? c_UIManager;
    internal Camera? cam;
    internal Canvas? canvas;
    internal ShotUI? c_ShotUI;

    /// <summary>The point a fired basket's load is pushed toward: the cup's mouth.</summary>
    public Transform? c_ReleaseTarget;

    readonly List<CupContents> m_Loads = new();
    bool m_WasPlaying;
    int m_LastTouchCount;

    /// <summary>Shots left.</summary>
    public int ShotsLeft => m_ShotCount;

    protected override void OnCreate() => OnLoadLevel();

    /// <summary>
    /// Level-load set-up, run once at the controller's creation: the HUD's canvas, shot counter,
    /// services and HUD manager, the main camera, six shots on the counter, the log line, the start
    /// pose and the rest rotation. The shot counter is the shell's when the shell carries one; a level
    /// that brings its own counter in its own canvas has it found in the level's scene.
    /// </summary>
    public void OnLoadLevel()
    {
        var hud = SceneObject.FindWithTag(Tags.Canvas);
        canvas = hud?.GetComponent<Canvas>();
        c_ShotUI = hud?.GetComponent<ShotUI>() ?? LevelShotUI();
        c_Utility = hud?.GetComponent<Utility>();
        c_UIManager = hud?.GetComponent<UIManager>();
        cam = Camera.Main;
        coolDown = false;
        m_ShotCount = c_StartShotCount;
        c_ShotUI?.UpdateShots(m_ShotCount);
        Log.Line("OnLevelLoaded " + capsuleObj);
        Transform.EulerAngles = c_StartRotation;
        Transform.Position = c_StartPosition;
        c_RestRotation = Transform.Rotation;
    }

    ShotUI? LevelShotUI()
    {
        var scene = Object.Scene;
        if (scene == null) return null;
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (var root in roots)
            if (root.GetComponentInChildren<ShotUI>(includeInactive: true) is { } found) return found;
        return null;
    }

    protected override void OnUpdate()
    {
        ResetInput();
        CoolTimer();
        bool playing = !UIManager.s_IsPaused && !UIManager.s_IsLevelOver;
        // The tap that lifts the start pause only starts the level.
        if (playing && m_WasPlaying && NewTap(out var at) && !coolDown && m_ShotCount > 0)
        {
            var basket = SetNewTarget(at);
            if (basket != null) Fire(basket);
        }
        m_WasPlaying = playing;
        m_LastTouchCount = Input.TouchCount;
    }

    /// <summary>A press of the primary pointer or a first touch this frame, not on the HUD's buttons or the pause menu.</summary>
    bool NewTap(out Vector2 _Position)
    {
        _Position = default;
        var ui = Engine.Current?.GetModule<UiSystem>();
        if (ui != null && ui.PressOwnedByUi) return false;
        if (Find.OnShell(ref c_UIManager)?.PointerHeldByMenu == true) return false;
        if (Input.GetButtonDown(0))
        {
            _Position = Input.PointerPosition;
            return true;
        }
        if (Input.TouchCount > 0 && m_LastTouchCount == 0)
        {
            _Position = Input.GetTouch(0).Position;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Aims from the camera through the screen point: on a hit against <see cref="c_LayerMask"/> keeps
    /// the hit point, puts the tap mark there and returns what was hit; a miss does nothing.
    /// </summary>
    Collider? SetNewTarget(Vector2 mousePos)
    {
        if (cam == null || !cam.IsAlive) cam = Camera.Main;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(new Vector3(mousePos.X, mousePos.Y, 0));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, c_LayerMask)) return null;
        targetObject = hit.Point;
        var tap = ObjectPool.Instance?.SpawnFromPool(PoolTags.Tap, hit.Point);
        tap?.GetComponent<ParticleEffect>()?.Play();
        return hit.Collider;
    }

    /// <summary>
    /// One shot at the basket behind <paramref name="_Hit"/>: the straw's firing motion, its launch
    /// effect and a flicker of feedback, the basket's load tossed toward the cup and the basket slid
    /// away, one shot spent and shown, the cool-down started. A basket stays a target until it has slid
    /// out of reach: a second shot at it pushes its load on again and is otherwise wasted.
    /// </summary>
    void Fire(Collider _Hit)
    {
        c_FireDeform?.FireTransform();
        c_StrawLaunchParticles?.Play();
        c_FeedbackFlicker?.PlayFeedbacks();
        Sounds.Play(Sound.StrawShot);
        var basket = _Hit.GetComponentInParent<CupContents>()?.Object ?? _Hit.Object;
        var toward = c_ReleaseTarget != null ? c_ReleaseTarget.Position - basket.Transform.Position : -Vector3.UnitY;
        var direction = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(toward) : -Vector3.UnitY;
        // A basket may hold its pearls and its tea as separate loads.
        basket.GetComponents(m_Loads);
        foreach (var load in m_Loads) load.ReleaseContents(direction);
        m_Loads.Clear();
        basket.GetComponent<ClearObject>()?.MoveObject();
        m_ShotCount--;
        c_ShotUI?.UpdateShots(m_ShotCount);
        InitCoolDown();
    }

    void InitCoolDown()
    {
        coolDown = true;
        coolTimer = setCoolTime;
    }

    void CoolTimer()
    {
        if (!coolDown) return;
        coolTimer -= Time.DeltaTime;
        if (coolTimer <= 0) coolDown = false;
    }

    /// <summary>While R is held the level reloads by its name (once a frame: not while a load is already on its way).</summary>
    void ResetInput()
    {
        if (!Input.GetKey(Key.R) || Engine.Current!.Scenes.IsLoading) return;
        Scenes.Load(Scenes.ActiveScene.Name);
    }

    /// <summary>Developer aid: logs the point and marks it with a sphere.</summary>
    [Uncalled]
    public void DebugSpawnSphere(Vector3 _Position)
    {
        Log.Line("Target Position " + _Position);
        Plantas.Tools.DebugMarker.Sphere(_Position);
    }

    [Uncalled]
    public void StartCheck() => _ = Input.TouchCount;

    [Uncalled]
    public void StartGame() { }

    [Uncalled]
    public void Idle() { }
}
