namespace Plantas.Platform.Input;

/// <summary>States of a gesture recogniser; a controller acts while a gesture is <see cref="Executing"/> (4).</summary>
public enum GestureState
{
    Possible = 1,
    Began = 2,
    Executing = 4,
    Ended = 8,
}

/// <summary>
/// One report of the pinch gesture: its state and the scale multiplier since the previous report
/// (above 1 when the fingers spread, below 1 when they close).
/// </summary>
public readonly record struct PinchReport(GestureState State, float ScaleMultiplier);
