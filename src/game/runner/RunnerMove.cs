using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Player;
using Plantas.Shell;

namespace Plantas.Runner;

/// <summary>
/// Runs its object down the status runner's track: forward at the player's
/// <see cref="PlayerMove.ForwardSpeed"/> (units per second) from the first tap on, and sideways by
/// the pointer's drag times <see cref="PlayerMove.RotateSpeed"/> (units per reference pixel of the
/// 1080-wide HUD, so a drag across the same share of any window steers as far), or at
/// <see cref="c_SteerSpeed"/> by the keys and the stick (bind a joystick's OnMove to
/// <see cref="Steered"/>). The runner never leaves the track: its centre stays within
/// <see cref="c_HalfWidth"/> of the track's middle. It stops when the level ends (the finish) or
/// pauses. Forward motion runs in the physics steps, so a slow frame cannot carry it past a
/// trigger volume unseen.
/// </summary>
public sealed class RunnerMove : Component
{
    /// <summary>The track's middle line (world x).</summary>
    public float c_TrackCentre;

    /// <summary>How far from the middle line the runner's centre may go, in units.</summary>
    public float c_HalfWidth = 3;

    /// <summary>Sideways speed at full key or stick, in units per second.</summary>
    public float c_SteerSpeed = 6;

    /// <summary>The model that leans into the steering and runs ("Walk" once running); optional.</summary>
    public Animator? c_Animator;

    /// <summary>
    /// The camera the runner carries (a child): it follows the runner's sideways moves by
    /// <see cref="c_CameraFollow"/> (0 to 1), so the track stays in view at its edges. Once the
    /// finish lets go of it, it is left alone.
    /// </summary>
    public Transform? c_Camera;
    public float c_CameraFollow = 0.6f;

    /// <summary>Degrees of lean per unit per second of sideways speed, and the most it leans.</summary>
    public float c_LeanPerSpeed = 4;
    public float c_MaxLean = 25;

    [NotCloned] float m_ForwardSpeed;
    [NotCloned] float m_Steer;
    [NotCloned] bool m_Running;
    [NotCloned] float m_LastX;
    [NotCloned] float m_Lean;
    [NotCloned] InputAction? m_Listener;

    /// <summary>True while the runner runs: heard since the level started, not paused, not over.</summary>
    public bool IsRunning => m_Running && !UIManager.s_IsPaused && !UIManager.s_IsLevelOver;

    protected override void OnEnable() => PlayerMove.OnMove += m_Listener ??= Moved;

    protected override void OnDisable() => PlayerMove.OnMove -= m_Listener;

    protected override void OnStart() => m_LastX = Transform.Position.X;

    /// <summary>The player's drag this frame: the forward speed to run at, and the sideways step.</summary>
    void Moved(Vector3 _Amount, float _ForwardSpeed, float _RotateSpeed)
    {
        m_ForwardSpeed = _ForwardSpeed;
        if (!m_Running && !UIManager.s_IsLevelOver)
        {
            m_Running = true;
            c_Animator?.SetTrigger("Walk");
        }
        if (!IsRunning || _Amount.X == 0) return;
        float referencePixels = _Amount.X / Canvas.ScaleFor(Screen.Width, Screen.Height);
        SetX(Transform.Position.X + referencePixels * _RotateSpeed);
    }

    /// <summary>The keys' or the stick's report (x sideways, −1 to 1); (0, 0) when let go.</summary>
    [Uncalled]
    public void Steered(Vector2 _Amount) => m_Steer = Math.Clamp(float.IsNaN(_Amount.X) ? 0 : _Amount.X, -1, 1);

    protected override void OnFixedUpdate()
    {
        if (!IsRunning) return;
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, p.Z + m_ForwardSpeed * dt);
        if (m_Steer != 0) SetX(p.X + m_Steer * c_SteerSpeed * dt);
    }

    void SetX(float _X)
    {
        var p = Transform.Position;
        float x = Math.Clamp(_X, c_TrackCentre - c_HalfWidth, c_TrackCentre + c_HalfWidth);
        if (x != p.X) Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>The camera keeps to the track; the model leans into the sideways speed of this frame, easing back when it runs straight.</summary>
    protected override void OnLateUpdate()
    {
        float x = Transform.Position.X, dt = Time.DeltaTime;
        float speed = dt > 0 ? (x - m_LastX) / dt : 0;
        m_LastX = x;
        if (c_Camera != null && c_Camera.Parent == Transform)
        {
            var local = c_Camera.LocalPosition;
            c_Camera.LocalPosition = local with { X = (c_TrackCentre - x) * (1 - Math.Clamp(c_CameraFollow, 0, 1)) };
        }
        if (c_Animator == null) return;
        float target = Math.Clamp(speed * c_LeanPerSpeed, -c_MaxLean, c_MaxLean);
        m_Lean += (target - m_Lean) * Math.Min(1, dt * 10);
        c_Animator.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_Lean * MathF.PI / 180);
    }
}
