/*
 * Checks that haptics appear on the desktop as a short camera shake that is drawn but stays hidden
 * from game code. Fixture installs DesktopHaptics on a harness, loads a scene with one main camera
 * and notes the camera's position at each draw. CameraRig notes the position that game code sees
 * and puts the camera back each frame. Tests play a haptic, step frames and compare the two
 * records with Rest.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;
using Plantas.Platform.Tests.UI;

namespace Plantas.Platform.Tests.Input;

public class DesktopHapticsTests
{
    static readonly Vector3 Rest = new(0, 5, -10);

    /// <summary>Places the camera every frame, as the touch controller does, and notes where game code sees it.</summary>
    sealed class CameraRig : Component
    {
        public List<Vector3> SeenByGame = new();

        protected internal override void OnStart() => StartTask(AtEndOfFrames());

        protected internal override void OnUpdate()
        {
            // Noted before the reset below, since an offset left over from the last draw would
            // otherwise be wiped out unseen.
            SeenByGame.Add(Transform.Position);
            Transform.Position = Rest;
        }

        /// <summary>
        /// Takes a second reading in each frame at the end-of-frame wait, so a leak between updates
        /// is noticed too.
        /// </summary>
        IEnumerator<Wait> AtEndOfFrames()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                SeenByGame.Add(Transform.Position);
            }
        }
    }

    sealed class Fixture : IDisposable
    {
        public readonly Harness H = new();
        public readonly CameraRig Rig = null!;
        public readonly List<Vector3> Drawn = new();

        public Fixture()
        {
            DesktopHaptics.Install(H.Engine);
            // A readonly field can't be assigned inside a lambda, so the rig passes through a
            // local. Load builds the scene at once, which is why the local is set when it is
            // copied.
            CameraRig rig = null!;
            H.Load("Level", _ =>
            {
                var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
                cam.Transform.Position = Rest;
                rig = cam.AddComponent<CameraRig>();
            });
            Rig = rig;
            var renderer = new OverlayRenderer();
            // Runs during drawing, the one moment when the shake should be visible in the
            // transform.
            renderer.OnDraw = _ => Drawn.Add(Rig.Transform.Position);
            H.Engine.Renderer = renderer;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_light_impact_shakes_the_drawn_camera_briefly_and_game_code_never_sees_it()
    {
        using var f = new Fixture();
        // Two quiet frames come first; they give the zero offsets checked at indexes 0 and 1.
        f.H.Step(2);
        Haptics.Play(HapticType.LightImpact);
        f.H.Step(20); // 1/3 s: well past the 0.15 s shake

        var offsets = f.Drawn.Select(p => Vector3.Distance(p, Rest)).ToList();
        Assert.Equal(0, offsets[0]);
        Assert.Equal(0, offsets[1]);
        // Counts the unbroken run of displaced frames after the quiet ones. At 60 frames a second,
        // 0.15 s is 9 frames, and the range leaves room for the ends of the shake.
        var shaking = offsets.Skip(2).TakeWhile(d => d > 0).Count();
        Assert.InRange(shaking, 7, 9); // about 0.15 s of 1/60 s frames
        Assert.All(offsets, d => Assert.True(d <= DesktopHaptics.LightAmplitude * 1.5f));
        Assert.All(offsets.Skip(2 + shaking), d => Assert.Equal(0, d));
        Assert.All(f.Rig.SeenByGame, p => Assert.Equal(Rest, p));
        Assert.Equal(Rest, f.Rig.Transform.Position);
        Assert.Contains(f.H.Engine.Trace.Events, e => e.Kind == "haptic" && e.Type == "LightImpact");
    }

    [Theory]
    [InlineData(0, false)]   // feedback strength 0
    [InlineData(100, true)]  // reduced motion wins over full strength
    public void The_preferences_switch_the_shake_off_but_the_trace_still_records_it(int feedback, bool reducedMotion)
    {
        using var f = new Fixture();
        f.H.Engine.Preferences.Feedback = feedback;
        f.H.Engine.Preferences.ReducedMotion = reducedMotion;
        Haptics.Play(HapticType.LightImpact);
        f.H.Step(10);
        Assert.All(f.Drawn, p => Assert.Equal(Rest, p));
        // Switching the shake off must not drop the event, so exactly one is still traced.
        Assert.Single(f.H.Engine.Trace.Events, e => e.Kind == "haptic");
    }

    [Fact]
    public void The_feedback_strength_scales_the_shake()
    {
        float Largest(int feedback)
        {
            // A new fixture for each strength keeps the two shakes apart. Ten frames last about
            // 0.167 s, long enough to cover the whole shake and its peak.
            using var f = new Fixture();
            f.H.Engine.Preferences.Feedback = feedback;
            Haptics.Play(HapticType.LightImpact);
            f.H.Step(10);
            return f.Drawn.Max(p => Vector3.Distance(p, Rest));
        }
        float full = Largest(100), half = Largest(50);
        Assert.True(full > 0);
        Assert.InRange(half / full, 0.45f, 0.55f);
    }

    [Fact]
    public void The_shake_plays_through_a_hit_pause()
    {
        using var f = new Fixture();
        // With game time stopped, a shake timed by scaled time would never finish. The last drawn
        // frame being at Rest shows that it does.
        f.H.Engine.Time.Scale = 0;
        Haptics.Play(HapticType.LightImpact);
        f.H.Step(20);
        Assert.Contains(f.Drawn, p => p != Rest);
        Assert.Equal(Rest, f.Drawn[^1]);
    }

    [Theory]
    [InlineData(HapticType.Selection, false)]
    [InlineData(HapticType.Success, false)]
    [InlineData(HapticType.MediumImpact, true)]
    [InlineData(HapticType.HeavyImpact, true)]
    public void Only_impacts_shake(HapticType type, bool shakes)
    {
        using var f = new Fixture();
        Haptics.Play(type);
        f.H.Step(3);
        Assert.Equal(shakes, f.Drawn.Any(p => p != Rest));
    }

    [Fact]
    public void Without_a_main_camera_a_haptic_does_nothing_else()
    {
        using var f = new Fixture();
        // The camera object stays and is still recorded at each draw; it merely no longer counts
        // as the main camera.
        f.Rig.Object.Tag = "Untagged";
        Haptics.Play(HapticType.HeavyImpact);
        f.H.Step(3);
        Assert.All(f.Drawn, p => Assert.Equal(Rest, p));
    }
}
