using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Shell;

/// <summary>HUD elements tween in when shown and out on request, then hide; popups send themselves away.</summary>
public class TweenUITests
{
    /// <summary>A HUD with one hidden element under its canvas, carrying a <see cref="TweenUI"/>.</summary>
    static (GameHarness H, TweenUI Tween) Element(Action<TweenUI> set, bool selfDestruct = false)
    {
        var h = new GameHarness();
        TweenUI tween = null!;
        h.Load(_ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Panel");
            panel.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            panel.AddComponent<RectTransform>().SizeDelta = new Vector2(600, 400);
            panel.SetActive(false);
            tween = panel.AddComponent<TweenUI>();
            set(tween);
            if (selfDestruct) panel.AddComponent<SelfDestruct>().c_TweenUI = tween;
        });
        h.Step();
        return (h, tween);
    }

    static Vector2 At(TweenUI t) => t.GetComponent<RectTransform>()!.AnchoredPosition;

    [Fact]
    public void A_slide_waits_its_delay_eases_in_and_on_request_slides_back_and_hides_cut_short_by_its_delay()
    {
        var (h, t) = Element(t =>
        {
            t.ui_animation = UIAnimation.move;
            t.from = new Vector3(0, -1500, 0);
            t.to = new Vector3(0, 100, 0);
            t.duration = 0.5f;
            t.delay = 0.2f;
            t.easeType = Ease.OutCubic;
        });
        using var _ = h;
        t.Object.SetActive(true);
        Assert.Equal(new Vector2(0, -1500), At(t)); // placed at the start at once

        h.Step(12); // 0.2 s: the delay
        Assert.Equal(new Vector2(0, -1500), At(t));
        h.Step(15); // 0.25 s into the slide
        Assert.Equal(-1500 + 1600 * Eases.Evaluate(Ease.OutCubic, 0.5f), At(t).Y, 1);
        h.Step(15);
        Assert.Equal(new Vector2(0, 100), At(t));
        Assert.True(t.Object.ActiveSelf);

        t.ReverseAnimation();
        h.Step(29);
        Assert.True(t.Object.ActiveSelf);
        float y = At(t).Y;
        // 29 frames into the out-slide's 0.2 s delay and 0.5 s run it is on its way, not back yet ...
        Assert.Equal(100 - 1600 * Eases.Evaluate(Ease.OutCubic, (29 / 60f - 0.2f) / 0.5f), y, tolerance: 2f);
        h.Step(2);
        // ... and 0.5 s after the request the element hides where it was: the delay cut it short.
        Assert.False(t.Object.ActiveSelf);
        float hiddenAt = At(t).Y;
        Assert.True(hiddenAt > -1500); // short of its start
        h.Step(30);
        Assert.Equal(hiddenAt, At(t).Y);
    }

    [Fact]
    public void A_scale_grows_from_its_start_to_its_end_and_the_way_out_shrinks_it_to_nothing()
    {
        var (h, t) = Element(t =>
        {
            t.ui_animation = UIAnimation.scale;
            t.startPositionOffset = true;
            t.from = Vector3.One;
            t.to = new Vector3(1.2f);
            t.duration = 0.3f;
            t.easeType = Ease.Linear;
        });
        using var _ = h;
        t.Transform.LocalScale = new Vector3(5);
        t.Object.SetActive(true);
        Assert.Equal(Vector3.One, t.Transform.LocalScale);
        h.Step(9);
        Assert.Equal(1.1f, t.Transform.LocalScale.X, 3);
        h.Step(9);
        Assert.Equal(new Vector3(1.2f), t.Transform.LocalScale);

        t.ReverseAnimation();
        h.Step(9);
        Assert.Equal(0.6f, t.Transform.LocalScale.X, 3); // toward 0, not back to 1
        h.Step(9);
        Assert.False(t.Object.ActiveSelf);
        Assert.Equal(Vector3.Zero, t.Transform.LocalScale);

        // Shown again, it grows from its start once more.
        t.Object.SetActive(true);
        Assert.Equal(Vector3.One, t.Transform.LocalScale);
        h.Step(18);
        Assert.Equal(new Vector3(1.2f), t.Transform.LocalScale);
    }

    [Fact]
    public void The_way_out_on_a_hidden_element_schedules_no_hiding()
    {
        var (h, t) = Element(t => { t.ui_animation = UIAnimation.scale; t.to = Vector3.One; t.duration = 0.2f; });
        using var _ = h;
        t.ReverseAnimation();
        t.Object.SetActive(true); // shown in the same frame: nothing may hide it behind the caller's back
        h.Step(30);
        Assert.True(t.Object.ActiveSelf);
        Assert.Equal(Vector3.One, t.Transform.LocalScale);
    }

    [Fact]
    public void A_popup_goes_out_by_itself_half_a_second_after_it_shows_and_can_show_again()
    {
        var (h, t) = Element(t =>
        {
            t.ui_animation = UIAnimation.scale;
            t.startPositionOffset = true;
            t.from = Vector3.Zero;
            t.to = Vector3.One;
            t.duration = 0.25f;
            t.easeType = Ease.Linear;
        }, selfDestruct: true);
        using var _ = h;
        for (int shown = 0; shown < 2; shown++)
        {
            t.Object.SetActive(true);
            h.Step(30); // 0.5 s: in, then held
            Assert.Equal(Vector3.One, t.Transform.LocalScale);
            h.Step(8);
            Assert.InRange(t.Transform.LocalScale.X, 0.4f, 0.6f); // on its way out
            h.Step(7);
            Assert.False(t.Object.ActiveSelf); // 0.75 s: out and hidden
        }
    }
}
