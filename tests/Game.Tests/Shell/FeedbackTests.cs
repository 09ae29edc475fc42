/*
 * Tests praise popups on a small scene built by hand instead of on a game level. The nested Praise
 * fixture makes a farmer that carries the FeedbackManager and four hidden popups, and steps once
 * so that everything has started. Tests then call TriggerFeedback, or move the farmer into a
 * FeedbackTrigger volume, and count the visible popups as frames pass. Two times matter
 * throughout, at 60 frames a second: a popup shows for 1 second, and requests are refused for 3.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Shell;

/// <summary>Stands in for the straw shooter's controller, which the praise volume notes by its type name.</summary>
public sealed class Controller : Component { }

/// <summary>Praise popups: one at random per request, never two within the cool-down, asked for by volumes.</summary>
public class FeedbackTests
{
    sealed class Praise : IDisposable
    {
        /// <summary>
        /// The fixed seed makes the random picks repeatable, which the test of 24 picks relies on.
        /// </summary>
        public readonly GameHarness H = new(seed: 3);
        public FeedbackManager Manager = null!;
        public readonly List<TweenUI> Popups = new();

        public Praise(Action<Scene>? more = null)
        {
            H.Load(scene =>
            {
                var farmer = new SceneObject("Farmer");
                farmer.AddComponent<SphereCollider>().Radius = 0.5f;
                var body = farmer.AddComponent<RigidBody>();
                // Without gravity the farmer stays where a test puts it, so it enters a volume
                // only when moved there.
                body.UseGravity = false;
                Manager = farmer.AddComponent<FeedbackManager>();
                var canvas = new SceneObject("Praise");
                canvas.Transform.SetParent(farmer.Transform, keepWorldPose: false);
                canvas.AddComponent<Canvas>();
                foreach (var text in new[] { "Great!", "Awesome!", "Perfect!", "Amazing!" })
                {
                    var p = new SceneObject(text);
                    p.Transform.SetParent(canvas.Transform, keepWorldPose: false);
                    p.AddComponent<RectTransform>();
                    p.AddComponent<TextLabel>().Text = text;
                    var t = p.AddComponent<TweenUI>();
                    t.ui_animation = UIAnimation.scale;
                    t.to = Vector3.One;
                    t.duration = 0.3f;
                    // Popups start hidden, because visibility is what Showing and Shown count.
                    p.SetActive(false);
                    Popups.Add(t);
                }
                Manager.c_Feedbacks = Popups.ToArray();
                // Lets a test add its own objects to the same scene before the first frame runs.
                more?.Invoke(scene);
            });
            H.Step();
        }

        public int Showing => Popups.Count(p => p.Object.ActiveSelf);
        /// <summary>
        /// SingleOrDefault throws when two popups are visible, so reading this also checks that at
        /// most one shows.
        /// </summary>
        public string? Shown => Popups.SingleOrDefault(p => p.Object.ActiveSelf)?.Name;

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(2.0f, 1)]
    [InlineData(3.5f, 2)]
    public void A_second_request_within_the_3_second_cool_down_shows_nothing(float apart, int popups)
    {
        using var p = new Praise();
        int shown = 0;
        p.Manager.TriggerFeedback();
        p.Manager.TriggerFeedback(); // the same frame: already refused
        Assert.Equal(1, p.Showing);
        for (int frame = 0; frame < (int)(apart * 60); frame++)
        {
            bool before = p.Showing > 0;
            p.H.Step();
            // Counts each change from hidden to visible, so a refused request that was merely
            // queued and shown later would be caught.
            if (!before && p.Showing > 0) shown++;
        }
        p.Manager.TriggerFeedback();
        // The first popup has been hidden since about 1 second, so anything visible here comes
        // from the second request: refused after 120 frames, granted after 210.
        if (p.Showing > 0) shown++;
        Assert.Equal(popups, 1 + shown);
    }

    [Fact]
    public void A_popup_shows_for_one_second_then_hides_at_once_and_the_cool_down_ends_at_3_seconds()
    {
        using var p = new Praise();
        p.Manager.TriggerFeedback();
        var popup = p.Popups.Single(x => x.Object.ActiveSelf);
        p.H.Step(15);
        Assert.True(popup.Transform.LocalScale.X > 0.5f); // springing up
        // 15 + 44 = 59 frames, just short of one second; the next 2 frames pass it.
        p.H.Step(44);
        Assert.Equal(1, p.Showing);
        p.H.Step(2);
        Assert.Equal(0, p.Showing);
        Assert.True(p.Manager.m_FeedbackPlayed);
        // 61 frames plus 120 make 181, just past the 180 frames of the cool-down.
        p.H.StepSeconds(2); // 3.02 s after the request
        Assert.False(p.Manager.m_FeedbackPlayed);
        p.Manager.TriggerFeedback();
        Assert.Equal(1, p.Showing); // the next request shows at once
    }

    [Fact]
    public void Each_popup_is_picked_at_random_and_the_same_one_may_come_twice_in_a_row()
    {
        using var p = new Praise();
        var picks = new List<string>();
        for (int i = 0; i < 24; i++)
        {
            p.Manager.TriggerFeedback();
            picks.Add(p.Shown!);
            // Slightly longer than the cool-down, so every request is granted and Shown is not
            // null.
            p.H.StepSeconds(3.05f);
        }
        Assert.Equal(4, picks.Distinct().Count());
        // Zipping the list with itself shifted by one pairs each pick with the next, so an equal
        // pair is an immediate repeat.
        Assert.Contains(picks.Zip(picks.Skip(1)), pair => pair.First == pair.Second);
    }

    [Fact]
    public void A_praise_volume_asks_whatever_enters_it_that_carries_a_manager_and_notes_a_straw_controller()
    {
        FeedbackTrigger volume = null!;
        SceneObject planta = null!;
        using var p = new Praise(_ =>
        {
            var v = new SceneObject("AfterTheGate");
            v.Transform.Position = new Vector3(0, 0, 5);
            // The volume reaches from -3 to 3 across and from 4.5 to 5.5 ahead, so the Planta at
            // (2, 0, 5) starts inside and the farmer at the origin outside.
            var box = v.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6, 2, 1);
            volume = v.AddComponent<FeedbackTrigger>();
            planta = new SceneObject("Planta");
            planta.Transform.Position = new Vector3(2, 0, 5);
            planta.AddComponent<SphereCollider>().Radius = 0.3f;
            planta.AddComponent<RigidBody>().UseGravity = false;
            planta.AddComponent<Controller>();
        });
        p.H.Step(3);
        Assert.Equal(0, p.Showing); // a Planta carries no manager: nothing
        Assert.Same(planta.GetComponent<Controller>(), volume.c_Controller);

        p.Manager.Transform.Position = new Vector3(0, 0, 5);
        p.H.Step(3);
        Assert.Equal(1, p.Showing);
        // Each arrival overwrites the noted controller, even with null, so the field describes the
        // latest one to enter and not the last controller seen.
        Assert.Null(volume.c_Controller); // the farmer has no straw controller
    }
    [Fact]
    public void A_farmer_hidden_while_praised_comes_back_without_the_popup_and_can_be_praised_again()
    {
        using var p = new Praise();
        p.Manager.TriggerFeedback();
        p.H.Step(10);
        p.Manager.Object.SetActive(false); // its tasks stop with it, the cool-down's too
        p.H.Step(5);
        p.Manager.Object.SetActive(true);
        p.H.Step();
        Assert.Equal(0, p.Showing); // the popup it was showing did not come back with it
        // Only 16 frames have passed since the first request, so this one is granted only because
        // hiding the farmer also cleared the cool-down.
        p.Manager.TriggerFeedback();
        Assert.Equal(1, p.Showing);
    }
}
