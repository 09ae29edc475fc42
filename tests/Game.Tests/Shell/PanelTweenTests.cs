using System.Numerics;
using Plantas.Platform.Input;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>The shipped HUD's panels come in part by part and go out before they hide.</summary>
public class PanelTweenTests
{
    static float ScaleOf(ContentGame g, string path) => g.Hud(path).Transform.LocalScale.Y;

    [Fact]
    public void The_start_overlay_shrinks_away_after_the_first_tap_and_a_reload_meanwhile_brings_it_back_for_good()
    {
        using var g = new ContentGame();
        g.Step(30);
        Assert.Equal(1, ScaleOf(g, "StartTutorial/TapToStart/Text"), 3); // popped in

        g.StartLevel();
        Assert.False(UIManager.s_IsPaused);
        Assert.True(g.Hud("StartTutorial").ActiveSelf); // on its way out, not gone at once
        Assert.True(g.Hud<TweenUI>("StartTutorial").IsGoingOut);
        g.Step(15);
        Assert.False(g.Hud("StartTutorial").ActiveSelf);

        // R right after a tap: the new level's overlay must not be hidden by the old way out.
        g.StartLevel();
        g.UI.InitStartTutorial(true);
        g.UI.InitStartTutorial(false);
        Assert.True(g.Hud<TweenUI>("StartTutorial").IsGoingOut);
        g.Tap(Key.R);
        g.StepUntilLoaded();
        g.Step(30);
        Assert.True(UIManager.s_IsPaused);
        Assert.True(g.Hud("StartTutorial").ActiveSelf);
        Assert.Equal(Vector3.One, g.Hud("StartTutorial").Transform.LocalScale);
    }

    [Fact]
    public void The_win_panel_leaves_half_a_second_for_the_dance_then_its_veil_opens_and_its_card_and_button_pop_in()
    {
        using var g = new ContentGame();
        g.StartLevel();
        g.UI.EndLevel(true);
        Assert.True(g.Hud("Win").ActiveSelf);
        g.Step(27); // 0.45 s: nothing on screen yet, nor anything to press
        Assert.Equal(0, ScaleOf(g, "Win/Veil"));
        Assert.Equal(0, ScaleOf(g, "Win/Card"));
        Assert.Equal(0, ScaleOf(g, "Win/NextButton"));
        Assert.False(g.Hud<RectTransform>("Win/NextButton").Contains(new Vector2(540, 1700)));
        g.Step(15); // 0.7 s
        Assert.InRange(ScaleOf(g, "Win/Veil"), 0.5f, 1);
        Assert.InRange(ScaleOf(g, "Win/Card"), 0.1f, 1.2f);
        g.Step(45); // 1.45 s: all in
        foreach (var part in new[] { "Win/Veil", "Win/Card", "Win/Troop", "Win/Best", "Win/NextButton" })
            Assert.Equal(1, ScaleOf(g, part), 3);
        Assert.True(g.Hud<RectTransform>("Win/NextButton").Contains(new Vector2(540, 1660)));
    }

    [Fact]
    public void Game_over_shows_its_card_at_once_with_the_title_dropping_in()
    {
        using var g = new ContentGame();
        g.StartLevel();
        g.UI.InitGameOver();
        g.Step(12);
        Assert.True(ScaleOf(g, "GameOver/Card") > 0.3f);
        Assert.True(g.Hud<RectTransform>("GameOver/Title").AnchoredPosition.Y > 420); // still above its place
        g.Step(40);
        Assert.Equal(new Vector2(0, 420), g.Hud<RectTransform>("GameOver/Title").AnchoredPosition);
        Assert.Equal(1, ScaleOf(g, "GameOver/ReplayButton"), 3);
    }
}
