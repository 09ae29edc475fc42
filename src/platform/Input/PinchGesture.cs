using Plantas.Platform.Core;
namespace Plantas.Platform.Input;

/// <summary>
/// The pinch gesture. With two touches it reports <see cref="GestureState.Began"/> when the second
/// finger lands, <see cref="GestureState.Executing"/> with the change of the fingers' distance since
/// the last report whenever it changes, and <see cref="GestureState.Ended"/> when a finger lifts.
/// On desktop the mouse wheel and the +/− keys report executing steps: wheel away (or +) brings the
/// camera closer (multiplier below 1), wheel toward (or −) moves it away. A scripted pinch
/// (<see cref="InputState.ScriptPinch"/>) reports its multiplier as one executing step that frame.
/// At most one report per frame, from the per-frame handlers. Multipliers of 0 or less are dropped.
/// </summary>
public sealed class PinchGesture : Component
{
    /// <summary>Multiplier per wheel notch away from the player (its inverse toward).</summary>
    public float WheelStep = 1.05f;

    /// <summary>Relative zoom per second while + or − is held.</summary>
    public float KeyRate = 0.6f;

    public Signal<PinchReport> OnPinch { get; } = new();

    public GestureState State { get; private set; } = GestureState.Possible;

    [NotCloned] bool _touching;
    [NotCloned] float _lastDistance;

    protected internal override void OnDisable()
    {
        _touching = false;
        State = GestureState.Possible;
    }

    protected internal override void OnUpdate()
    {
        var input = Object.Engine!.Input;
        if (input.ScriptPinch is { } scripted)
        {
            Report(GestureState.Executing, scripted);
            return;
        }
        if (input.TouchCount >= 2)
        {
            float d = System.Numerics.Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position);
            if (!_touching)
            {
                _touching = true;
                _lastDistance = d;
                Report(GestureState.Began, 1);
            }
            else if (d != _lastDistance)
            {
                // Fingers that started on one spot give no ratio yet: measure from the first real spread.
                if (_lastDistance > 1e-3f) Report(GestureState.Executing, d / _lastDistance);
                _lastDistance = d;
            }
            return;
        }
        if (_touching)
        {
            _touching = false;
            Report(GestureState.Ended, 1);
        }

        float m = 1;
        if (input.Wheel != 0) m *= MathF.Pow(WheelStep, -input.Wheel);
        bool closer = input.IsKeyHeld(Key.Plus) || input.IsKeyHeld(Key.Equal) || input.IsKeyHeld(Key.KeypadPlus);
        bool farther = input.IsKeyHeld(Key.Minus) || input.IsKeyHeld(Key.KeypadMinus);
        float step = KeyRate * Object.Engine.Time.UnscaledDeltaTime;
        if (closer && !farther) m *= 1 - step;
        else if (farther && !closer) m *= 1 + step;
        if (m != 1) Report(GestureState.Executing, m);
    }

    void Report(GestureState state, float multiplier)
    {
        if (!(multiplier > 0) || float.IsInfinity(multiplier)) return;
        State = state;
        OnPinch.Invoke(new PinchReport(state, multiplier));
    }
}
