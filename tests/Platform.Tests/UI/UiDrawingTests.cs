/*
 * Checks what the UI draws by running a scene for a frame and reading the painter's recorded
 * calls. Most tests pass a build delegate to Run, which hangs the elements under a "HUD" canvas,
 * steps the engine once and returns the harness with its renderer. The caller owns that harness
 * and disposes it. The recorded calls cover the latest frame alone, so tests that step again still
 * expect the count of a single frame. Positions in them are top-left corners with y growing
 * downwards, except for a sector, which gives its centre.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.UI;

namespace Plantas.Platform.Tests.UI;

public class UiDrawingTests
{
    /// <summary>
    /// Screen size and renderer are set before the scene loads, so the first layout already uses
    /// them. The build delegate has run by the time this returns, which lets tests capture
    /// components in locals and use them afterwards.
    /// </summary>
    static (Harness, OverlayRenderer) Run(Action<SceneObject> build, int w = 1080, int h = 1920)
    {
        var hr = new Harness();
        hr.Engine.ScreenWidth = w;
        hr.Engine.ScreenHeight = h;
        var renderer = new OverlayRenderer();
        hr.Engine.Renderer = renderer;
        hr.Load("HUD", _ =>
        {
            var hud = new SceneObject("HUD");
            hud.AddComponent<Canvas>();
            build(hud);
        });
        hr.Step();
        return (hr, renderer);
    }

    /// <summary>
    /// Anchor and pivot are both the middle, so the box sits centred on its parent whatever the two
    /// sizes are.
    /// </summary>
    static SceneObject Box(string name, SceneObject parent, Vector2 size) =>
        Ui.Element(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);

    [Fact]
    public void Elements_draw_in_hierarchy_order_and_inactive_or_disabled_ones_not_at_all()
    {
        var (hr, r) = Run(hud =>
        {
            hud.AddComponent<Image>().Color = Color.Black.WithAlpha(0.45f); // veil over the whole screen
            var panel = Box("Panel", hud, new(600, 400));
            panel.AddComponent<Image>().Color = Color.White;
            var label = Box("Label", panel, new(500, 100));
            label.AddComponent<TextLabel>().Text = "Level 3";
            var hidden = Box("Hidden", panel, new(10, 10));
            hidden.AddComponent<Image>();
            hidden.SetActive(false);
            var off = Box("Off", hud, new(10, 10));
            off.AddComponent<Image>().Enabled = false;
            var after = Box("After", hud, new(50, 50));
            after.AddComponent<Image>().Color = Color.Red;
        });
        using var _ = hr;
        var kinds = r.Painter.Calls.Select(c => c.Kind + (c.Text ?? "") + ":" + c.Color.ToHex()).ToArray();
        // A parent comes before its children and siblings follow creation order: veil, panel, the
        // panel's label, then the last box. The veil's alpha is 0.45 × 255 = 114.75, rounded to
        // 115, which is hex 73. The label sets no colour and comes out white.
        Assert.Equal(new[] { "rect:#00000073", "rect:#FFFFFFFF", "textLevel 3:#FFFFFFFF", "rect:#FF0000FF" }, kinds);
        // The canvas object's own image fills the screen without being given a size.
        Assert.Equal(new Vector2(1080, 1920), r.Painter.Calls[0].Size);
        Assert.Equal(Vector2.Zero, r.Painter.Calls[0].Position);
    }

    [Theory]
    // text, shrink to fit, font size drawn: the recording painter measures half the font size a letter
    [InlineData("1,350,000", true, 200 / 4.5f)] // 9 letters are 288 wide at 64: set smaller to fill the 200 box
    [InlineData("1,350,000", false, 64)]
    [InlineData("900", true, 64)]               // fits already: as it is
    public void A_label_that_shrinks_to_fit_is_set_smaller_when_its_text_is_wider_than_its_box(string text, bool shrink, float size)
    {
        var (hr, r) = Run(hud =>
        {
            var label = Box("Score", hud, new(200, 100)).AddComponent<TextLabel>();
            (label.Text, label.FontSize, label.Outline, label.ShrinkToFit) = (text, 64, 4, shrink);
        });
        using var _ = hr;
        var call = r.Painter.Calls.Single();
        Assert.Equal(size, call.A, 3);
        // The outline keeps its ratio to the font: at the shrunk size of 44.44 it is 4 × 44.44 /
        // 64 = 2.78, and at 64 it stays 4.
        Assert.Equal(4 * size / 64, call.B, 3); // the outline with it
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.5f, "rect", 100, 200, 100, 100)]   // left half
    [InlineData(FillMethod.Vertical, 0.25f, "rect", 100, 275, 200, 25)]     // bottom quarter
    [InlineData(FillMethod.None, 0.25f, "rect", 100, 200, 200, 100)]        // no fill method: whole
    [InlineData(FillMethod.Radial, 0.75f, "sector", 200, 250, 50, 50)]      // centre and radius
    public void Fill_amount_shows_part_of_the_image(FillMethod fill, float amount, string kind, float x, float y, float sx, float sy)
    {
        var (hr, r) = Run(hud =>
        {
            // Anchor and pivot are the parent's top-left corner and layout y points up, so the
            // offset (100, -200) puts the bar's top-left at (100, 200) in the painter's
            // coordinates. The bar then spans x 100 to 300 and y 200 to 300. A quarter filled from
            // the bottom is 25 high and starts at 200 + 75 = 275; the sector's centre is (200,
            // 250), with half the bar's height as its radius.
            var bar = Ui.Element("Bar", hud, new(0, 1), new(0, 1), new(100, -200), new(200, 100));
            var img = bar.AddComponent<Image>();
            img.Fill = fill;
            img.FillAmount = amount;
        });
        using var _ = hr;
        var call = Assert.Single(r.Painter.Calls);
        Assert.Equal(kind, call.Kind);
        Assert.Equal(new Vector2(x, y), call.Position);
        Assert.Equal(new Vector2(sx, sy), call.Size);
        // The sweep is 0.75 × 360 = 270 degrees, from a start of 0.
        if (kind == "sector") Assert.Equal((0f, 270f), (call.A, call.B));
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_sprite_draws_its_texture()
    {
        var (hr, r) = Run(hud =>
        {
            var empty = Box("Empty", hud, new(100, 100)).AddComponent<Image>();
            empty.Fill = FillMethod.Horizontal;
            empty.FillAmount = 0;
            Box("Coin", hud, new(80, 80)).AddComponent<Image>().Sprite = "coin";
        });
        using var _ = hr;
        // One call in total proves the empty image is skipped altogether, not drawn with zero
        // width.
        var call = Assert.Single(r.Painter.Calls);
        Assert.Equal(("texture", "coin"), (call.Kind, call.Text));
    }

    [Fact]
    public void A_slider_draws_its_track_then_its_value_and_reports_changes()
    {
        var seen = new List<float>();
        Slider slider = null!;
        var (hr, r) = Run(hud =>
        {
            slider = Box("Loading", hud, new(800, 40)).AddComponent<Slider>();
            slider.OnValueChanged.AddListener(seen.Add);
            // The listener is attached before this, so the first value is reported too.
            slider.Value = 0.5f;
        });
        using var _ = hr;
        slider.Value = 0.25f;
        slider.Value = 0.25f;
        // Values above 1 are clamped, so 7 is reported as 1. The repeated 0.25 just before it
        // reports nothing.
        slider.Value = 7;
        Assert.Equal(new[] { 0.5f, 0.25f, 1f }, seen);
        // Set after the list was checked, so that the next frame has a partial value to draw: 800
        // × 0.25 = 200 wide.
        slider.Value = 0.25f;
        hr.Step();
        Assert.Equal(2, r.Painter.Calls.Count);
        Assert.Equal(new Vector2(800, 40), r.Painter.Calls[0].Size);
        Assert.Equal(new Vector2(200, 40), r.Painter.Calls[1].Size);
        // Half the 40 height, which rounds the ends fully.
        Assert.Equal(20, r.Painter.Calls[1].A); // pill ends
    }

    [Fact]
    public void Text_scales_with_the_screen_and_pops_when_set()
    {
        AnimatedText score = null!;
        var (hr, r) = Run(hud =>
        {
            var o = Box("Score", hud, new(400, 100));
            var label = o.AddComponent<TextLabel>();
            label.FontSize = 64;
            label.Outline = 4;
            // The label is added to the same object first; ShowText writes its text through to it.
            score = o.AddComponent<AnimatedText>();
        }, 540, 960);
        using var _ = hr;
        score.ShowText("1,000");
        Assert.Equal("1,000", score.Text);
        Assert.Equal("1,000", score.GetComponent<TextLabel>()!.Text);

        // With 1/60 s frames the pop of 0.25 s peaks after about 5 frames and is over after 15.
        var sizes = new List<float>();
        // Sixteen frames last 0.267 s, just past the pop's 0.25 s, so the last size is the settled
        // one.
        for (int i = 0; i < 16; i++)
        {
            hr.Step();
            sizes.Add(r.Painter.Calls.Single().A);
        }
        // The screen is half of 1080 × 1920, so the font of 64 rests at 32. The full peak is 32 ×
        // 1.25 = 40; the bound of 38.4 leaves room for frames that fall beside it.
        Assert.True(sizes.Max() > 32 * 1.2f, $"peak {sizes.Max()}");
        Assert.True(sizes.IndexOf(sizes.Max()) is >= 3 and <= 6);
        Assert.Equal(32, sizes[^1]);
        Assert.Equal(2, r.Painter.Calls.Single().B); // outline scales too
        Assert.Equal(1, score.CurrentScale);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f / 3f, 1.25f)]
    [InlineData(1f, 1f)]
    public void The_pop_rises_to_its_peak_in_the_first_third_and_settles(float sinceSet, float scale)
    {
        using var hr = new Harness();
        var o = new SceneObject("t");
        var pop = o.AddComponent<AnimatedText>();
        // The time is set directly as a share of PopTime and no frame is stepped, so the result
        // doesn't depend on frame length.
        pop.SinceSet = sinceSet * pop.PopTime;
        Assert.Equal(scale, pop.CurrentScale, 4);
    }

    [Fact]
    public void Headless_without_a_renderer_lays_out_and_draws_nothing()
    {
        using var hr = new Harness();
        hr.Load("HUD", _ =>
        {
            var hud = new SceneObject("HUD");
            hud.AddComponent<Canvas>();
            Box("A", hud, new(10, 10)).AddComponent<Image>();
        });
        hr.Step();
        // The middle of a 1080 × 1920 screen, the size a harness has when a test sets none. Layout
        // therefore runs without a renderer, and the canvas is still listed among the engine's
        // overlays.
        Assert.Equal(new Vector3(540, 960, 0), SceneObject.Find("HUD/A")!.Transform.Position);
        Assert.Single(hr.Engine.Overlays);
    }
}
