using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Scenes;
using Plantas.Platform.Services;
using Plantas.Shell;

namespace Plantas.Player;

/// <summary>
/// The drag input of the player: every frame of play it publishes the pointer's horizontal drag
/// with the player's two speeds through <see cref="OnMove"/>; it moves nothing itself. While the
/// level is paused, a held pointer starts play instead. A press the pause menu holds counts as no
/// press at all.
/// </summary>
public sealed class PlayerMove : Component
{
    static readonly EngineStatic<InputAction?> s_OnMove = new("PlayerMove.OnMove");

    /// <summary>
    /// Raised every unpaused frame, inside the per-frame pass, with the drag and the speeds; callbacks
    /// run in the order they subscribed.
    /// </summary>
    public static event InputAction? OnMove
    {
        add => s_OnMove.Value += value;
        remove => s_OnMove.Value -= value;
    }

    internal Vector2 m_LastMoveAmount;

    /// <summary>Pointer position (pixels) on the previous frame of the drag; zero while no drag runs.</summary>
    internal Vector3 m_LastPosition;

    internal UIManager? c_UIManager;

    /// <summary>Forward speed handed to <see cref="OnMove"/> subscribers, in their units.</summary>
    public float ForwardSpeed;

    /// <summary>Turning speed handed to <see cref="OnMove"/> subscribers, in their units.</summary>
    public float RotateSpeed;

    protected override void OnCreate() => OnLoadLevel();

    /// <summary>At creation: logs the level and finds the HUD on the object tagged "Canvas".</summary>
    public void OnLoadLevel()
    {
        Log.Line("Load Player Move " + Scenes.ActiveScene.Name);
        Find.OnShell(ref c_UIManager);
    }

    [Uncalled]
    public void StopOnBarrier() => m_LastMoveAmount = Vector2.Zero;

    [Uncalled]
    public void StopMovement() => m_LastMoveAmount = Vector2.Zero;

    /// <summary>Every frame: the drag while playing; while paused a held pointer lifts the pause.</summary>
    protected override void OnUpdate()
    {
        Find.OnShell(ref c_UIManager);
        if (!UIManager.s_IsPaused)
        {
            MoveForward();
            return;
        }
        if (PointerHeld()) c_UIManager?.InitStartTutorial(false);
    }

    // A press the pause menu holds (on its button, or with the menu open) is the menu's: it neither
    // starts the level nor drags.
    bool PointerHeld() => Input.GetButton(0) && c_UIManager?.PointerHeldByMenu != true;

    void MoveForward()
    {
        float dx = 0;
        if (PointerHeld())
        {
            var p = new Vector3(Input.PointerPosition, 0);
            if (m_LastPosition.LengthSquared() < 1e-10f) m_LastPosition = p;
            dx = p.X - m_LastPosition.X;
            m_LastPosition = p;
        }
        if (Input.GetButtonUp(0)) m_LastPosition = Vector3.Zero;
        s_OnMove.Value?.Invoke(new Vector3(dx, 0, 1), ForwardSpeed, RotateSpeed);
    }
}
