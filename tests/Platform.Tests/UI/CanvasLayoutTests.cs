/*
 * Checks where the canvas layout puts elements on screen, against positions worked out by hand.
 * Most tests load the HUD from BuildHud, change the window, a transform or the hierarchy, run a
 * Step so that the layout catches up, and then compare pixels through Rect, Pos and AssertNear.
 * Anchored positions grow upward while screen positions grow downward, so y changes sign between
 * the two. The design size is 1080 by 1920, where one canvas unit is one pixel.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.UI;

namespace Plantas.Platform.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>A canvas with a top-right counter, a bottom bar stretched across, and a panel holding a child in its lower-left corner.</summary>
    static void BuildHud(Scene _)
    {
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>();

        // Anchor and pivot are both the top-right corner, so (-40, -40) means 40 units in from the
        // right edge and 40 down from the top.
        Ui.Element("Counter", hud, anchor: new(1, 1), pivot: new(1, 1), position: new(-40, -40), size: new(200, 100));

        var bar = Ui.Element("Bar", hud, anchor: new(0, 0), pivot: new(0.5f, 0), position: new(0, 50), size: new(-100, 80));
        // With the anchors spread over the full width, the size's x counts relative to that width:
        // -100 gives a bar of 1080 - 100 = 980 units, 50 short on each side.
        bar.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1, 0);

        var panel = Ui.Element("Panel", hud, anchor: new(0.5f, 0.5f), pivot: new(0.5f, 0.5f), position: new(100, 0), size: new(400, 400));
        Ui.Element("Child", panel, anchor: new(0, 0), pivot: new(0, 0), position: new(10, 20), size: new(50, 50));
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1920, 1080, 0.5625f)] // wide window: the height decides
    [InlineData(1170, 2532, 1.0833334f)] // tall phone: the width decides
    public void Elements_land_on_hand_computed_screen_pixels(int w, int h, float sf)
    {
        // The window size is set before the scene loads, so the first layout already uses it.
        using var hr = new Harness();
        hr.Engine.ScreenWidth = w;
        hr.Engine.ScreenHeight = h;
        hr.Load("HUD", BuildHud);
        hr.Step();

        var canvas = SceneObject.Find("HUD")!.GetComponent<Canvas>()!;
        // The factor is the smaller of w / 1080 and h / 1920. For 1920 by 1080 these are 1.78 and
        // 0.5625, so 0.5625 wins and the whole design height fits.
        Assert.Equal(sf, canvas.ScaleFactor, 5);

        var counter = Rect("HUD/Counter");
        AssertNear(new Vector2(w - 40 * sf, 40 * sf), Pos(counter));
        // The pivot is the right edge, so the left edge lies a further 200 units in: 40 + 200 =
        // 240.
        AssertNear(new Vector2(w - 240 * sf, 40 * sf), counter.ScreenTopLeft);
        AssertNear(new Vector2(200 * sf, 100 * sf), counter.ScreenSize);

        var bar = Rect("HUD/Bar");
        AssertNear(new Vector2(w / 2f, h - 50 * sf), Pos(bar));
        AssertNear(new Vector2(w - 100 * sf, 80 * sf), bar.ScreenSize);
        // The bar's bottom is 50 units above the window's and it is 80 high, which puts its top at
        // 50 + 80 = 130.
        AssertNear(new Vector2(50 * sf, h - 130 * sf), bar.ScreenTopLeft);

        // The panel's bottom-left corner, then 10 right and 20 up inside it.
        var child = Rect("HUD/Panel/Child");
        var panelBottomLeft = new Vector2(w / 2f + 100 * sf - 200 * sf, h / 2f + 200 * sf);
        AssertNear(panelBottomLeft + new Vector2(10 * sf, -20 * sf), Pos(child));
        AssertNear(new Vector2(50 * sf, 50 * sf), child.ScreenSize);
    }

    [Theory]
    [InlineData(2560, 1080, true)]   // landscape: a centred column of 607.5 pixels
    [InlineData(540, 960, true)]     // portrait: the column is the window
    [InlineData(2560, 1080, false)]  // without the column the anchors reach the window's edges
    public void A_portrait_column_keeps_the_hud_whole_and_centred_while_fill_window_children_span_it(int w, int h, bool column)
    {
        using var hr = new Harness();
        hr.Engine.ScreenWidth = w;
        hr.Engine.ScreenHeight = h;
        hr.Load("HUD", s =>
        {
            BuildHud(s);
            var hud = SceneObject.Find("HUD")!;
            hud.GetComponent<Canvas>()!.PortraitColumn = column;
            // Anchors at opposite corners and a zero size would make the veil match the canvas's
            // layout area. FillWindow makes it match the window instead, which differs only when
            // the column is narrower.
            var veil = Ui.Element("Veil", hud, anchor: new(0, 0), pivot: new(0.5f, 0.5f), position: Vector2.Zero, size: Vector2.Zero);
            var rt = veil.GetComponent<RectTransform>()!;
            rt.AnchorMax = Vector2.One;
            rt.FillWindow = true;
        });
        hr.Step();

        float sf = MathF.Min(w / 1080f, h / 1920f);
        // For 2560 by 1080 the column is 1080 * 1080 / 1920 = 607.5 wide and starts at (2560 -
        // 607.5) / 2 = 976.25.
        float colW = column ? MathF.Min(w, h * 1080f / 1920f) : w;
        float left = (w - colW) / 2;
        var canvas = SceneObject.Find("HUD")!.GetComponent<Canvas>()!;
        AssertNear(new Vector2(left, 0), canvas.LayoutOrigin);
        AssertNear(new Vector2(colW, h), canvas.LayoutSize);

        var counter = Rect("HUD/Counter");
        AssertNear(new Vector2(left + colW - 40 * sf, 40 * sf), Pos(counter));
        var veilRect = Rect("HUD/Veil");
        AssertNear(Vector2.Zero, veilRect.ScreenTopLeft);
        AssertNear(new Vector2(w, h), veilRect.ScreenSize);

        // The pointer needs no mapping: a press on the counter as drawn lands on it.
        Assert.True(counter.Contains(counter.ScreenTopLeft + counter.ScreenSize / 2));
        // Only a window wider than its column has space beside it. There x = 2555 lies far right
        // of the column's edge at 1583.75.
        if (colW < w) Assert.False(counter.Contains(new Vector2(w - 5, 40 * sf)));
    }

    [Fact]
    public void Resizing_the_window_moves_the_elements_on_the_next_frame()
    {
        using var hr = new Harness();
        hr.Load("HUD", BuildHud);
        hr.Step();
        // At scale 1 the pivot is at 1080 - 40 = 1040. Doubling the window doubles the scale too,
        // so the same anchored position gives 2160 - 80 = 2080.
        Assert.Equal(new Vector2(1040, 40), Pos(Rect("HUD/Counter")));

        hr.Engine.ScreenWidth = 2160;
        hr.Engine.ScreenHeight = 3840;
        hr.Step();
        Assert.Equal(new Vector2(2080, 80), Pos(Rect("HUD/Counter")));
    }

    [Fact]
    public void Setting_an_elements_position_from_code_moves_its_anchored_position_and_sticks()
    {
        using var hr = new Harness();
        hr.Load("HUD", BuildHud);
        hr.Step();
        var counter = Rect("HUD/Counter");

        // A coin placed at a world point's screen position keeps that place through the layout.
        counter.Transform.Position = new Vector3(300, 400, 7);
        hr.Step();
        Assert.Equal(new Vector3(300, 400, 7), counter.Transform.Position);
        // The anchor is the window's top-right corner, (1080, 0) on screen, so the anchored
        // position becomes (-780, -400), with y negated because it counts upward. The z of 7 plays
        // no part in it.
        AssertNear(new Vector2(300 - 1080 + 0, -(400 - 0)), counter.AnchoredPosition);

        // And the anchored position keeps driving it afterwards.
        counter.AnchoredPosition = new Vector2(-40, -40);
        hr.Step();
        AssertNear(new Vector2(1040, 40), Pos(counter));
    }

    [Fact]
    public void Reparenting_under_the_canvas_keeps_the_screen_position()
    {
        using var hr = new Harness();
        hr.Load("HUD", BuildHud);
        var coin = new SceneObject("Coin");
        coin.AddComponent<RectTransform>();
        // The coin gets its position before it has a canvas, so the layout must derive an anchored
        // position from that pose instead of overwriting it.
        coin.Transform.Position = new Vector3(123, 456, 0);
        coin.Transform.SetParent(SceneObject.Find("HUD")!.Transform, keepWorldPose: true);
        hr.Step();
        AssertNear(new Vector2(123, 456), Pos(coin.GetComponent<RectTransform>()!));
    }

    [Fact]
    public void A_copy_keeps_its_anchors_unless_it_is_placed_at_a_position()
    {
        using var hr = new Harness();
        hr.Load("HUD", BuildHud);
        hr.Step();
        var hud = SceneObject.Find("HUD")!.Transform;
        var counter = SceneObject.Find("HUD/Counter")!;
        // The first copy inherits the anchored position (-40, -40), which at half scale lands at
        // (540 - 20, 20). The second is given a position, which must hold as pixels even though
        // the window shrinks before the next layout.
        var same = SceneObject.Instantiate(counter, hud);
        var placed = SceneObject.Instantiate(counter, new Vector3(10, 20, 0), Quaternion.Identity, hud);
        hr.Engine.ScreenWidth = 540;
        hr.Engine.ScreenHeight = 960;
        hr.Step();
        AssertNear(new Vector2(520, 20), Pos(same.GetComponent<RectTransform>()!));
        AssertNear(new Vector2(10, 20), Pos(placed.GetComponent<RectTransform>()!));
    }

    [Fact]
    public void A_parents_scale_shrinks_its_children_toward_its_pivot()
    {
        using var hr = new Harness();
        hr.Load("HUD", BuildHud);
        var panel = SceneObject.Find("HUD/Panel")!;
        // Scaling acts about the panel's pivot, so the child's offset (-190, 180) halves to (-95,
        // 90) and its 50 unit sides to 25. The hit test has to shrink as well, which is why x + 1
        // is inside and x + 26 is not.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        hr.Step();
        var child = Rect("HUD/Panel/Child");
        // Panel pivot at (640, 960); its unscaled bottom-left child pivot sits (-190, +180) from it.
        AssertNear(new Vector2(640 - 95, 960 + 90), Pos(child));
        AssertNear(new Vector2(25, 25), child.ScreenSize);
        Assert.True(child.Contains(new Vector2(640 - 95 + 1, 960 + 90 - 1)));
        Assert.False(child.Contains(new Vector2(640 - 95 + 26, 960 + 90 - 1)));
    }

    [Fact]
    public void A_plain_group_object_passes_its_parents_rectangle_through()
    {
        using var hr = new Harness();
        hr.Load("HUD", _ =>
        {
            var hud = new SceneObject("HUD");
            hud.AddComponent<Canvas>();
            // The group has no RectTransform, so the corner's anchors must resolve against the
            // canvas, whose bottom-right is (1080, 1920).
            var group = new SceneObject("Group");
            group.Transform.SetParent(hud.Transform, keepWorldPose: false);
            Ui.Element("Corner", group, anchor: new(1, 0), pivot: new(1, 0), position: Vector2.Zero, size: new(10, 10));
        });
        hr.Step();
        AssertNear(new Vector2(1080, 1920), Pos(Rect("HUD/Group/Corner")));
    }

    [Fact]
    public void A_hidden_element_stands_at_its_anchors_when_shown_and_follows_a_resize_while_hidden()
    {
        using var hr = new Harness();
        hr.Load("HUD", BuildHud);
        var panel = SceneObject.Find("HUD/Panel")!;
        var child = Rect("HUD/Panel/Child");
        panel.SetActive(false);
        hr.Step();
        // Laid out when the canvas came, though hidden: a menu reads its button before showing it.
        AssertNear(new Vector2(540 + 100 - 200 + 10, 960 + 200 - 20), Pos(child));

        hr.Engine.ScreenWidth = 540;
        hr.Engine.ScreenHeight = 960;
        hr.Step();
        // At half scale every offset halves, giving (225, 570), though the panel is still hidden.
        AssertNear(new Vector2(270 + 50 - 100 + 5, 480 + 100 - 10), Pos(child));

        // Anchors changed while hidden take effect once it is shown, by the next layout.
        panel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-100, 0);
        panel.SetActive(true);
        hr.Step();
        AssertNear(new Vector2(270 - 50 - 100 + 5, 480 + 100 - 10), Pos(child));
    }

    static RectTransform Rect(string path) => SceneObject.Find(path)!.GetComponent<RectTransform>()!;
    /// <summary>
    /// The transform's position is the element's pivot in screen pixels, not its top-left corner.
    /// </summary>
    static Vector2 Pos(RectTransform rt) => new(rt.Transform.Position.X, rt.Transform.Position.Y);

    /// <summary>
    /// The tolerance is a distance of a hundredth of a pixel, enough to absorb rounding from
    /// factors such as 1.0833334.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
