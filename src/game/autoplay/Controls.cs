using System.Numerics;
using Plantas.Platform.Input;

namespace Plantas.Autoplay;

/// <summary>
/// What the bot's hands do this frame: the stick's amount and the primary pointer. The engine reads
/// them as it reads a player's devices; a pointer pressed here lands on the HUD or starts the
/// floating joystick exactly as a finger would.
/// </summary>
public sealed class Controls
{
    /// <summary>Stick amount, x sideways, y forward (screen up), length at most 1.</summary>
    public Vector2 Joystick;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 Pointer;

    public bool PointerDown;

    /// <summary>Lets go of everything.</summary>
    public void Release()
    {
        Joystick = Vector2.Zero;
        PointerDown = false;
    }

    internal void WriteTo(InputState _State)
    {
        _State.PointerPosition = Pointer;
        _State.SetButton(0, PointerDown);
        float length = Joystick.Length();
        _State.ScriptJoystick = length > 1 ? Joystick / length : Joystick;
    }
}
