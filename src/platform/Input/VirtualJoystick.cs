using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;

namespace Plantas.Platform.Input;

/// <summary>
/// The floating virtual joystick. A press outside the UI places the stick where it lands; the knob
/// follows the drag up to <see cref="Radius"/>. While the stick is held it reports its amount every
/// frame through <see cref="OnMove"/> (x sideways, y forward = screen up, each in [−1, 1], length at
/// most 1), and (0, 0) once when it is let go. WASD, the arrow keys and a gamepad's left stick drive
/// the same report when no drag is under way; a scripted amount (<see cref="InputState.ScriptJoystick"/>,
/// not (0, 0)) overrides everything. The stick is drawn while a drag holds it.
/// Reports run in the per-frame handlers; disabling the component drops its state without a report.
/// </summary>
public sealed class VirtualJoystick : Component, IOverlay
{
    /// <summary>Knob travel in reference pixels (scaled with the HUD).</summary>
    public float Radius = 140;

    /// <summary>
    /// False: a press never places the stick, so only the keys, a gamepad's stick and a script drive
    /// it (a level whose drags steer another way, such as the runner's).
    /// </summary>
    public bool FollowsPointer = true;

    /// <summary>Stick amounts shorter than this count as centred (worn gamepad sticks drift).</summary>
    public float GamepadDeadZone = 0.15f;

    public Color BaseColor = new(1, 1, 1, 0.35f);
    public Color KnobColor = new(1, 1, 1, 0.9f);

    /// <summary>The amount report: each frame while held, then (0, 0) on release.</summary>
    public Signal<Vector2> OnMove { get; } = new();

    /// <summary>The last amount reported.</summary>
    public Vector2 Amount { get; private set; }

    /// <summary>A pointer drag holds the stick; <see cref="Origin"/> and <see cref="Knob"/> are where it is drawn.</summary>
    public bool IsDragging { get; private set; }
    public Vector2 Origin { get; private set; }
    public Vector2 Knob { get; private set; }

    [NotCloned] bool _held;

    /// <summary>Draws over the HUD.</summary>
    public int Order => UiSystem.OverlayOrder + 10;

    float PixelRadius
    {
        get
        {
            var e = Object.Engine!;
            return MathF.Max(Radius * Canvas.ScaleFor(e.ScreenWidth, e.ScreenHeight), 1);
        }
    }

    protected internal override void OnEnable() => OverlayList.Add(Object.Engine!, this);

    protected internal override void OnDisable()
    {
        Object.Engine?.Overlays.Remove(this);
        IsDragging = false;
        _held = false;
        Amount = Vector2.Zero;
    }

    protected internal override void OnUpdate()
    {
        var engine = Object.Engine!;
        var input = engine.Input;
        if (FollowsPointer) TrackPointer(input, engine.GetModule<UiSystem>()?.PressOwnedByUi ?? false);

        bool held;
        Vector2 amount;
        if (input.ScriptJoystick is { } scripted && scripted != Vector2.Zero)
        {
            held = true;
            amount = ClampLength(scripted);
        }
        else if (IsDragging)
        {
            held = true;
            var r = PixelRadius;
            var delta = input.PointerPosition - Origin;
            amount = ClampLength(new Vector2(delta.X / r, -delta.Y / r));
        }
        else held = ReadDevices(input, out amount);

        if (held)
        {
            _held = true;
            Amount = amount;
            OnMove.Invoke(amount);
        }
        else if (_held)
        {
            _held = false;
            Amount = Vector2.Zero;
            OnMove.Invoke(Vector2.Zero);
        }
    }

    void TrackPointer(InputState input, bool ownedByUi)
    {
        if (input.ButtonWentDown(0) && !ownedByUi)
        {
            IsDragging = true;
            Origin = input.PointerPosition;
        }
        if (IsDragging && !input.IsButtonHeld(0)) IsDragging = false;
        if (!IsDragging) return;
        var r = PixelRadius;
        var delta = input.PointerPosition - Origin;
        var len = delta.Length();
        Knob = len > r ? Origin + delta * (r / len) : input.PointerPosition;
    }

    bool ReadDevices(InputState input, out Vector2 amount)
    {
        bool right = input.IsKeyHeld(Key.D) || input.IsKeyHeld(Key.Right);
        bool left = input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.Left);
        bool up = input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.Up);
        bool down = input.IsKeyHeld(Key.S) || input.IsKeyHeld(Key.Down);
        var keys = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        if (keys != Vector2.Zero) keys = Vector2.Normalize(keys);

        var pad = input.GamepadStick;
        float padLen = pad.Length();
        bool padHeld = padLen > GamepadDeadZone && !float.IsNaN(padLen);
        // Past the dead zone the stick's travel is stretched back to the full 0–1 range.
        if (padHeld) pad *= MathF.Min((padLen - GamepadDeadZone) / (1 - GamepadDeadZone), 1) / padLen;
        else pad = Vector2.Zero;

        amount = ClampLength(keys + pad);
        return right || left || up || down || padHeld;
    }

    static Vector2 ClampLength(Vector2 v)
    {
        if (float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        v = Vector2.Clamp(v, -Vector2.One, Vector2.One);
        var len = v.Length();
        return len > 1 ? v / len : v;
    }

    public void Draw(IUiPainter painter)
    {
        if (!IsDragging || !IsActiveAndEnabled) return;
        var r = PixelRadius;
        painter.FillCircle(Origin, r, BaseColor);
        painter.FillCircle(Knob, r * 0.45f, KnobColor);
    }
}
