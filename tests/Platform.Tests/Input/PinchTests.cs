/*
 * Checks the PinchReports that PinchGesture sends for scripted pinches, two touches, the mouse
 * wheel and the zoom keys. Frame steps the engine once and returns the reports of that step alone,
 * and script lines name the frame they act in, counted from 1. Touches go through Began, Executing
 * and Ended, while wheel, keys and scripted pinches give Executing reports with no begin or end
 * around them.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Input;
using Plantas.Platform.Tests.UI;

namespace Plantas.Platform.Tests.Input;

public class PinchTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Harness H = new();
        public readonly PinchGesture Pinch = null!;
        public readonly List<PinchReport> Reports = new();
        public readonly ManualInput Devices = new();

        public Fixture(params string[] script)
        {
            // A lambda cannot assign a readonly field, so the component passes through a local on
            // its way to Pinch.
            PinchGesture p = null!;
            H.Load("Level", _ => p = new SceneObject("Controls").AddComponent<PinchGesture>());
            Pinch = p;
            Pinch.OnPinch.AddListener(Reports.Add);
            H.Engine.AddInputSource(InputScript.Parse(H.Engine, "t", script));
            H.Engine.AddInputSource(Devices);
        }

        public PinchReport[] Frame()
        {
            Reports.Clear();
            H.Step();
            return Reports.ToArray();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_scripted_pinch_is_one_executing_report_in_its_frame()
    {
        using var f = new Fixture("at 2 pinch 1.2");
        Assert.Empty(f.Frame());
        Assert.Equal(new[] { new PinchReport(GestureState.Executing, 1.2f) }, f.Frame());
        Assert.Equal(4, (int)f.Pinch.State);
        Assert.Empty(f.Frame());
    }

    [Fact]
    public void A_scripted_multiplier_of_zero_is_dropped()
    {
        // A multiplier of zero would collapse whatever is scaled by it, so no report may come out.
        using var f = new Fixture("at 1 pinch 0");
        Assert.Empty(f.Frame());
    }

    [Fact]
    public void Two_touches_begin_report_the_change_of_their_distance_and_end_when_one_lifts()
    {
        using var f = new Fixture();
        float spread = 100;
        int count = 2;
        // The callback reads spread and count afresh each frame, so changing these locals between
        // frames moves or lifts the fingers.
        f.Devices.Write = s =>
        {
            Span<Touch> t = stackalloc Touch[] { new(0, new Vector2(500, 900)), new(1, new Vector2(500 + spread, 900)) };
            s.SetTouches(t[..count]);
        };
        Assert.Equal(new[] { new PinchReport(GestureState.Began, 1) }, f.Frame());
        Assert.Empty(f.Frame()); // fingers still: nothing to report
        spread = 120;
        var r = Assert.Single(f.Frame());
        Assert.Equal(GestureState.Executing, r.State);
        Assert.Equal(1.2f, r.ScaleMultiplier, 5);
        spread = 60;
        // The ratio is taken to the previous frame, not to the start of the pinch: 60 / 120 = 0.5,
        // where 60 / 100 would give 0.6.
        Assert.Equal(0.5f, Assert.Single(f.Frame()).ScaleMultiplier, 5);
        count = 1;
        Assert.Equal(new[] { new PinchReport(GestureState.Ended, 1) }, f.Frame());
        Assert.Empty(f.Frame());
    }

    [Fact]
    public void The_scripts_two_touches_begin_a_pinch_that_does_not_move()
    {
        // The pointer is already down when the second touch is asked for, and both stay still, so
        // frame 2 has nothing to report between the begin and the end.
        using var f = new Fixture("at 1 pointer down 400 400", "at 1 touches 2", "at 3 touches 0");
        Assert.Equal(GestureState.Began, Assert.Single(f.Frame()).State);
        Assert.Empty(f.Frame());
        Assert.Equal(GestureState.Ended, Assert.Single(f.Frame()).State);
    }

    /// <summary>
    /// The multiplier is 1.05 to the power of minus the wheel travel: 1 gives 1 / 1.05, and -2
    /// gives 1.05 × 1.05 = 1.1025.
    /// </summary>
    [Theory]
    [InlineData(1f, 1 / 1.05f)]  // wheel away: closer
    [InlineData(-2f, 1.1025f)]   // two notches toward: farther
    public void The_wheel_reports_executing_steps(float wheel, float multiplier)
    {
        using var f = new Fixture();
        bool once = true;
        // The wheel is written in the first frame only; the silent second frame shows that its
        // travel does not linger.
        f.Devices.Write = s => { if (once) s.Wheel = wheel; once = false; };
        var r = Assert.Single(f.Frame());
        Assert.Equal(GestureState.Executing, r.State);
        Assert.Equal(multiplier, r.ScaleMultiplier, 5);
        Assert.Empty(f.Frame());
    }

    [Theory]
    [InlineData("Plus", -1)]
    [InlineData("Equal", -1)]
    [InlineData("KeypadMinus", 1)]
    [InlineData("Minus", 1)]
    public void Plus_and_minus_held_zoom_every_frame(string key, int direction)
    {
        using var f = new Fixture($"at 1 key down {key}", $"at 3 key up {key}");
        // The step grows with the frame time, so zoom speed does not depend on the frame rate.
        // Plus gives a multiplier below 1, minus one above it.
        float expected = 1 + direction * 0.6f * Harness.Dt;
        Assert.Equal(expected, Assert.Single(f.Frame()).ScaleMultiplier, 5);
        Assert.Equal(expected, Assert.Single(f.Frame()).ScaleMultiplier, 5);
        Assert.Empty(f.Frame());
    }
}
