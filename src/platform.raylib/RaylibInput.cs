using System.Collections.Immutable;
using System.Numerics;
using Plantas.Platform.Input;
using Raylib_cs;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// Reads the window's devices into <see cref="InputState"/> each frame: pointer (pixels from the
/// top left), the three mouse buttons, touches, the keys of <see cref="Key"/>, the wheel, and the
/// first gamepad's left stick (x right, y forward, no dead zone), jump button (the bottom face button)
/// and start button, and whether the window has the focus.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    static readonly ImmutableArray<KeyboardKey> s_keys = BuildKeyMap();

    public void Poll(InputState state)
    {
        state.PointerPosition = Raylib.GetMousePosition();
        state.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.Wheel = Raylib.GetMouseWheelMove();

        int touches = Math.Min(Raylib.GetTouchPointCount(), 10);
        Span<Touch> t = stackalloc Touch[10];
        for (int i = 0; i < touches; i++) t[i] = new Touch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        state.SetTouches(t[..touches]);

        for (int k = 1; k < s_keys.Length; k++) state.SetKey((Key)k, Raylib.IsKeyDown(s_keys[k]));

        if (Raylib.IsGamepadAvailable(0))
        {
            state.GamepadStick = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.GamepadJump = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            state.GamepadStart = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        }
        else
        {
            state.GamepadStick = Vector2.Zero;
            state.GamepadJump = false;
            state.GamepadStart = false;
        }
        state.HasFocus = Raylib.IsWindowFocused();
    }

    /// <summary>
    /// The stick as the device reports it, only turned so y is forward (raylib's y is down). The dead
    /// zone belongs to the reader (<see cref="VirtualJoystick.GamepadDeadZone"/>); applying one here too
    /// would swallow small pushes twice.
    /// </summary>
    internal static Vector2 Stick(float axisX, float axisY) => new(axisX, -axisY);

    /// <summary>Raylib's key for each of ours, indexed by <see cref="Key"/>.</summary>
    internal static ImmutableArray<KeyboardKey> BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.F12 + 1];
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.D0; k <= Key.D9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.D0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        // Raylib has no plus key of its own: '=' carries '+' on most layouts.
        map[(int)Key.Plus] = KeyboardKey.Equal;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equal] = KeyboardKey.Equal;
        map[(int)Key.KeypadPlus] = KeyboardKey.KpAdd;
        map[(int)Key.KeypadMinus] = KeyboardKey.KpSubtract;
        return [.. map];
    }
}
