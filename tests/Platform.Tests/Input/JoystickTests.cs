/*
 * Drives a VirtualJoystick through a headless engine, one frame at a time, and checks the vectors
 * it sends to OnMove for pointer drags, keys, a gamepad stick and scripted amounts. A test builds
 * a Fixture, calls Script to attach the input sources, then calls Frame, which steps the engine
 * and returns that frame's reports. The number after "at" in a script line is the count of the
 * Frame call it acts in, so the order of calls is the timeline. A held stick reports once a frame,
 * sends one zero when let go and then falls silent; disabling it mid-drag skips the zero.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Input;
using Plantas.Platform.Tests.UI;

namespace Plantas.Platform.Tests.Input;

public class JoystickTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Harness H = new();
        public readonly VirtualJoystick Stick = null!;
        public readonly List<Vector2> Moves = new();
        public readonly ManualInput Devices = new();

        public Fixture(int w = 1080, int h = 1920)
        {
            H.Engine.ScreenWidth = w;
            H.Engine.ScreenHeight = h;
            // The callback fills a local because a readonly field cannot be assigned inside a
            // lambda. Load has run the callback by the time it returns, so the field can be set
            // right after it.
            VirtualJoystick stick = null!;
            H.Load("Level", _ => stick = new SceneObject("Controls").AddComponent<VirtualJoystick>());
            Stick = stick;
            Stick.OnMove.AddListener(Moves.Add);
        }

        /// <summary>
        /// Must run before the first Frame, even with no lines: it also attaches Devices, and
        /// without that a test's Devices.Write would not reach the stick.
        /// </summary>
        public void Script(params string[] lines)
        {
            H.Engine.AddInputSource(InputScript.Parse(H.Engine, "t", lines));
            H.Engine.AddInputSource(Devices);
        }

        /// <summary>Steps one frame and returns what it reported.</summary>
        public Vector2[] Frame()
        {
            // Clearing first limits the result to this step, and the copy returned stays intact
            // when the next call clears the list.
            Moves.Clear();
            H.Step();
            return Moves.ToArray();
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Demands exactly one report, so a frame that stays silent or reports twice fails as surely as
    /// a wrong vector does.
    /// </summary>
    static void Near(Vector2 expected, Vector2[] reports)
    {
        var r = Assert.Single(reports);
        Assert.True(Vector2.Distance(expected, r) < 1e-4f, $"expected {expected}, got {r}");
    }

    [Fact]
    public void A_drag_reports_every_frame_while_held_and_zero_once_on_release()
    {
        using var f = new Fixture();
        // Radius 140 reference pixels, 1 screen pixel each on a 1080 × 1920 screen.
        f.Script(
            "at 2 pointer down 500 1000",
            "at 3 pointer move 500 860",   // straight up: forward
            "at 4 pointer move 570 1000",  // half right
            "at 5 pointer move 1500 1000", // far right: clamped
            "at 6 pointer move 600 900",   // diagonal beyond the rim: length 1
            "at 7 pointer up");
        Assert.Empty(f.Frame());
        Near(Vector2.Zero, f.Frame());
        Assert.True(f.Stick.IsDragging);
        Assert.Equal(new Vector2(500, 1000), f.Stick.Origin);
        Near(new Vector2(0, 1), f.Frame());
        Near(new Vector2(0.5f, 0), f.Frame());
        Near(new Vector2(1, 0), f.Frame());
        // The pointer is 1000 pixels right of the origin, but the knob stops at the rim: 500 + 140
        // = 640.
        Assert.Equal(new Vector2(640, 1000), f.Stick.Knob);
        // The offset (100, 100) is about 141.4 long, just over the radius of 140, so it is cut to
        // length 1. Screen y grows downwards and the report's y grows upwards.
        Near(Vector2.Normalize(new Vector2(1, 1)), f.Frame());
        Near(Vector2.Zero, f.Frame());
        Assert.False(f.Stick.IsDragging);
        Assert.Empty(f.Frame());
        Assert.Empty(f.Frame());
    }

    [Fact]
    public void A_stick_that_does_not_follow_the_pointer_ignores_drags_but_not_the_keys()
    {
        using var f = new Fixture();
        f.Stick.FollowsPointer = false;
        f.Script("at 1 pointer down 500 1000", "at 2 pointer move 640 1000", "at 3 key down D", "at 4 key up D");
        Assert.Empty(f.Frame());
        Assert.Empty(f.Frame());
        Assert.False(f.Stick.IsDragging);
        Near(new Vector2(1, 0), f.Frame()); // the pointer is still held: the key drives it anyway
        Near(Vector2.Zero, f.Frame());
    }

    /// <summary>
    /// The smaller of the two screen ratios to 1080 × 1920 sets the radius in both cases: 140 ×
    /// 960/1920 = 70, and 140 × 1080/1920 = 78.75. The pointer moves up by exactly that much, which
    /// must give full travel.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 70)]    // half-size screen: the radius halves too
    [InlineData(1920, 1080, 78.75f)] // wide window: scaled by the height
    public void The_radius_scales_with_the_screen(int w, int h, float pixels)
    {
        using var f = new Fixture(w, h);
        f.Script("at 1 pointer down 300 300", $"at 2 pointer move 300 {300 - pixels}");
        f.Frame();
        Near(new Vector2(0, 1), f.Frame());
    }

    [Theory]
    [InlineData("W", 0, 1)]
    [InlineData("Up", 0, 1)]
    [InlineData("S", 0, -1)]
    [InlineData("A", -1, 0)]
    [InlineData("Right", 1, 0)]
    public void Keys_drive_the_same_report(string key, float x, float y)
    {
        using var f = new Fixture();
        // The key is down in frames 1 and 2 and goes up in frame 3, which brings the single
        // closing zero; frame 4 is silent.
        f.Script($"at 1 key down {key}", $"at 3 key up {key}");
        Near(new Vector2(x, y), f.Frame());
        Near(new Vector2(x, y), f.Frame());
        Near(Vector2.Zero, f.Frame());
        Assert.Empty(f.Frame());
    }

    [Fact]
    public void Two_keys_make_a_diagonal_of_length_one_and_opposite_keys_cancel()
    {
        using var f = new Fixture();
        f.Script("at 1 key down W", "at 1 key down D", "at 2 key down S", "at 2 key up D");
        Near(Vector2.Normalize(new Vector2(1, 1)), f.Frame());
        Near(Vector2.Zero, f.Frame()); // W and S held: held, but centred
    }

    /// <summary>
    /// With a dead zone of 0.15, a push of 0.575 becomes (0.575 - 0.15) / (1 - 0.15) = 0.5. The
    /// push (3, 4) has length 5 and keeps its direction at length 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0, false, 0, 0)]       // inside the dead zone: not held
    [InlineData(0, 1, true, 0, 1)]
    [InlineData(0, -0.575f, true, 0, -0.5f)] // the travel past the dead zone is stretched to 0–1
    [InlineData(3, 4, true, 0.6f, 0.8f)]     // a stick reporting past its rim is clamped
    public void The_gamepad_stick_drives_the_same_report(float sx, float sy, bool held, float x, float y)
    {
        using var f = new Fixture();
        f.Script();
        f.Devices.Write = s => s.GamepadStick = new Vector2(sx, sy);
        var r = f.Frame();
        if (!held) Assert.Empty(r);
        else Near(new Vector2(x, y), r);
    }

    [Fact]
    public void A_window_gamepad_push_passes_one_dead_zone_only()
    {
        using var f = new Fixture();
        f.Script();
        // Raylib's y axis points down: -0.575 is forward; past the 0.15 dead zone that is half travel.
        f.Devices.Write = s => s.GamepadStick = Plantas.Platform.RaylibBackend.RaylibInput.Stick(0, -0.575f);
        // A second dead zone on the way would turn 0.5 into (0.5 - 0.15) / 0.85, about 0.41, and
        // fail here.
        Near(new Vector2(0, 0.5f), f.Frame());
    }

    [Fact]
    public void A_scripted_amount_overrides_the_devices_and_zero_hands_them_back()
    {
        using var f = new Fixture();
        // W stays down throughout. The scripted amount holds through frames 2 and 3 without being
        // repeated, and once it is zero in frame 4 the key shows through again.
        f.Script("at 1 key down W", "at 2 joystick 0.5 -0.25", "at 4 joystick 0 0");
        Near(new Vector2(0, 1), f.Frame());
        Near(new Vector2(0.5f, -0.25f), f.Frame());
        Near(new Vector2(0.5f, -0.25f), f.Frame());
        Near(new Vector2(0, 1), f.Frame());
    }

    [Fact]
    public void A_scripted_amount_alone_ends_with_a_zero_report()
    {
        using var f = new Fixture();
        f.Script("at 1 joystick 1 1", "at 3 joystick 0 0");
        Near(Vector2.Normalize(new Vector2(1, 1)), f.Frame());
        // Frame 2 only passes time: the amount set in frame 1 is still in force until the script
        // zeroes it in frame 3.
        f.Frame();
        Near(Vector2.Zero, f.Frame());
        Assert.Empty(f.Frame());
    }

    [Fact]
    public void The_stick_is_drawn_only_while_dragged()
    {
        using var f = new Fixture();
        var renderer = new OverlayRenderer();
        f.H.Engine.Renderer = renderer;
        f.Script("at 2 pointer down 500 1000", "at 3 pointer move 700 1000", "at 4 pointer up", "at 5 key down W");
        f.Frame();
        Assert.Empty(renderer.Painter.Calls);
        f.Frame();
        f.Frame();
        var circles = renderer.Painter.Calls;
        // Two frames were dragged, yet there are two circles and not four: the list holds the last
        // frame's drawing only. The first circle is the base at the origin, the second the knob,
        // held at 500 + 140.
        Assert.Equal(2, circles.Count);
        Assert.Equal((new Vector2(500, 1000), 140f), (circles[0].Position, circles[0].Size.X));
        Assert.Equal(new Vector2(640, 1000), circles[1].Position);
        f.Frame();
        f.Frame();
        Assert.Empty(renderer.Painter.Calls); // keys steer without drawing a stick
    }

    [Fact]
    public void Disabling_the_stick_mid_drag_drops_it_without_a_report()
    {
        using var f = new Fixture();
        f.Script("at 1 pointer down 500 1000", "at 2 pointer move 500 900");
        f.Frame();
        f.Frame();
        f.Stick.Enabled = false;
        // The drag ends at once, before another frame runs, and the stick leaves the engine's
        // overlays as well.
        Assert.False(f.Stick.IsDragging);
        Assert.Empty(f.Frame());
        Assert.DoesNotContain(f.Stick, f.H.Engine.Overlays);
    }
}
