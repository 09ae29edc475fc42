/*
 * Checks how a canvas button, a joystick and covering images share one pointer. Each test builds a
 * Fixture, which loads a scene with both controls and tallies clicks and joystick moves, then
 * queues a scripted pointer sequence and steps the engine, asserting between steps. The scripts
 * are added before the first Step, so an event marked "at 3" takes effect during the third step.
 * Positions are screen pixels with y growing downward, in a window of 1080 by 1920.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Input;
using Plantas.Platform.UI;

namespace Plantas.Platform.Tests.UI;

public class ButtonTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Harness H = new();
        public Button Button = null!;
        public int Clicks;
        public VirtualJoystick Stick = null!;
        public List<Vector2> Moves = new();

        /// <summary>
        /// The extra builder runs after the HUD and its button exist, so it can find "HUD" by name
        /// and add elements that come later than the button.
        /// </summary>
        public Fixture(Action<Scene>? more = null)
        {
            H.Load("HUD", s =>
            {
                Button = Ui.CanvasWithButton(s);
                Stick = new SceneObject("Stick").AddComponent<VirtualJoystick>();
                more?.Invoke(s);
            });
            // Load has already run the builder when it returns, so both fields are set by the time
            // the listeners are attached.
            Button.OnClick.AddListener(() => Clicks++);
            Stick.OnMove.AddListener(Moves.Add);
        }

        public void Script(params string[] lines) => H.Engine.AddInputSource(InputScript.Parse(H.Engine, "t", lines));

        public void Dispose() => H.Dispose();
    }

    // Button spans x 440–640, y 910–1010.
    [Theory]
    [InlineData(540, 960, 540, 960, 1)]   // press and release on it
    [InlineData(540, 960, 900, 300, 0)]   // dragged off before release
    [InlineData(900, 300, 540, 960, 0)]   // pressed elsewhere, released over it
    [InlineData(441, 1009, 639, 911, 1)]  // corners count
    public void A_click_fires_on_release_over_the_button_that_took_the_press(float dx, float dy, float ux, float uy, int clicks)
    {
        using var f = new Fixture();
        f.Script(
            $"at 2 pointer down {dx} {dy}",
            $"at 4 pointer move {ux} {uy}",
            "at 5 pointer up");
        // Four steps cover the press and the move but not the release at 5, so a click counted
        // here would have fired too early.
        f.H.Step(4);
        Assert.Equal(0, f.Clicks);
        f.H.Step(2);
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void A_press_on_the_button_is_the_uis_and_does_not_steer()
    {
        using var f = new Fixture();
        f.Script("at 2 pointer down 540 960", "at 3 pointer move 540 700", "at 6 pointer up");
        var ui = f.H.Engine.GetModule<UiSystem>()!;
        // Frame 3 includes the move to y 700, above the button's top edge at 910. The UI keeps the
        // press although the pointer has left the button.
        f.H.Step(3);
        Assert.True(ui.PressOwnedByUi);
        Assert.True(UiInput.PressOwnedByUi);
        Assert.False(f.Stick.IsDragging);
        Assert.False(f.Button.IsPressed); // dragged off it: no pressed look
        // The release at 6 ends the UI's ownership. The 260 pixel drag must have left no trace on
        // the joystick.
        f.H.Step(4);
        Assert.False(ui.PressOwnedByUi);
        Assert.Empty(f.Moves);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void The_pressed_look_shows_while_the_pointer_holds_the_button()
    {
        using var f = new Fixture();
        var renderer = new OverlayRenderer();
        f.H.Engine.Renderer = renderer;
        f.Script("at 2 pointer down 540 960", "at 4 pointer up");
        f.H.Step(2);
        Assert.True(f.Button.IsPressed);
        // The renderer starts a fresh painter on each draw, so Calls holds the last frame only.
        // Single also requires the button to be the one rectangle drawn.
        Assert.Equal(f.Button.PressedTint, renderer.Painter.Calls.Single(c => c.Kind == "rect").Color);
        f.H.Step(2);
        Assert.False(f.Button.IsPressed);
        Assert.Equal(Color.White, renderer.Painter.Calls.Single(c => c.Kind == "rect").Color);
    }

    [Theory]
    [InlineData(true)]  // a panel marked as a raycast target takes the press
    [InlineData(false)] // a decorative image lets it through
    public void A_panel_over_the_button_takes_the_press_only_when_it_is_a_raycast_target(bool raycastTarget)
    {
        using var f = new Fixture(_ =>
        {
            // Centred at 800 by 800, the panel spans x 140–940 and y 560–1360: it covers the whole
            // button but not the second press at (100, 100).
            var panel = Ui.Element("Panel", SceneObject.Find("HUD")!, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(800, 800));
            panel.AddComponent<Image>().RaycastTarget = raycastTarget;
        });
        f.Script("at 2 pointer down 540 960", "at 3 pointer up", "at 5 pointer down 100 100", "at 6 pointer up");
        f.H.Step(2);
        var ui = f.H.Engine.GetModule<UiSystem>()!;
        Assert.True(ui.PressOwnedByUi); // the button under the decorative image still owns it
        f.H.Step(1);
        // The panel is drawn after the button, so it is on top.
        Assert.Equal(raycastTarget ? 0 : 1, f.Clicks);
        // The second press, at 5, meets no UI, so the joystick gets it: ownership is settled anew
        // for this press, whoever held the first.
        f.H.Step(2);
        Assert.False(ui.PressOwnedByUi);
        Assert.True(f.Stick.IsDragging);
    }

    [Fact]
    public void A_raycast_target_panel_alone_blocks_steering()
    {
        using var f = new Fixture(_ =>
        {
            // Anchor and pivot at the bottom centre put the panel at y 1620–1920 across the full
            // width, so the press at 1800 and the move to 1700 both stay on it.
            var panel = Ui.Element("Panel", SceneObject.Find("HUD")!, new(0.5f, 0), new(0.5f, 0), Vector2.Zero, new(1080, 300));
            panel.AddComponent<Image>().RaycastTarget = true;
        });
        f.Script("at 2 pointer down 540 1800", "at 3 pointer move 700 1700", "at 5 pointer up");
        f.H.Step(3);
        Assert.True(UiInput.PointerOverUi);
        Assert.True(UiInput.PressOwnedByUi);
        Assert.False(f.Stick.IsDragging);
        f.H.Step(3);
        Assert.Empty(f.Moves);
    }

    [Fact]
    public void A_button_that_is_not_interactable_blocks_steering_but_does_not_click()
    {
        using var f = new Fixture();
        f.Button.Interactable = false;
        f.Script("at 2 pointer down 540 960", "at 3 pointer up");
        f.H.Step(2);
        Assert.True(UiInput.PressOwnedByUi);
        Assert.False(f.Button.IsPressed);
        f.H.Step(2);
        Assert.Equal(0, f.Clicks);
        Assert.Empty(f.Moves);
    }

    [Fact]
    public void A_button_hidden_while_pressed_does_not_click_on_release()
    {
        using var f = new Fixture();
        f.Script("at 2 pointer down 540 960", "at 4 pointer up");
        f.H.Step(2);
        f.Button.Object.SetActive(false);
        // One frame has to run while the button is hidden, so that the press is dropped before the
        // button returns under the still-held pointer.
        f.H.Step(1);
        f.Button.Object.SetActive(true);
        f.H.Step(2);
        Assert.Equal(0, f.Clicks);
        Assert.False(f.Button.IsPressed);
    }

    [Fact]
    public void The_scripts_click_runs_the_handlers_bound_in_code()
    {
        using var f = new Fixture();
        f.Script("at 3 click HUD/Button");
        f.H.Step(2);
        Assert.Equal(0, f.Clicks);
        f.H.Step(1);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_later_canvas_by_sort_order_is_on_top()
    {
        using var f = new Fixture(_ =>
        {
            var top = new SceneObject("Top");
            top.AddComponent<Canvas>().SortOrder = 5;
            // The cover spans x 490–590, the middle of the button only, so (540, 960) hits the
            // cover while (445, 915) still reaches the button beside it.
            var cover = Ui.Element("Cover", top, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
            cover.AddComponent<Image>().RaycastTarget = true;
        });
        f.Script("at 2 pointer down 540 960", "at 3 pointer up");
        f.H.Step(3);
        Assert.Equal(0, f.Clicks);
        Assert.IsType<Image>(f.H.Engine.GetModule<UiSystem>()!.HitTest(new Vector2(540, 960)));
        Assert.IsType<Button>(f.H.Engine.GetModule<UiSystem>()!.HitTest(new Vector2(445, 915)));
    }
}
