/*
 * Checks labels that stand at a point in the 3D world but are drawn on the overlay. Scene loads a
 * camera and one "Price" label at a given position, steps a frame and returns the harness, which
 * the caller disposes, with the renderer and the label. The tests compare the recorded calls with
 * the pixel height that perspective gives one world unit at that depth.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;

namespace Plantas.Platform.Tests.UI;

public class WorldLabelTests
{
    // A 60° camera at the origin looking along +Z on a 1080 x 1920 screen: one unit at depth d is
    // 960 / (d tan 30°) pixels tall.
    static float PixelsOfOneUnitAt(float depth) => 960f / (depth * MathF.Tan(MathF.PI / 6));

    /// <summary>
    /// The label has a height of one world unit, so its expected text size is PixelsOfOneUnitAt of
    /// its depth with no further factor.
    /// </summary>
    static (Harness, OverlayRenderer, SceneObject) Scene(Vector3 at)
    {
        var h = new Harness();
        var renderer = new OverlayRenderer();
        h.Engine.Renderer = renderer;
        SceneObject label = null!;
        h.Load("World", _ =>
        {
            new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>().FieldOfView = 60;
            label = new SceneObject("Price");
            label.Transform.Position = at;
            label.AddComponent<Image>().Color = Color.White;
            label.AddComponent<TextLabel>().Text = "10";
            label.AddComponent<WorldLabel>().Height = 1;
        });
        h.Step();
        return (h, renderer, label);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    public void A_label_is_as_tall_as_its_height_at_its_distance_on_a_plate_centred_on_its_point(float depth)
    {
        var (h, r, _) = Scene(new Vector3(0, 0, depth));
        using var _h = h;
        var calls = r.Painter.Calls;
        Assert.Equal(new[] { "rect", "text" }, calls.Select(c => c.Kind));
        // About 166.28 pixels at depth 10 and half that, 83.14, at depth 20.
        Assert.Equal(PixelsOfOneUnitAt(depth), calls[1].A, 2);
        Assert.Equal("10", calls[1].Text);
        var plate = calls[0];
        // A rect's position is its top-left corner, so half the size is added to reach the centre,
        // which must be mid-screen for a point straight ahead.
        Assert.Equal(new Vector2(540, 960), plate.Position + plate.Size / 2);
        Assert.True(plate.Size.X > plate.Size.Y && plate.Size.Y > calls[1].A);
    }

    [Fact]
    public void A_label_behind_the_camera_or_switched_off_is_not_drawn_and_a_changed_text_pops()
    {
        var (h, r, label) = Scene(new Vector3(0, 0, -5));
        using var _h = h;
        Assert.Empty(r.Painter.Calls);

        label.Transform.Position = new Vector3(0, 0, 10);
        var pop = label.AddComponent<AnimatedText>();
        pop.ShowText("9");
        h.Step();
        float popped = r.Painter.Calls.Single(c => c.Kind == "text").A;
        // One frame after ShowText the pop has begun but not peaked, hence the small margin of 1%.
        Assert.True(popped > PixelsOfOneUnitAt(10) * 1.01f);
        // Long enough for the pop to end, so the text is back at its plain perspective size.
        h.Step(30);
        Assert.Equal(PixelsOfOneUnitAt(10), r.Painter.Calls.Single(c => c.Kind == "text").A, 2);

        label.SetActive(false);
        h.Step();
        Assert.Empty(r.Painter.Calls);
    }
}
