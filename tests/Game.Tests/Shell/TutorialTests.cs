using System.Numerics;
using Plantas.Platform.Loop;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>The tutorial hand on the start overlay.</summary>
public class TutorialTests
{
    /// <summary>Boots with the hand set up, in frames of <paramref name="dt"/>, until the level scene has just loaded.</summary>
    static ShellGame WithHand(Tutorial.TutorialType type, Vector2 start, float dt = ShellGame.Dt)
    {
        var g = new ShellGame();
        g.ConfigureShell = shell =>
        {
            var tutorial = shell.FindChild("StartTutorial")!.GetComponent<Tutorial>()!;
            tutorial.c_TutorialType = type;
            tutorial.c_Hand!.AnchoredPosition = start;
        };
        g.Boot();
        for (int i = 0; i < 10 && g.ActiveScene != "Scene1"; i++) g.Step(1, dt);
        Assert.Equal("Scene1", g.ActiveScene);
        return g;
    }

    static Vector2 Hand(ShellGame g) => g.Hud<RectTransform>("StartTutorial/TapToStart/Hand").AnchoredPosition;

    [Fact]
    public void The_joystick_hand_traces_a_figure_of_eight_that_repeats_every_4_pi_seconds()
    {
        // Frames of pi/60 s: the hand's first frame comes right after the level loaded.
        const float dt = MathF.PI / 60;
        var start = new Vector2(100, 200);
        using var g = WithHand(Tutorial.TutorialType.joystick, start, dt);
        g.Step(1, dt);
        AssertNear(start + new Vector2(MathF.Sin(dt / 2), -MathF.Sin(dt)), Hand(g));
        g.Step(59, dt);
        Assert.Equal(MathF.PI, Time.SinceLevelLoad, 3);
        AssertNear(start + new Vector2(1, 0), Hand(g));
        g.Step(60, dt); // 2 pi: back through the middle, going the other way
        AssertNear(start + new Vector2(0, 0), Hand(g));
        g.Step(120, dt); // 4 pi
        AssertNear(start, Hand(g));
    }

    [Fact]
    public void The_slide_hand_sweeps_out_in_one_second_at_speed_1_then_back()
    {
        const float dt = 1f / 16;
        using var g = WithHand(Tutorial.TutorialType.slide, Vector2.Zero, dt);
        var xs = new List<float>();
        for (int i = 0; i < 26; i++)
        {
            g.Step(1, dt);
            xs.Add(Hand(g).X);
            Assert.Equal(-33, Hand(g).Y);
        }
        Assert.Equal(-265, xs[0]);
        Assert.Equal(-20, xs[8], 3);   // t = 0.5 on the way out
        Assert.Equal(225, xs[16], 3);  // t = 1
        Assert.Equal(225, xs[17], 3);  // turned round
        Assert.True(xs[18] < xs[17]);
        Assert.Equal(-20, xs[25], 3);  // halfway back
    }

    [Fact]
    public void The_tap_hand_stays_put()
    {
        var start = new Vector2(40, -60);
        using var g = WithHand(Tutorial.TutorialType.tap, start);
        g.Step(30);
        Assert.Equal(start, Hand(g));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
