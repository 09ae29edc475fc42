/*
 * Checks which icons an EmotionBubble shows and when, by stepping a harness that holds one person
 * and a camera. The tests call SetEmotion, Soak or ReactToNewFollower, step past the tween time,
 * and compare the names of the active objects under the person's Emotion object. Icons leave by a
 * tween and stay active until it ends, so a check made too early still sees the old icon. Random
 * choices are pinned by reseeding the engine or tested directly through the threshold functions.
 */
using System.Numerics;
using Plantas.Crowd;
using Plantas.Platform.Services;
using Plantas.Shell;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Crowd;

/// <summary>A person's emotion bubble: the first emotion, reactions, soaks and the icons' tweens, on the shipped Person template.</summary>
public class EmotionBubbleTests
{
    /// <summary>The icons' and the bubble's tween length in the template.</summary>
    const float TweenTime = 0.25f;

    /// <summary>
    /// The flags go into the placement, so they are set before the bubble starts. The caller
    /// disposes the harness.
    /// </summary>
    static (GameHarness H, CrowdPerson P) OnePerson(string flags = "", ulong? reseed = null)
    {
        var h = new GameHarness();
        CrowdPerson p = null!;
        h.Load(_ =>
        {
            CrowdScenes.Camera();
            p = CrowdScenes.Person(Vector3.Zero, flags: flags);
        });
        // Loading uses random numbers too, so the reseed comes after it and before the first
        // frame. Moved elsewhere, it would no longer decide the first emotion.
        if (reseed is { } seed) h.Engine.Random.Reseed(seed);
        h.Step();
        return (h, p);
    }

    [Theory]
    [InlineData("\"m_OnFire\": true")]
    [InlineData("\"m_OnRoof\": true")]
    [InlineData("\"m_IdleEmergency\": true")]
    public void A_stranded_person_calls_for_help_and_the_bubble_is_left_alone(string flags)
    {
        var (h, p) = OnePerson(flags);
        using var _ = h;
        Assert.Equal(["Help"], p.Shown());
        h.StepSeconds(1);
        Assert.Equal(["Help"], p.Shown());
    }

    [Fact]
    public void Everyone_else_starts_too_hot_or_downcast_by_the_engines_draw()
    {
        var seen = new HashSet<string>();
        for (ulong seed = 1; seed <= 12; seed++)
        {
            // The bubble's start draws first in the first frame (the particles drew at creation).
            var expected = new RandomSource(seed).Value() < 0.5f ? "Hot" : "Downcast";
            var (h, p) = OnePerson(reseed: seed);
            using var _ = h;
            Assert.Equal(["Bubble", expected], p.Shown());
            seen.Add(expected);
        }
        // Both outcomes must turn up over the twelve seeds, or the test would prove only one
        // branch.
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// The values sit on both sides of each threshold, and a draw equal to a threshold belongs to
    /// the next emotion: 0.3299 gives starStruck, 0.33 gives blowKiss. The ends 0 and 1 are covered
    /// as well.
    /// </summary>
    public static TheoryData<string, float, EmotionState> Draws => new()
    {
        { "wild", 0, EmotionState.hot },
        { "wild", 0.4999f, EmotionState.hot },
        { "wild", 0.5f, EmotionState.downcast },
        { "wild", 1, EmotionState.downcast },
        { "follower", 0.4999f, EmotionState.happy },
        { "follower", 0.5f, EmotionState.party },
        { "soak", 0.3299f, EmotionState.starStruck },
        { "soak", 0.33f, EmotionState.blowKiss },
        { "soak", 0.6599f, EmotionState.blowKiss },
        { "soak", 0.66f, EmotionState.heartEyes },
        { "soak", 1, EmotionState.heartEyes },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Each_draw_picks_its_emotion_at_the_thresholds(string kind, float draw, EmotionState expected)
    {
        var got = kind switch
        {
            "wild" => EmotionBubble.WildEmotionFor(draw),
            "follower" => EmotionBubble.NewFollowerEmotionFor(draw),
            _ => EmotionBubble.SoakEmotionFor(draw),
        };
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The fire flag picks the help icon only if it is set when the bubble starts. Set later, it
    /// changes the field and leaves the icons as they were.
    /// </summary>
    [Fact]
    public void Setting_a_person_on_fire_after_the_start_changes_no_icon()
    {
        var (h, p) = OnePerson();
        using var _ = h;
        var before = p.Shown();
        p.Bubble.SetPersonOnFire();
        h.StepSeconds(1);
        Assert.True(p.Bubble.m_OnFire);
        Assert.Equal(before, p.Shown());
    }

    [Fact]
    public void Showing_the_same_emotion_twice_leaves_its_icon_hidden_once_its_way_out_ends()
    {
        var (h, p) = OnePerson();
        using var _ = h;
        p.Bubble.SetEmotion(EmotionState.angry);
        // Half a second is twice the tween time, so the first emotion's icon is gone before the
        // list is read.
        h.StepSeconds(0.5f);
        Assert.Equal(["Bubble", "Angry"], p.Shown());

        // The second call sends the icon out (it was showing) and activates it while it still is.
        p.Bubble.SetEmotion(EmotionState.angry);
        Assert.True(p.Icon("Angry").GetComponent<TweenUI>()!.IsGoingOut);
        h.StepSeconds(TweenTime + 0.05f);
        // Activating an icon does not cancel its way out, so the end of the tween hides it and
        // leaves an empty bubble.
        Assert.Equal(["Bubble"], p.Shown());
    }

    [Fact]
    public void The_normal_emotion_closes_the_bubble_and_help_shows_without_it()
    {
        var (h, p) = OnePerson();
        using var _ = h;
        p.Bubble.SetEmotion(EmotionState.normal);
        h.StepSeconds(TweenTime + 0.05f);
        // The normal emotion has no icon of its own, so nothing stays active once the tweens end.
        Assert.Empty(p.Shown());
        p.Bubble.SetEmotion(EmotionState.help);
        h.Step();
        Assert.Equal(["Help"], p.Shown());
    }

    /// <summary>Seconds from now until the bubble starts its way out, stepping frame by frame.</summary>
    static float UntilClosing(GameHarness h, CrowdPerson p, float max = 5)
    {
        var tween = p.BubbleObject.GetComponent<TweenUI>()!;
        float t = 0;
        // Returns 0 if the bubble is already on its way out. The limit turns a bubble that stays
        // open into a failure instead of an endless loop.
        while (!tween.IsGoingOut)
        {
            h.Step();
            t += GameHarness.Dt;
            if (t > max) throw new Xunit.Sdk.XunitException("the bubble never closed");
        }
        return t;
    }

    [Fact]
    public void A_new_follower_cheers_0_to_half_a_second_after_the_call_and_the_bubble_closes_2_s_later()
    {
        var delays = new List<float>();
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var (h, p) = OnePerson(reseed: seed);
            using var _ = h;
            p.Bubble.ReactToNewFollower();
            float t = 0;
            // Which of the two icons appears depends on the draw, so either one ends the wait.
            while (!p.Icon("Happy").ActiveSelf && !p.Icon("Party").ActiveSelf)
            {
                h.Step();
                t += GameHarness.Dt;
                Assert.True(t <= 0.5f + 2 * GameHarness.Dt, $"no cheer {t} s after the call");
            }
            delays.Add(t);
            Assert.Contains("Bubble", p.Shown());
            // The 1 is a number of decimals: the measured time must round to 2.0 s, which leaves
            // room for frame steps.
            Assert.Equal(2, UntilClosing(h, p), 1);
            h.StepSeconds(TweenTime + 0.05f);
            Assert.Empty(p.Shown());
        }
        Assert.True(delays.Max() - delays.Min() > 0.1f, "the delay is drawn: " + string.Join(", ", delays));
    }

    [Fact]
    public void Of_two_overlapping_reactions_the_first_to_end_closes_the_bubble_over_the_second()
    {
        var (h, p) = OnePerson(reseed: 3);
        using var _ = h;
        p.Bubble.ReactToNewFollower();
        h.StepSeconds(1);
        p.Bubble.ReactToNewFollower();
        // The first reaction showed within 0.5 s and ends 2 s after: between 2 and 2.5 s from its call.
        float closing = 1 + UntilClosing(h, p);
        // The second reaction, called at 1 s, would by itself close between 3 and 3.5 s, so a
        // closing in this range can only come from the first.
        Assert.InRange(closing, 2 - GameHarness.Dt, 2.5f + 2 * GameHarness.Dt);
        h.StepSeconds(TweenTime + 0.05f);
        Assert.Empty(p.Shown());
        // The second one's end finds the bubble closed and leaves it so.
        h.StepSeconds(1.5f);
        // The bubble closed at 2 s or later, and 0.3 s and 1.5 s have passed since, so this is at
        // least 3.8 s after the first call and past the second reaction's latest end at 3.5 s.
        Assert.Empty(p.Shown());
    }

    [Fact]
    public void A_soak_shows_a_delighted_face_counts_and_waits_out_its_cool_down()
    {
        var (h, p) = OnePerson();
        using var _ = h;
        Assert.True(p.Bubble.Soak());
        h.StepSeconds(TweenTime + 0.05f); // the first emotion's icon goes out
        var shown = p.Shown();
        // The old icon must be gone by now, which leaves the bubble and one delighted face.
        Assert.Equal(2, shown.Count);
        Assert.Equal("Bubble", shown[0]);
        Assert.Contains(shown[1], new[] { "StarStruck", "BlowKiss", "HeartEyes" });
        Assert.Equal(1, p.Bubble.SoakCount);

        h.StepSeconds(1.6f);
        // About 1.9 s after the first soak a new one is still refused, and a refused soak does not
        // count.
        Assert.False(p.Bubble.Soak());
        Assert.Equal(1, p.Bubble.SoakCount);
        h.StepSeconds(0.2f);
        Assert.False(p.Bubble.m_SoakCoolDown);
        // At about 2.1 s a soak is accepted again, so the refusal at 1.9 s did not restart the
        // cool-down.
        Assert.True(p.Bubble.Soak());
        Assert.Equal(2, p.Bubble.SoakCount);
    }
}
