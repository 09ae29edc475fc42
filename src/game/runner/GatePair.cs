using Plantas.Platform.Core;

namespace Plantas.Runner;

/// <summary>
/// A pair of habit gates side by side, as the level sees it: whichever of its two gates is passed,
/// its events come out here, so a level binds each pair once (<see cref="OnPassed"/> to the fill
/// bar, <see cref="OnGain"/> and <see cref="OnLoss"/> to the effects). The pair's own bindings feed
/// it from its gates.
/// </summary>
public sealed class GatePair : Component
{
    /// <summary>A gate of the pair was passed, with its amount.</summary>
    public Signal<float> OnPassed { get; } = new();
    public Signal OnGain { get; } = new();
    public Signal OnLoss { get; } = new();

    /// <summary>A gate's <see cref="HabitGate.OnPassed"/>.</summary>
    [Uncalled]
    public void Passed(float _Amount) => OnPassed.Invoke(_Amount);

    /// <summary>A gate's <see cref="HabitGate.OnGain"/>.</summary>
    [Uncalled]
    public void Gained() => OnGain.Invoke();

    /// <summary>A gate's <see cref="HabitGate.OnLoss"/>.</summary>
    [Uncalled]
    public void Lost() => OnLoss.Invoke();
}
