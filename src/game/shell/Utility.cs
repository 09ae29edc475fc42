using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;
using Plantas.Tools;

namespace Plantas.Shell;

/// <summary>
/// The shell's toolbox: haptics with a cool-down, a hit pause and a slow-motion moment, a nearest
/// object search, debug spheres and the developers' debug switches. Switches the host log off once,
/// before its first frame, so only the boot scene's lines reach the log in a normal run.
/// </summary>
public sealed class Utility : Component
{
    /// <summary>Debug: wipe the settings store at every level load.</summary>
    public bool resetSettings;

    /// <summary>
    /// Debug: store <see cref="setLevelTo"/> as the level number at the first level load of the run.
    /// Once per run, so the next-level button still advances from there; the level on screen stays
    /// the one that was loaded, the new number counts from the next level on (and the next launch).
    /// </summary>
    public bool setLevel;
    public int setLevelTo;
    internal Save? save;

    /// <summary>Debug: game over never happens.</summary>
    public bool c_Debug_Invincible;

    /// <summary>Debug: <see cref="DebugSphere"/> places markers.</summary>
    public bool debug_sphereTracking;

    /// <summary>Debug: every level starts with 1000 coins.</summary>
    public bool c_Debug_StartCoins;

    /// <summary>Seconds after a haptic during which further haptics are dropped.</summary>
    [Fixed] public float c_SetHapticCoolTimer = 0.5f;

    internal bool m_HapticCoolDown;
    internal float m_CoolTimer;
    internal TaskHandle? c_DunkTimeCo;
    internal UIManager? c_UIManager;
    bool m_LevelSet;

    protected override void OnStart()
    {
        Log.Enabled = false;
        // Made ahead: the first cut of a level allocates nothing either.
        m_HitPause ??= new DelayedCall(this, EndHitPause, unscaled: true);
        ReserveTasks(2);
    }

    protected override void OnUpdate() => ManageHapticCoolDown();

    /// <summary>After each level load, after the HUD has started over.</summary>
    public void OnLoadLevel()
    {
        if (resetSettings)
        {
            Settings.DeleteAll();
            Settings.Flush();
        }
        if (setLevel)
        {
            save ??= GetComponent<Save>();
            if (!m_LevelSet && save != null)
            {
                save.SetLevel(setLevelTo);
                m_LevelSet = true;
            }
        }
        if (c_Debug_StartCoins)
        {
            Find.OnShell(ref c_UIManager)?.UpdateScore(1000);
        }
    }

    /// <summary>Counts the haptic cool-down down in scaled time, so it stands still during a hit pause.</summary>
    public void ManageHapticCoolDown()
    {
        if (m_CoolTimer > 0) m_CoolTimer -= Time.DeltaTime;
        if (m_HapticCoolDown && m_CoolTimer <= 0) m_HapticCoolDown = false;
    }

    /// <summary>Plays a haptic unless one played less than <see cref="c_SetHapticCoolTimer"/> ago (then the request is dropped).</summary>
    public void InitVibrate(HapticType _Type)
    {
        if (m_HapticCoolDown) return;
        Haptics.Play(_Type);
        StartHapticCoolDown();
    }

    public void InitVibrate() => InitVibrate(HapticType.LightImpact);

    public void StartHapticCoolDown()
    {
        m_HapticCoolDown = true;
        m_CoolTimer = c_SetHapticCoolTimer;
    }

    // Made once: a hit pause with every cut allocates nothing.
    [NotCloned] DelayedCall? m_HitPause;

    /// <summary>
    /// Freezes the game for 0.04 s of real time; none with reduced motion on. A call during a pause
    /// leaves its end where it was (the first pause's end sets the time running again either way).
    /// </summary>
    public void HitPause()
    {
        if (Engine.Current?.Preferences.ReducedMotion == true) return;
        Time.Scale = 0;
        (m_HitPause ??= new DelayedCall(this, EndHitPause, unscaled: true)).Start(0.04f);
    }

    void EndHitPause() => Time.Scale = 1;

    /// <summary>Runs the game at 0.8 speed for 1 s of real time, unless that is already happening.</summary>
    [Uncalled]
    public void SlowDownTime()
    {
        if (c_DunkTimeCo is { IsRunning: true }) return;
        c_DunkTimeCo = StartTask(SlowDownTask());
    }

    IEnumerator<Wait> SlowDownTask()
    {
        Time.Scale = 0.8f;
        yield return Wait.UnscaledSeconds(1f);
        Time.Scale = 1;
        c_DunkTimeCo = null;
    }

    /// <summary>The object of <paramref name="_List"/> nearest to <paramref name="_CurrentPos"/>; of equally near ones the first; null for an empty list.</summary>
    [Uncalled]
    public SceneObject? GetNearest(List<SceneObject> _List, Vector3 _CurrentPos)
    {
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var o in _List)
        {
            float d = Vector3.Distance(o.Transform.Position, _CurrentPos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o;
            }
        }
        return best;
    }

    /// <summary>
    /// With <see cref="debug_sphereTracking"/> on, places a sphere of <paramref name="_Color"/> at
    /// <paramref name="_Target"/>, named "TARGET SPHERE" when the colour is opaque red. It has no
    /// collider, so it never gets in the way of play.
    /// </summary>
    [Uncalled]
    public SceneObject? DebugSphere(Vector3 _Target, Color _Color)
    {
        if (!debug_sphereTracking) return null;
        return DebugMarker.Sphere(_Target, _Color, _Color == new Color(1, 0, 0, 1) ? "TARGET SPHERE" : "Sphere");
    }
}
