/*
 * Runs the smoke HUD scene end to end: it registers the scene, scripts one named click and one
 * real pointer press, and checks both the drawn calls and the resulting component state. The
 * script goes in before the first Step, so the HUD is seen untouched after two steps, clicked once
 * after three and twice after six.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.UI;

namespace Plantas.Platform.Tests.UI;

public class HudSmokeTests
{
    [Fact]
    public void The_smoke_hud_shows_text_a_filled_bar_and_a_button_and_clicks_run_its_handler()
    {
        using var h = new Harness();
        var renderer = new OverlayRenderer();
        h.Engine.Renderer = renderer;
        HudSmoke.Register(h.Engine);
        h.Engine.AddInputSource(InputScript.Parse(h.Engine, "smoke", new[]
        {
            "at 3 click HUD/Button",
            "at 5 pointer down 540 960",
            "at 6 pointer up",
        }));
        h.Engine.Scenes.LoadNow(HudSmoke.SceneName);
        h.Step(2);
        var calls = renderer.Painter.Calls;
        Assert.Contains(calls, c => c.Kind == "text" && c.Text == "Clicks: 0");
        Assert.Contains(calls, c => c.Kind == "text" && c.Text == "Tap");
        var bar = calls.Where(c => c.Kind == "rect").ToList();
        Assert.Equal(3, bar.Count); // bar track, its fill, the button
        // The fill starts at a quarter of the track's width. Two clicks later it stands at 0.75, a
        // quarter more for each.
        Assert.Equal(bar[0].Size.X / 4, bar[1].Size.X, 3);

        h.Step(1);
        Assert.Equal("Clicks: 1", SceneObject.Find("HUD/Counter")!.GetComponent<TextLabel>()!.Text);
        h.Step(3);
        Assert.Equal("Clicks: 2", SceneObject.Find("HUD/Counter")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(0.75f, SceneObject.Find("HUD/Bar/Fill")!.GetComponent<Image>()!.FillAmount);
        Assert.Equal(new Vector3(540, 960, 0), SceneObject.Find("HUD/Button")!.Transform.Position);
    }
}
