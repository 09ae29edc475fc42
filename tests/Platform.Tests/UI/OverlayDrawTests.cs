/*
 * Checks that one overlay throwing from Draw does not keep the others from drawing, both when the
 * engine stops on errors and when it carries on.
 */
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
namespace Plantas.Platform.Tests.UI;

public class OverlayDrawTests
{
    sealed class Counting(int order, bool throws) : IOverlay
    {
        public int Draws;
        public int Order => order;

        public void Draw(IUiPainter painter)
        {
            // Counted before the throw, so failed draws are included.
            Draws++;
            if (throws) throw new InvalidOperationException("bad HUD data");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_overlay_that_throws_is_reported_and_the_others_still_draw(bool strict)
    {
        var log = new StringWriter();
        using var engine = new Engine(new EngineOptions { StopOnError = strict, LogOutput = log });
        engine.Renderer = new OverlayRenderer();
        var late = new Counting(5, throws: false);
        var bad = new Counting(0, throws: true);
        // Added in reverse of their Order, so finding the bad one at index 0 later shows that the
        // list is sorted, and that a failing overlay stays in it.
        engine.Overlays.Add(late);
        engine.Overlays.Add(bad);
        engine.Scenes.Register("Empty", () => _ => { });
        engine.Scenes.LoadNow("Empty");

        if (strict) Assert.Throws<InvalidOperationException>(() => engine.Step(1f / 60f));
        else for (int i = 0; i < 3; i++) engine.Step(1f / 60f);

        // In strict mode the exception leaves Step, yet the later overlay has drawn once by then.
        int frames = strict ? 1 : 3;
        Assert.Equal(frames, bad.Draws);
        Assert.Equal(frames, late.Draws);
        Assert.Same(bad, engine.Overlays[0]);
        Assert.Contains("bad HUD data", log.ToString());
    }
}
