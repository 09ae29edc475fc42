using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;
using Plantas.Shell;
using Plantas.Tools;
using Plantas.Troop;

namespace Plantas.Player;

/// <summary>
/// Steers the farmer from the joystick, keeps the main camera behind it, turns the model toward
/// the way it walks and plays the animation that fits the tool in hand, on the farmer and on the
/// troop. The joystick, pinch and jump reports reach <see cref="Moved"/>, <see cref="Scaled"/> and
/// <see cref="Jumped"/> through level bindings; a released stick reports (0, 0). Once the level
/// is over the farmer stops and the stick is ignored, so the celebration is not walked out of; once
/// the camera's <see cref="MoveCamera"/> has let go for the end of the level, the camera is left alone.
/// </summary>
public sealed class TumbrillThirdPersonControllerScript : Component
{
    const float c_GroundProbeDepth = 3.0f;
    const float c_GroundProbeRadius = 0.1f;

    public RigidBody? Player;
    public BoxCollider? PlayerFeet;
    public LayerMask platformLayerMask;
    public Transform? PlayerModel;
    public Animator? PlayerAnim;
    public FollowFormation? c_FollowFormation;
    public float MoveSpeed;
    public float NormalSpeed = 5;
    public float HarvestMoveSpeed = 5;
    public float MovePower = 0.5f;
    public float CameraZOffset = 10;
    public float CameraYOffset = 5;
    public float ZoomDampening = 10;
    public Vector2 CameraZDistanceRange = new(5, 30);
    [NotCloned] public float scaleVelocity = 1;
    [NotCloned] public float? forwardSpeed;
    [NotCloned] public float? sideSpeed;
    readonly Collider[] tempResults = new Collider[8];
    public float JumpSpeed = 10;
    public float JumpCooldown = 0.3f;
    public LayerMask JumpMask = LayerMask.Everything;
    [NotCloned] public float jumpTimer;
    /// <summary>The field tools on the same object, found on first use.</summary>
    [NotCloned] IToolInHand? m_ToolInHand;

    /// <summary>Before the first frame: normal speed, and the troop on the same object.</summary>
    protected override void OnStart()
    {
        MoveSpeed = NormalSpeed;
        c_FollowFormation = GetComponent<FollowFormation>();
    }

    public void SetMoveSpeed(bool _Flag) => MoveSpeed = _Flag ? NormalSpeed : HarvestMoveSpeed;

    /// <summary>Every frame: body heading, zoom, camera (until the end of the level takes it), velocity, jump countdown. Nothing without a main camera.</summary>
    protected override void OnUpdate()
    {
        var camera = SceneObject.FindWithTag(Tags.MainCamera);
        if (camera == null || Player == null) return;
        var body = Player.Transform;

        var heading = Euler.ToQuaternion(0, Euler.Yaw(camera.Transform.Rotation), 0);
        // Touch the body only when the heading changes: placing it by hand every frame would cost
        // the physics its smooth in-between poses.
        if (body.Rotation != heading) body.Rotation = heading;

        if (ZoomDampening > 0 && MathF.Abs(1 - scaleVelocity) > 0.001f)
        {
            CameraZOffset = Math.Clamp(scaleVelocity * CameraZOffset, CameraZDistanceRange.X, CameraZDistanceRange.Y);
            scaleVelocity += (1 - scaleVelocity) * Math.Clamp(Time.DeltaTime * ZoomDampening, 0, 1);
        }

        // Once the end-of-level camera has let go, the camera stays where the finish left it.
        if (camera.GetComponent<MoveCamera>() is not { moveToEndOfLevel: true })
        {
            // Follow where the farmer is drawn, not where the last physics step left it, so the
            // farmer does not judder against the camera between steps.
            var position = Player.InterpolatedPosition;
            camera.Transform.Position = position - body.Forward * CameraZOffset + body.Up * CameraYOffset;
            camera.Transform.LookAt(position);
        }

        // The level is won: the farmer stands and celebrates where the finish found him.
        if (UIManager.s_IsLevelOver)
        {
            forwardSpeed = null;
            sideSpeed = null;
        }

        var forward = forwardSpeed.HasValue ? body.Forward * forwardSpeed.Value : Vector3.Zero;
        var side = sideSpeed.HasValue ? body.Right * sideSpeed.Value : Vector3.Zero;
        float vy = Player.Velocity.Y;
        Player.Velocity = new Vector3(forward.X + side.X, vy + forward.Y + side.Y, forward.Z + side.Z);

        jumpTimer -= Time.DeltaTime;
    }

    /// <summary>The joystick's amount report: x sideways, y forward. Ignored while paused and once the level is over.</summary>
    [Uncalled]
    public void Moved(Vector2 amount)
    {
        if (UIManager.s_IsPaused || UIManager.s_IsLevelOver) return;
        sideSpeed = MoveSpeed * amount.X;
        float sign = amount.Y < 0 ? -1 : 1;
        forwardSpeed = sign * MathF.Pow(MathF.Abs(amount.Y), MovePower) * MoveSpeed;
        if (LogWanted())
            Log.Line("sideSpeed " + sideSpeed.Value.ToString(CultureInfo.InvariantCulture) +
                     " forwardSpeed " + forwardSpeed.Value.ToString(CultureInfo.InvariantCulture));

        var origin = Player != null ? Player.Transform.Position : Transform.Position;
        var target = origin + new Vector3(amount.X, 0, amount.Y);
        if (!IsGrounded(target))
        {
            forwardSpeed = null;
            sideSpeed = null;
        }

        string name;
        if (amount == Vector2.Zero)
        {
            name = "Idle";
        }
        else
        {
            if (PlayerModel != null)
            {
                PlayerModel.LookAt(target);
                PlayerModel.LocalRotation = Euler.ToQuaternion(0, Euler.Yaw(PlayerModel.LocalRotation), 0);
            }
            name = IsState(0) ? "Grow" : IsState(1) ? "Water" : IsState(2) ? "Grow" : "Walk";
        }
        Animate(name);
    }

    // The speed line is written on every report; building its text only when someone listens keeps
    // a steered frame free of allocations.
    static bool LogWanted() => Log.Enabled || Engine.Current?.Trace.Enabled == true;

    /// <summary>Plays a trigger on the farmer and the matching number on the troop.</summary>
    public void Animate(string name)
    {
        ResetTriggers();
        PlayerAnim?.SetTrigger(name);
        if (c_FollowFormation == null) c_FollowFormation = GetComponent<FollowFormation>();
        c_FollowFormation?.AnimateFollowers(name);
    }

    /// <summary>True when the tool in hand (of the field tools beside the controller) has the number <paramref name="n"/>.</summary>
    public bool IsState(int n) => Find.On(ref m_ToolInHand, Object)?.ToolNumber == n;

    public void ResetTriggers()
    {
        if (PlayerAnim == null) return;
        PlayerAnim.ResetTrigger("Walk");
        PlayerAnim.ResetTrigger("Grow");
        PlayerAnim.ResetTrigger("Water");
        PlayerAnim.ResetTrigger("Idle");
    }

    /// <summary>True when ground of <see cref="platformLayerMask"/> lies within reach below the point.</summary>
    public bool IsGrounded(Vector3 position) =>
        Physics.OverlapSphere(position - new Vector3(0, c_GroundProbeDepth, 0), c_GroundProbeRadius, tempResults, platformLayerMask) > 0;

    /// <summary>The jump control: jumps when the feet touch something other than the farmer, at most once per cool-down.</summary>
    [Uncalled]
    public void Jumped()
    {
        if (jumpTimer > 0 || PlayerFeet == null || Player == null) return;
        var feet = PlayerFeet.Transform;
        var centre = feet.Position + PlayerFeet.Center;
        int count = Physics.OverlapBox(centre, PlayerFeet.Size * 0.5f, feet.Rotation, tempResults, JumpMask);
        for (int i = 0; i < count; i++)
        {
            var t = tempResults[i].Transform;
            if (t == Player.Transform || t == feet) continue;
            jumpTimer = JumpCooldown;
            Player.AddForce(new Vector3(0, JumpSpeed * 100, 0), ForceMode.Acceleration);
            return;
        }
    }

    /// <summary>The pinch report: while the gesture executes, its multiplier becomes the pending zoom.</summary>
    [Uncalled]
    public void Scaled(PinchReport gesture)
    {
        if (gesture.State == GestureState.Executing && gesture.ScaleMultiplier != 1) scaleVelocity = gesture.ScaleMultiplier;
    }

    /// <summary>Developer aid: marks a point with a sphere that nothing collides with.</summary>
    [Uncalled]
    static void DebugSphere(Vector3 position) => DebugMarker.Sphere(position);
}
