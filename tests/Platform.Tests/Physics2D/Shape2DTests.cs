/*
 * Checks two properties of collider shapes: the exact distance at which a ball enters a trigger,
 * and the effect of friction on a sliding ball. The trigger test puts balls just inside and just
 * outside the limit and counts enter events. The slope test compares two balls that differ in
 * friction, so it needs no absolute distance.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;

namespace Plantas.Platform.Tests.Physics2D;

/// <summary>Where a ball counts as inside a trigger, and what friction does to a slide.</summary>
public class Shape2DTests
{
    [Theory]
    [InlineData(1.45f, true)]   // its edge reaches 0.05 into the box
    [InlineData(1.55f, false)]  // 0.05 short of it
    public void A_ball_is_inside_a_box_trigger_or_a_ball_trigger_only_when_their_shapes_overlap(float x, bool inside)
    {
        using var h = new Harness();
        EventLog2D box = null!, ball = null!;
        h.Load("T", _ =>
        {
            var journal = new List<string>();
            box = Build2D.Log(Build2D.Box("box", new Vector2(0, 0), new Vector2(2, 2), trigger: true), journal);
            // Round has the same reach of 1 along x as the box, so one limit serves both: 1 + 0.5
            // = 1.5 between centres. The pairs are 5 apart in y, so neither ball can touch the
            // other trigger.
            var round = Build2D.Circle("round", new Vector2(0, 5), 1f, RigidBodyType2D.Static);
            round.GetComponent<CircleCollider2D>()!.IsTrigger = true;
            ball = Build2D.Log(round, journal);
            // Without gravity the ball stays at the tested x through all the steps.
            Build2D.Circle("a", new Vector2(x, 0), 0.5f).GetComponent<RigidBody2D>()!.GravityScale = 0;
            Build2D.Circle("b", new Vector2(x, 5), 0.5f).GetComponent<RigidBody2D>()!.GravityScale = 0;
        });
        h.Step(3, 0.02f);
        Assert.Equal(inside ? 1 : 0, box.Enters);
        Assert.Equal(inside ? 1 : 0, ball.Enters);
    }

    [Fact]
    public void A_slippery_ball_slides_further_down_a_slope_than_a_rough_one()
    {
        using var h = new Harness();
        SceneObject slippery = null!, rough = null!;
        h.Load("T", _ =>
        {
            var slope = Build2D.Box("slope", new Vector2(0, 0), new Vector2(20, 0.5f));
            // A negative turn about Z lowers the right-hand end, so downhill is towards positive
            // x.
            slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f);
            slippery = Build2D.Circle("slippery", new Vector2(-4, 1.9f), 0.3f);
            rough = Build2D.Circle("rough", new Vector2(-4.5f, 2.05f), 0.3f);
            // Rotation is frozen so that the rough ball cannot roll down, which would hide the
            // effect of friction.
            foreach (var o in new[] { slippery, rough }) o.GetComponent<RigidBody2D>()!.FreezeRotation = true;
            slippery.GetComponent<CircleCollider2D>()!.Friction = 0;
            rough.GetComponent<CircleCollider2D>()!.Friction = 1;
        });
        h.Step(60, 0.02f);
        // Slippery starts 0.5 ahead, so it must gain at least one more unit to pass.
        Assert.True(slippery.Transform.Position.X > rough.Transform.Position.X + 1.5f,
            $"slippery at {slippery.Transform.Position.X}, rough at {rough.Transform.Position.X}");
    }
}
