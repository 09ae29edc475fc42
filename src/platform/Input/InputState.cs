using System.Numerics;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Input;

/// <summary>A touch on the screen, in screen pixels (origin top left, y down).</summary>
public readonly record struct Touch(int Id, Vector2 Position);

/// <summary>
/// Everything the devices reported for one frame. An <see cref="IInputSource"/> fills it at the
/// start of each frame; "went down" and "was released" are derived from the previous frame.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.F12 + 1;
    readonly bool[] _keys = new bool[KeyCount];
    readonly bool[] _prevKeys = new bool[KeyCount];
    readonly bool[] _buttons = new bool[3];
    readonly bool[] _prevButtons = new bool[3];
    readonly Touch[] _touches = new Touch[10];

    /// <summary>Pointer position in screen pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame, positive away from the player.</summary>
    public float Wheel { get; set; }

    /// <summary>A joystick amount forced by a script (x sideways, y forward); null lets the devices drive it.</summary>
    public Vector2? ScriptJoystick { get; set; }

    /// <summary>A pinch scale multiplier from a script for this frame; null when none.</summary>
    public float? ScriptPinch { get; set; }

    /// <summary>A jump request from a script this frame.</summary>
    public bool ScriptJump { get; set; }

    /// <summary>The gamepad's left stick (x right, y forward) as the device reports it, before any dead zone; zero without a gamepad.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>The gamepad's jump button is held.</summary>
    public bool GamepadJump { get; set; }

    bool _gamepadStart, _prevGamepadStart;

    /// <summary>The gamepad's start (menu) button is held.</summary>
    public bool GamepadStart { get => _gamepadStart; set => _gamepadStart = value; }

    /// <summary>The gamepad's start button went down this frame.</summary>
    public bool GamepadStartWentDown => _gamepadStart && !_prevGamepadStart;

    /// <summary>The window has the keyboard focus (always true without a window).</summary>
    public bool HasFocus { get; set; } = true;

    public int TouchCount { get; private set; }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    public void SetButton(int button, bool down) => _buttons[button] = down;

    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        TouchCount = Math.Min(touches.Length, _touches.Length);
        touches[..TouchCount].CopyTo(_touches);
    }

    public bool IsKeyHeld(Key key) => _keys[(int)key];
    public bool KeyWentDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];
    public bool KeyWasReleased(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    public bool IsButtonHeld(int button) => _buttons[button];
    public bool ButtonWentDown(int button) => _buttons[button] && !_prevButtons[button];
    public bool ButtonWasReleased(int button) => !_buttons[button] && _prevButtons[button];

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Keeps this frame's state as "previous" and clears per-frame values; the source then writes the new frame.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_buttons, _prevButtons, _buttons.Length);
        _prevGamepadStart = _gamepadStart;
        Wheel = 0;
        ScriptPinch = null;
        ScriptJump = false;
    }
}

/// <summary>A device layer (the window, or an input script) that writes one frame of input.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>Input as game code sees it.</summary>
public static class Input
{
    static InputState S => Engine.Current!.Input;

    public static Vector2 PointerPosition => S.PointerPosition;

    /// <summary>Button 0 is the primary (left) button.</summary>
    public static bool GetButtonDown(int button) => S.ButtonWentDown(button);
    public static bool GetButton(int button) => S.IsButtonHeld(button);
    public static bool GetButtonUp(int button) => S.ButtonWasReleased(button);

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static bool GetKeyDown(Key key) => S.KeyWentDown(key);
    public static bool GetKey(Key key) => S.IsKeyHeld(key);
    public static bool GetKeyUp(Key key) => S.KeyWasReleased(key);

    public static float Wheel => S.Wheel;

    /// <summary>The gamepad's start (menu) button went down this frame.</summary>
    public static bool GetGamepadStartDown() => S.GamepadStartWentDown;

    /// <summary>The window has the focus (always true without a window).</summary>
    public static bool HasFocus => S.HasFocus;
}
