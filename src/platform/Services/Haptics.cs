using Plantas.Platform.Loop;
namespace Plantas.Platform.Services;

public enum HapticType
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}

/// <summary>
/// Plays haptics. Every call is recorded in the trace; <see cref="Player"/> is what the device does
/// (on desktop, a small camera shake installed by the input layer).
/// </summary>
public sealed class HapticsService
{
    readonly Engine _engine;

    internal HapticsService(Engine engine) => _engine = engine;

    public Action<HapticType>? Player { get; set; }

    public void Play(HapticType type)
    {
        var t = _engine.Trace;
        if (t.Enabled) t.Add(t.New("haptic") with { Type = type.ToString() });
        Player?.Invoke(type);
    }
}

/// <summary>Haptics as game code sees them.</summary>
public static class Haptics
{
    public static void Play(HapticType type) => Engine.Current!.Haptics.Play(type);
}
