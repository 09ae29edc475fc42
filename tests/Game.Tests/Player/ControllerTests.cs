/*
 * Sends the farmer's controller stick, pinch and jump reports directly and checks speeds,
 * animation triggers, camera and jump timer. Each test starts from a Walk, which holds a harness
 * and a farmer on a floor. Moved stores the speeds and sets the trigger at once, while the body's
 * walking velocity, the zoom and the camera follow in the frame step, so tests step before reading
 * those. Pause and end of level are static UIManager flags that the tests set themselves.
 */
using System.Numerics;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Player;
using Plantas.Shell;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Player;

/// <summary>The touch controller: joystick speeds, the ledge stop, pause, zoom, camera and jump.</summary>
public class ControllerTests
{
    /// <summary>
    /// Owns the harness, so the using in each test also disposes the engine when an assertion
    /// fails.
    /// </summary>
    sealed class Walk : IDisposable
    {
        public readonly GameHarness H = new();
        public FarmPlayer P = null!;

        /// <summary>The farmer standing on a 20 × 20 floor centred on the origin.</summary>
        public Walk()
        {
            H.Load(_ =>
            {
                FarmScenes.Floor(Vector3.Zero, new Vector3(20, 6, 20));
                P = FarmScenes.Player(new Vector3(0, 1, 0));
            });
            H.Step();
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Speeds come in steps, not in proportion: 0.25 gives 2.5, where a share of the full 5 would
    /// be 1.25. The sign is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 5, "Walk")]
    [InlineData(0, 0.25f, 0, 2.5f, "Walk")]
    [InlineData(0, -0.25f, 0, -2.5f, "Walk")]
    [InlineData(1, 0, 5, 0, "Walk")]
    [InlineData(0, 0, 0, 0, "Idle")]
    public void Joystick_amounts_give_these_speeds(float x, float y, float side, float forward, string anim)
    {
        using var w = new Walk();
        w.P.Controller.Moved(new Vector2(x, y));
        Assert.Equal(side, w.P.Controller.sideSpeed!.Value, 4);
        Assert.Equal(forward, w.P.Controller.forwardSpeed!.Value, 4);
        Assert.True(w.P.Anim.IsTriggerSet(anim));
        Assert.StartsWith("sideSpeed ", w.H.LogLines()[^1]);

        // The stored speeds reach the body in this step, side on world X and forward on world Z.
        w.H.Step();
        var v = w.P.Body.Velocity;
        Assert.Equal(side, v.X, 3);
        Assert.Equal(forward, v.Z, 3);
    }

    [Theory]
    [InlineData(FieldAction.seed, "Grow")]
    [InlineData(FieldAction.water, "Water")]
    [InlineData(FieldAction.harvest, "Grow")]
    [InlineData(FieldAction.normal, "Walk")]
    public void Moving_plays_the_animation_of_the_tool_in_hand(FieldAction tool, string anim)
    {
        using var w = new Walk();
        w.P.State.SetPlayerState(tool);
        w.P.Controller.Moved(new Vector2(0.5f, 0.5f));
        Assert.True(w.P.Anim.IsTriggerSet(anim));
        // Equal side and forward amounts make an angle of 45 degrees, and it is the model that
        // turns by it.
        Assert.Equal(45, w.P.Controller.PlayerModel!.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void The_log_line_carries_both_speeds_as_decimal_text()
    {
        using var w = new Walk();
        w.P.Controller.Moved(new Vector2(0.5f, 0.25f));
        // Amounts of 0.5 and 0.25 land on the same speed. The full text is compared, so a decimal
        // comma would fail.
        Assert.Equal("sideSpeed 2.5 forwardSpeed 2.5", w.H.LogLines()[^1]);
    }

    [Fact]
    public void A_target_without_ground_below_stops_the_farmer_but_still_turns_and_animates()
    {
        using var w = new Walk();
        // The floor ends at z 10, so a target more than 0.5 ahead has nothing beneath it, while
        // one behind still does.
        w.P.Body.Transform.Position = new Vector3(0, 1, 9.5f);
        w.P.Controller.Moved(new Vector2(0, 1));
        // Null marks a blocked move, unlike the 0 of a stick at rest; the frame step below turns
        // it into standing still.
        Assert.Null(w.P.Controller.forwardSpeed);
        Assert.Null(w.P.Controller.sideSpeed);
        Assert.True(w.P.Anim.IsTriggerSet("Walk"));
        w.H.Step();
        Assert.Equal(0, w.P.Body.Velocity.Z);
        Assert.Equal(0, w.P.Body.Velocity.X);

        w.P.Controller.Moved(new Vector2(0, -1));
        Assert.Equal(-5, w.P.Controller.forwardSpeed!.Value, 4);
    }

    [Fact]
    public void Reports_while_paused_are_ignored_and_the_last_speed_stays()
    {
        using var w = new Walk();
        w.P.Controller.Moved(new Vector2(0, 1));
        UIManager.s_IsPaused = true;
        w.P.Controller.Moved(new Vector2(1, 0));
        Assert.Equal(5, w.P.Controller.forwardSpeed!.Value, 4);
        Assert.Equal(0, w.P.Controller.sideSpeed!.Value, 4);
        // The frame step still applies the stored speed while the flag is set; what the pause
        // blocks here is the new report.
        w.H.Step();
        Assert.Equal(5, w.P.Body.Velocity.Z, 3);
    }

    [Fact]
    public void A_pinch_of_one_point_two_zooms_to_twelve_and_eases_back_within_bounds()
    {
        using var w = new Walk();
        w.P.Controller.CameraZOffset = 10;
        w.P.Controller.Scaled(new PinchReport(GestureState.Executing, 1.2f));
        w.H.Step();
        Assert.Equal(12, w.P.Controller.CameraZOffset, 3);
        // The pinch has multiplied 10 by 1.2, and the pending factor has already eased towards 1.
        // The upper bound sits just under 1.2 to prove that it moved.
        Assert.InRange(w.P.Controller.scaleVelocity, 1, 1.2f - 1e-3f);
        // Factors of 1.5 would take 12 to 18, 27 and then 40.5, so the remaining frames press
        // against the upper limit of 30.
        for (int i = 0; i < 40; i++) { w.P.Controller.Scaled(new PinchReport(GestureState.Executing, 1.5f)); w.H.Step(); }
        Assert.Equal(30, w.P.Controller.CameraZOffset, 3);
        float pending = w.P.Controller.scaleVelocity;
        // Neither an ended pinch nor a running one with a scale of exactly 1 may replace the
        // pending factor.
        w.P.Controller.Scaled(new PinchReport(GestureState.Ended, 0.1f));
        w.P.Controller.Scaled(new PinchReport(GestureState.Executing, 1f));
        Assert.Equal(pending, w.P.Controller.scaleVelocity);
    }

    [Fact]
    public void The_camera_sits_behind_and_above_the_farmer_looking_at_it()
    {
        using var w = new Walk();
        // The body takes over the camera's yaw in the step, so the camera is then expected behind
        // the new forward direction, not the old one.
        w.P.Camera.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        w.H.Step();
        var body = w.P.Body.Transform;
        Assert.Equal(90, Euler.Yaw(body.Rotation), 2);
        var c = w.P.Controller;
        var expected = body.Position - body.Forward * c.CameraZOffset + Vector3.UnitY * c.CameraYOffset;
        Assert.True(Vector3.Distance(expected, w.P.Camera.Transform.Position) < 1e-3f);
        var look = Vector3.Normalize(body.Position - w.P.Camera.Transform.Position);
        // A dot product of 0.999 allows about 2.5 degrees between the two directions.
        Assert.True(Vector3.Dot(look, w.P.Camera.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void Without_a_main_camera_the_frame_step_does_nothing()
    {
        using var w = new Walk();
        w.P.Controller.Moved(new Vector2(0, 1));
        w.P.Camera.SetActive(false);
        // A marker value: a frame step that ran as usual would count it down, and would also pass
        // on the forward speed set above.
        w.P.Controller.jumpTimer = 1;
        w.H.Step();
        Assert.Equal(0, w.P.Body.Velocity.Z);
        Assert.Equal(1, w.P.Controller.jumpTimer);
    }

    [Fact]
    public void A_second_jump_within_the_cool_down_does_nothing()
    {
        using var w = new Walk();
        w.P.Controller.Jumped();
        Assert.Equal(0.3f, w.P.Controller.jumpTimer, 4);
        float vy = w.P.Body.Velocity.Y;
        Assert.True(vy > 0);
        // Six frames take about 0.1 s off the 0.3 s timer, so the next jump falls within the
        // cool-down.
        w.H.Step(6);
        float timer = w.P.Controller.jumpTimer;
        float before = w.P.Body.Velocity.Y;
        w.P.Controller.Jumped();
        Assert.Equal(timer, w.P.Controller.jumpTimer);
        w.H.Step();
        // A second jump would have pushed the upward speed back up; a falling value shows that
        // gravity alone acted.
        Assert.True(w.P.Body.Velocity.Y < before, $"{w.P.Body.Velocity.Y} after {before}");
        // Makes 27 frames since the jump, about 0.45 s, which is past the cool-down.
        w.H.Step(20);
        Assert.True(w.P.Controller.jumpTimer <= 0);
    }

    [Fact]
    public void The_feet_touching_only_the_farmer_do_not_jump()
    {
        using var w = new Walk();
        // High above the floor, the farmer's own collider is all the feet can find, and it must
        // not count as ground.
        w.P.Body.Transform.Position = new Vector3(0, 5, 0);
        w.P.Controller.Jumped();
        Assert.True(w.P.Controller.jumpTimer <= 0);
        Assert.Equal(0, w.P.Body.Velocity.Y);
    }
    [Fact]
    public void Once_the_level_is_won_the_farmer_stands_and_the_stick_is_ignored_so_the_dance_plays_on()
    {
        using var w = new Walk();
        w.P.Controller.Moved(new Vector2(0, 1));
        w.H.Step();
        Assert.Equal(5, w.P.Body.Velocity.Z, 3);

        UIManager.s_IsLevelOver = true;
        w.P.Anim.SetTrigger("Dance");
        // Dance is set before these reports, so handling either one would show as a changed
        // trigger.
        w.P.Controller.Moved(new Vector2(0, 1)); // the stick still held
        w.P.Controller.Moved(Vector2.Zero);      // and let go
        Assert.True(w.P.Anim.IsTriggerSet("Dance"));
        Assert.False(w.P.Anim.IsTriggerSet("Idle"));
        // The body was walking at 5 when the flag was set, and one frame has to bring it to rest.
        w.H.Step();
        Assert.Equal(0, w.P.Body.Velocity.Z, 3);
        Assert.Equal(0, w.P.Body.Velocity.X, 3);
    }

    [Fact]
    public void The_camera_is_left_where_it_stands_once_the_end_of_level_camera_lets_go()
    {
        using var w = new Walk();
        var end = w.P.Camera.AddComponent<MoveCamera>();
        w.P.Controller.Moved(new Vector2(0, 1));
        w.H.Step(5);
        var behind = w.P.Camera.Transform.Position;
        // Makes sure the camera was following at a distance, so that staying put afterwards means
        // something.
        Assert.True(Vector3.Distance(behind, w.P.Body.Transform.Position) > 5);

        float z = w.P.Body.Transform.Position.Z;
        // Letting go works without an end marker.
        end.InitEndOfLevelCam(null);
        w.H.Step(20);
        Assert.Equal(behind, w.P.Camera.Transform.Position);
        // Twenty frames at 5 units a second cover about 1.67 units, so 1 leaves a margin.
        Assert.True(w.P.Body.Transform.Position.Z > z + 1); // the farmer walked on
    }
}
