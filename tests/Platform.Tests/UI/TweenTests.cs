/*
 * Checks tweens of anchored position and scale: their curves, timing, delays, replacement and the
 * life of their handles. Element loads a canvas with one centred popup, a test starts tweens on
 * it, and Harness.Step advances the engine by a fixed Dt so that elapsed time can be counted in
 * steps. A tween moves only while the engine steps, and its handle reports whether it is still
 * running.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.UI;

namespace Plantas.Platform.Tests.UI;

public class TweenTests
{
    /// <summary>
    /// At 0.02 s a step, a 0.4 s tween takes exactly 20 steps at normal time scale.
    /// </summary>
    const float Dt = 0.02f;

    static RectTransform Element(Harness h)
    {
        RectTransform rt = null!;
        h.Load("HUD", _ =>
        {
            var hud = new SceneObject("HUD");
            hud.AddComponent<Canvas>();
            rt = Ui.Element("Popup", hud, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100)).GetComponent<RectTransform>()!;
        });
        return rt;
    }

    // Eased progress halfway through, worked out by hand from each curve's formula.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]      // 1 − cos 45°
    [InlineData(Ease.OutSine, 0.70711f)]     // sin 45°
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.08770f)]     // 2.70158/8 − 1.70158/4
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)] // −2⁻⁵ · sin(−23π/6)
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]  // 7.5625 · (0.5 − 1.5/2.75)² + 0.75
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void A_tween_follows_its_ease_and_lands_on_the_target_at_its_duration(Ease ease, float half)
    {
        using var h = new Harness();
        var rt = Element(h);
        var handle = Tween.AnchoredPosition(rt, new Vector2(100, -50), 0.4f).SetEase(ease);

        h.Step(10, Dt); // 0.2 s: halfway
        // The target is scaled by the eased progress, so InBack at -0.0877 puts x at -8.77, behind
        // the start, and OutBack puts it at 108.77, past the target. Progress must not be clamped
        // to 0–1.
        Assert.Equal(100 * half, rt.AnchoredPosition.X, tolerance: 0.01);
        Assert.Equal(-50 * half, rt.AnchoredPosition.Y, tolerance: 0.01);
        Assert.True(handle.IsRunning);

        // After 19 steps only 0.38 s have passed, so the tween must still run; the 20th step ends
        // it.
        h.Step(9, Dt);
        Assert.True(handle.IsRunning);
        h.Step(1, Dt);
        Assert.Equal(new Vector2(100, -50), rt.AnchoredPosition);
        Assert.False(handle.IsRunning);
        // The popup's anchor is the window's centre, (540, 960). An anchored y of -50 is 50 pixels
        // lower on screen, hence 1010, and the position is up to date by the end of the landing
        // step.
        Assert.Equal(new Vector3(640, 1010, 0), rt.Transform.Position);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.OutBounce)]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0, Eases.Evaluate(ease, 0), 5);
        Assert.Equal(1, Eases.Evaluate(ease, 1), 5);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        using var h = new Harness();
        var rt = Element(h);
        var o = rt.Object;
        var handle = Tween.LocalScale(o.Transform, new Vector3(2, 2, 2), 0.2f).SetDelay(0.1f).SetEase(Ease.Linear);
        // Four steps are 0.08 s, still inside the 0.1 s delay.
        h.Step(4, Dt);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        o.Transform.LocalScale = new Vector3(0, 0, 0); // set during the delay: the tween starts from here
        h.Step(1, Dt); // 0.1 s: delay over, progress 0
        h.Step(5, Dt); // 0.2 s: halfway
        // Halfway from 0 to 2 is 1. Had the start value been read when the tween was created, it
        // would be 1.5.
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
        h.Step(5, Dt);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData(1f, 20)]
    [InlineData(0.5f, 40)]
    [InlineData(2f, 10)]
    public void Tweens_run_on_scaled_time(float scale, int frames)
    {
        using var h = new Harness();
        var rt = Element(h);
        h.Engine.Time.Scale = scale;
        var handle = Tween.AnchoredPosition(rt, new Vector2(10, 0), 0.4f);
        // The step count is 0.4 / (0.02 * scale): 40 at half speed, 10 at double. One step fewer
        // must leave the tween running.
        h.Step(frames - 1, Dt);
        Assert.True(handle.IsRunning);
        h.Step(1, Dt);
        Assert.False(handle.IsRunning);
        Assert.Equal(10, rt.AnchoredPosition.X);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_tweens()
    {
        using var h = new Harness();
        var rt = Element(h);
        var handle = Tween.AnchoredPosition(rt, new Vector2(10, 0), 0.1f);
        h.Engine.Time.Scale = 0;
        // Fifty steps are a full second of unscaled time, ten times the duration.
        h.Step(50, Dt);
        Assert.Equal(0, rt.AnchoredPosition.X);
        Assert.True(handle.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_tween_where_it_is_for_good()
    {
        using var h = new Harness();
        var rt = Element(h);
        var handle = Tween.LocalScale(rt.Transform, Vector3.Zero, 0.7f).SetEase(Ease.Linear);
        h.Step(25, Dt); // 0.5 s of 0.7
        rt.Object.SetActive(false);
        h.Step(1, Dt);
        Assert.False(handle.IsRunning);
        var cut = rt.Transform.LocalScale;
        // Linear from 1 to 0, cut at 0.5 s of 0.7, leaves about 0.286.
        Assert.Equal(1 - 0.5f / 0.7f, cut.X, 3);
        rt.Object.SetActive(true);
        // Thirty steps are 0.6 s, more than the 0.2 s the tween had left, so one that resumed
        // would show.
        h.Step(30, Dt);
        Assert.Equal(cut, rt.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_and_its_record_is_reused()
    {
        using var h = new Harness();
        var rt = Element(h);
        var first = Tween.AnchoredPosition(rt, new Vector2(10, 0), 1f);
        SceneObject.Destroy(rt.Object);
        // The tween engine needs to step after the destruction to notice it and release the
        // record.
        h.Step(2, Dt);
        Assert.False(first.IsRunning);
        var tweens = h.Engine.GetModule<TweenEngine>()!;
        Assert.Equal(0, tweens.RunningCount);

        var other = new SceneObject("other");
        var second = Tween.LocalScale(other.Transform, new Vector3(3), 0.1f);
        Assert.True(second.IsRunning);
        first.Stop(); // a stale handle to the same record must not touch the new tween
        // If this delay reached the new tween, it could not finish in the five steps below.
        first.SetDelay(5);
        Assert.True(second.IsRunning);
        h.Step(5, Dt);
        Assert.Equal(new Vector3(3), other.Transform.LocalScale);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_replaces_the_running_one()
    {
        using var h = new Harness();
        var rt = Element(h);
        var grow = Tween.LocalScale(rt.Transform, new Vector3(2), 0.5f);
        var move = Tween.AnchoredPosition(rt, new Vector2(0, 100), 0.5f);
        h.Step(5, Dt);
        // Replacement goes by object and property: the new scale tween ends the old one at once,
        // before any step, and leaves the position tween alone.
        var shrink = Tween.LocalScale(rt.Transform, Vector3.Zero, 0.2f);
        Assert.False(grow.IsRunning);
        Assert.True(move.IsRunning);
        h.Step(10, Dt);
        Assert.Equal(Vector3.Zero, rt.Transform.LocalScale);
        Assert.False(shrink.IsRunning);
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_the_next_frame_and_stop_freezes_one()
    {
        using var h = new Harness();
        var rt = Element(h);
        Tween.AnchoredPosition(rt, new Vector2(5, 5), 0);
        h.Step(1, Dt);
        Assert.Equal(new Vector2(5, 5), rt.AnchoredPosition);

        var t = Tween.LocalScale(rt.Transform, new Vector3(2), 0.4f).SetEase(Ease.Linear);
        h.Step(10, Dt);
        t.Stop();
        h.Step(10, Dt);
        // Stopped after 0.2 of 0.4 s, the scale stays halfway between 1 and 2. Ten more steps
        // would otherwise have finished it.
        Assert.Equal(1.5f, rt.Transform.LocalScale.X, 3);
        // A default handle belongs to no tween, so its calls do nothing and can still be chained.
        default(TweenHandle).SetDelay(1).SetEase(Ease.InBack).Stop();
        Assert.False(default(TweenHandle).IsRunning);
    }

    [Fact]
    public void Tweens_started_from_a_module_phase_add_the_tween_module_mid_frame()
    {
        using var h = new Harness();
        var rt = Element(h);
        // No tween has been started yet, so the first one is requested while the engine is going
        // through its modules.
        h.Engine.AddModule(new StartsTweenInPhysics(rt));
        h.Step(30, Dt);
        Assert.Equal(new Vector2(7, 0), rt.AnchoredPosition);
    }

    sealed class StartsTweenInPhysics(RectTransform rt) : IEngineModule
    {
        bool _done;

        public void PhysicsStep(float dt)
        {
            // PhysicsStep is called repeatedly. Without the guard each call would replace the
            // running tween and start its 0.1 s over.
            if (_done) return;
            _done = true;
            Tween.AnchoredPosition(rt, new Vector2(7, 0), 0.1f);
        }
    }

    [Fact]
    public void Templates_cannot_be_tweened()
    {
        using var h = new Harness();
        var t = SceneObject.CreateTemplate("t");
        // The call itself throws, with no step needed.
        Assert.Throws<InvalidOperationException>(() => Tween.LocalScale(t.Transform, Vector3.One, 1));
    }
}
