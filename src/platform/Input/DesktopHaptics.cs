using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Services;

namespace Plantas.Platform.Input;

/// <summary>
/// Haptics on a desktop: an impact becomes a short, small shake of the main camera (the object
/// tagged "MainCamera"), so a player without a phone in hand still feels the hit. The shake offsets
/// the camera's position only for drawing: it is applied before the frame is drawn and taken back
/// right after (at the latest at the start of the next frame), so game code, end-of-frame tasks and
/// dumps never see it. It runs on unscaled time (it plays during
/// a hit pause) and follows a fixed pattern, so it draws nothing from the game's random source.
/// Its size follows the player's feedback strength (<see cref="Preferences.Feedback"/>, 0 switches it
/// off) and reduced motion switches it off. The haptics service records every haptic in the trace either way.
/// </summary>
public sealed class DesktopHaptics : IEngineModule
{
    /// <summary>Seconds a shake lasts.</summary>
    public const float Duration = 0.15f;

    /// <summary>Largest offset of a light impact, in world units.</summary>
    public const float LightAmplitude = 0.06f;

    readonly Engine _engine;
    float _timeLeft;
    float _elapsed;
    float _strength;
    Transform? _shaken;
    Vector3 _restPosition;
    Vector3 _shakenPosition;

    DesktopHaptics(Engine engine) => _engine = engine;

    /// <summary>Makes impacts shake the camera in <paramref name="engine"/>; installing twice keeps one.</summary>
    public static DesktopHaptics Install(Engine engine)
    {
        var h = engine.GetModule<DesktopHaptics>();
        if (h == null)
        {
            h = new DesktopHaptics(engine);
            engine.AddModule(h);
            engine.AfterDraw += _ => h.Restore();
        }
        engine.Haptics.Player = h.Play;
        return h;
    }

    /// <summary>A shake is under way.</summary>
    public bool IsShaking => _timeLeft > 0;

    /// <summary>Relative strength of the shake for a haptic; 0 for the kinds that only click on a phone.</summary>
    public static float StrengthOf(HapticType type) => type switch
    {
        HapticType.LightImpact => 1f,
        HapticType.MediumImpact => 1.6f,
        HapticType.HeavyImpact => 2.2f,
        _ => 0f,
    };

    void Play(HapticType type)
    {
        var prefs = _engine.Preferences;
        float s = StrengthOf(type) * prefs.Feedback / 100f;
        if (s <= 0 || prefs.ReducedMotion) return;
        // A stronger hit during a weaker shake takes over; a weaker one only restarts the clock.
        _strength = IsShaking ? MathF.Max(_strength * _timeLeft / Duration, s) : s;
        _timeLeft = Duration;
        _elapsed = 0;
    }

    void IEngineModule.FrameStart()
    {
        Restore();
        if (_timeLeft <= 0) return;
        float dt = _engine.Time.UnscaledDeltaTime;
        _timeLeft -= dt;
        _elapsed += dt;
    }

    void IEngineModule.BeforeDraw()
    {
        if (_timeLeft <= 0) return;
        var cam = _engine.World.FindWithTag("MainCamera");
        if (cam == null || !cam.ActiveInHierarchy) return;
        var t = cam.Transform;
        float a = LightAmplitude * _strength * (_timeLeft / Duration);
        // Two sines of unrelated frequencies give a jitter that does not look like a circle.
        float x = MathF.Sin(_elapsed * 2 * MathF.PI * 31) * a;
        float y = MathF.Sin(_elapsed * 2 * MathF.PI * 23 + 1.3f) * a;
        _restPosition = t.Position;
        _shakenPosition = _restPosition + t.Right * x + t.Up * y;
        t.Position = _shakenPosition;
        _shaken = t;
    }

    void IEngineModule.SceneUnloading(Scene scene) => Restore();

    void Restore()
    {
        if (_shaken == null) return;
        var t = _shaken;
        _shaken = null;
        // Something that moved the camera after the shake was applied owns its place now.
        if (!t.Object.Destroyed && t.Position == _shakenPosition) t.Position = _restPosition;
    }
}
