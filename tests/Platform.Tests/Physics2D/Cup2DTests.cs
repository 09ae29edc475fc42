/*
 * Runs rigid bodies through a real engine loop and checks where they end up. Each test builds its
 * bodies with Build2D inside the harness's load callback, steps the loop a fixed number of times,
 * then reads positions and velocities. Between them they cover piling in a container, a frozen
 * axis and a kinematic push.
 */
using System.Numerics;
using Plantas.Platform.Physics2D;

namespace Plantas.Platform.Tests.Physics2D;

public class Cup2DTests
{
    [Fact]
    public void Two_hundred_circles_settle_in_a_cup_without_tunnelling()
    {
        using var h = new Harness();
        var balls = new List<RigidBody2D>();
        h.Load("Cup", _ =>
        {
            // The inner faces lie at x = -2, x = 2 and y = 0, and the walls end at y = 6.5; the
            // range checks below use these numbers.
            Build2D.Box("bottom", new Vector2(0, -0.25f), new Vector2(4.5f, 0.5f));
            Build2D.Box("left", new Vector2(-2.25f, 3), new Vector2(0.5f, 7));
            Build2D.Box("right", new Vector2(2.25f, 3), new Vector2(0.5f, 7));
            for (int i = 0; i < 200; i++)
            {
                // Ten per row at 0.35 spacing, wider than the 0.3 diameter, so no pearls overlap
                // at the start.
                var o = Build2D.Circle("pearl" + i, new Vector2(-1.6f + (i % 10) * 0.35f, 1 + (i / 10) * 0.35f), 0.15f);
                balls.Add(o.GetComponent<RigidBody2D>()!);
            }
        });

        h.Step(600, 1f / 60f);

        foreach (var b in balls)
        {
            var p = b.Position;
            Assert.InRange(p.X, -2f, 2f);
            Assert.InRange(p.Y, 0f, 6.5f);
            Assert.True(b.Velocity.Length() < 0.5f, $"{b.Name} still moving at {b.Velocity}");
        }
    }

    [Fact]
    public void A_frozen_x_position_holds_while_y_falls()
    {
        using var h = new Harness();
        RigidBody2D rb = null!;
        h.Load("T", _ =>
        {
            rb = Build2D.Circle("player", new Vector2(1, 5)).GetComponent<RigidBody2D>()!;
            rb.Constraints = RigidBodyConstraints2D.FreezePositionX | RigidBodyConstraints2D.FreezeRotation;
            // Unfrozen, this speed would carry the body 24 units in the 0.6 s simulated.
            rb.Velocity = new Vector2(40, 0);
        });
        h.Step(30, 0.02f);
        Assert.Equal(1, rb.Position.X, 4);
        Assert.True(rb.Position.Y < 4);
        Assert.Equal(1, rb.Transform.Position.X, 4);
    }

    [Fact]
    public void A_kinematic_move_arrives_in_the_next_step_and_pushes_a_dynamic_body()
    {
        using var h = new Harness();
        RigidBody2D pusher = null!, ball = null!;
        h.Load("T", _ =>
        {
            var k = Build2D.Box("pusher", new Vector2(-2, 0), Vector2.One);
            pusher = k.AddComponent<RigidBody2D>();
            pusher.BodyType = RigidBodyType2D.Kinematic;
            ball = Build2D.Circle("ball", Vector2.Zero).GetComponent<RigidBody2D>()!;
            ball.GravityScale = 0;
        });
        h.Step(1, 0.02f);
        for (int i = 1; i <= 20; i++)
        {
            pusher.MovePosition(new Vector2(-2 + i * 0.1f, 0));
            h.Step(1, 0.02f);
            Assert.Equal(-2 + i * 0.1f, pusher.Transform.Position.X, 3);
        }
        // The pusher ends at x = 0 with its face at 0.5, so a ball of radius 0.5 must sit near x =
        // 1.
        Assert.True(ball.Position.X > 0.9f, $"the ball was pushed ahead, at {ball.Position.X}");
    }
}
