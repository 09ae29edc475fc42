using Plantas.Platform.Core;
using Plantas.Platform.UI;
namespace Plantas.Platform.Input;

/// <summary>
/// The jump control: Space, the gamepad's jump button, a scripted jump, a press on
/// <see cref="ScreenButton"/> (when set) or a call of <see cref="Jump"/> from a binding each raise
/// <see cref="OnJump"/>. Keys, gamepad, script and the on-screen button give at most one report per
/// frame, from the per-frame handlers.
/// </summary>
public sealed class JumpControl : Component
{
    /// <summary>An on-screen jump button, read when the control is enabled; the press (not the release) jumps.</summary>
    public Button? ScreenButton;

    public Signal OnJump { get; } = new();

    [NotCloned] bool _padWasDown;
    [NotCloned] bool _screenPressed;
    [NotCloned] Button? _listening;
    readonly Action _onScreenPress;

    public JumpControl() => _onScreenPress = () => _screenPressed = true;

    /// <summary>Jumps now (for bindings such as a button's click).</summary>
    public void Jump() => OnJump.Invoke();

    protected internal override void OnEnable()
    {
        _listening = ScreenButton;
        _listening?.OnPress.AddListener(_onScreenPress);
    }

    protected internal override void OnDisable()
    {
        _listening?.OnPress.RemoveListener(_onScreenPress);
        _listening = null;
        _screenPressed = false;
    }

    protected internal override void OnUpdate()
    {
        var input = Object.Engine!.Input;
        bool pad = input.GamepadJump;
        bool jump = input.KeyWentDown(Key.Space) || (pad && !_padWasDown) || input.ScriptJump || _screenPressed;
        _padWasDown = pad;
        _screenPressed = false;
        if (jump) OnJump.Invoke();
    }
}
