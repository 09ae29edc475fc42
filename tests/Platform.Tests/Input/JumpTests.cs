/*
 * Checks that JumpControl raises OnJump once per press, whichever source the press comes from: a
 * key, a script command, the gamepad, an on-screen button or a call by name. The Fixture puts the
 * control beside a VirtualJoystick and a canvas button, so that a press on the button can be shown
 * to leave the stick alone. Frame steps the engine once and returns the jumps heard in that step;
 * script lines name the frame they act in, counted from 1.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Input;
using Plantas.Platform.Tests.UI;

namespace Plantas.Platform.Tests.Input;

public class JumpTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Harness H = new();
        public readonly JumpControl Jump = null!;
        public readonly VirtualJoystick Stick = null!;
        public readonly ManualInput Devices = new();
        public int Jumps;

        public Fixture(params string[] script)
        {
            JumpControl jump = null!;
            VirtualJoystick stick = null!;
            H.Load("Level", s =>
            {
                var button = Ui.CanvasWithButton(s); // the on-screen jump button at (540, 960)
                var controls = new SceneObject("Controls");
                stick = controls.AddComponent<VirtualJoystick>();
                jump = controls.AddComponent<JumpControl>();
                jump.ScreenButton = button;
            });
            Jump = jump;
            Stick = stick;
            Jump.OnJump.AddListener(() => Jumps++);
            H.Engine.AddInputSource(InputScript.Parse(H.Engine, "t", script));
            H.Engine.AddInputSource(Devices);
        }

        /// <summary>
        /// Jumps keeps the running total, so the difference across the step is this frame's share.
        /// </summary>
        public int Frame()
        {
            int before = Jumps;
            H.Step();
            return Jumps - before;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Space_jumps_once_per_press_however_long_it_is_held()
    {
        using var f = new Fixture("at 2 key down Space", "at 5 key up Space", "at 6 key down Space");
        Assert.Equal(new[] { 0, 1, 0, 0, 0, 1 }, Enumerable.Range(0, 6).Select(_ => f.Frame()).ToArray());
    }

    [Fact]
    public void A_scripted_jump_jumps_in_its_frame()
    {
        using var f = new Fixture("at 3 jump");
        Assert.Equal(new[] { 0, 0, 1, 0 }, Enumerable.Range(0, 4).Select(_ => f.Frame()).ToArray());
    }

    [Fact]
    public void The_gamepad_button_jumps_when_it_goes_down()
    {
        using var f = new Fixture();
        var held = new[] { false, true, true, false, true };
        int frame = 0;
        // The callback runs once a frame and takes the next entry, so held needs one entry per
        // frame stepped. Only the changes from false to true, in frames 2 and 5, count as jumps.
        f.Devices.Write = s => s.GamepadJump = held[frame++];
        Assert.Equal(new[] { 0, 1, 0, 0, 1 }, Enumerable.Range(0, 5).Select(_ => f.Frame()).ToArray());
    }

    [Fact]
    public void The_on_screen_button_jumps_on_press_and_does_not_start_the_stick()
    {
        // The pointer goes down on the button and then moves 160 pixels up while held, a move that
        // would push the stick fully forward had the press started a drag.
        using var f = new Fixture("at 2 pointer down 540 960", "at 3 pointer move 540 800", "at 5 pointer up");
        Assert.Equal(new[] { 0, 1, 0, 0, 0 }, Enumerable.Range(0, 5).Select(_ => f.Frame()).ToArray());
        Assert.False(f.Stick.IsDragging);
        Assert.Equal(Vector2.Zero, f.Stick.Amount);
    }

    [Fact]
    public void Several_sources_in_one_frame_give_one_jump()
    {
        using var f = new Fixture("at 1 key down Space", "at 1 jump", "at 1 pointer down 540 960");
        Assert.Equal(1, f.Frame());
    }

    [Fact]
    public void A_binding_can_call_Jump_directly()
    {
        // The command names the scene object first, then the component and its method.
        using var f = new Fixture("at 2 call Controls JumpControl.Jump");
        f.Frame();
        Assert.Equal(1, f.Frame());
    }
}
