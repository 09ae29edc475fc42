using System.Numerics;
using Plantas.App;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Input;
using Plantas.Platform.Physics;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Rendering;
using Plantas.Player;
using Plantas.Tests.Farm;
using Plantas.Tests.Shell;

namespace Plantas.Tests.Player;

/// <summary>The two physics test players, in their shipped test scenes and in scenes of their own, through the real loop.</summary>
public class PhysicsTestPlayerTests
{
    /// <summary>A shipped scene, opened alone as --scene opens it, with held input.</summary>
    sealed class TestScene : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly HeldInput Input = new();

        public TestScene(string scene)
        {
            H.Engine.AddInputSource(Input);
            Setup.Configure(H.Engine, RunOptions.Parse(["--headless"]));
            H.Engine.Scenes.LoadNow(scene);
        }

        public SceneObject Find(string path) => new ObjectPaths(H.Engine).Find(path) ?? throw new InvalidOperationException("no " + path);

        public void Dispose() => H.Dispose();
    }

    sealed class Box2D(TestScene s)
    {
        public readonly PlayerTarvash Player = s.Find("Box").GetComponent<PlayerTarvash>()!;
        public RigidBody2D Body => Player.rigidbody2d!;
        public Vector3 At => Player.Transform.Position;
        public List<DebugLine> Lines => DebugLines.Of(s.H.Engine).Shown.ToList();
    }

    [Theory]
    [InlineData(Key.Right, 40f)]
    [InlineData(Key.Left, -40f)]
    public void An_arrow_key_moves_the_box_at_exactly_40_from_the_first_step(Key key, float speed)
    {
        using var s = new TestScene("PhysicsTest2D");
        var box = new Box2D(s);
        s.H.Step(20);
        box.Player.Transform.Position = new Vector3(0, box.At.Y, 0);
        s.H.Step(1, 0.02f);
        s.Input.Keys.Add(key);
        s.H.Step(3, 0.02f);
        // Set to 40 every step; only the platform's friction takes a hair off within the step.
        Assert.InRange(box.Body.Velocity.X * MathF.Sign(speed), 39.9f, 40f);
        Assert.Equal(speed * 0.06f, box.At.X, 0.01f);
        Assert.Equal(RigidBodyConstraints2D.FreezeRotation, box.Body.Constraints);
    }

    [Fact]
    public void With_both_keys_held_the_box_goes_left_and_with_none_it_stops_dead_and_is_pinned()
    {
        using var s = new TestScene("PhysicsTest2D");
        var box = new Box2D(s);
        s.H.Step(20);
        s.Input.Keys.UnionWith([Key.Left, Key.Right]);
        s.H.Step(1, 0.02f);
        Assert.InRange(box.Body.Velocity.X, -40f, -39.9f);

        s.Input.Keys.Clear();
        s.H.Step(1, 0.02f);
        float x = box.At.X;
        Assert.Equal(0, box.Body.Velocity.X);
        Assert.Equal(RigidBodyConstraints2D.FreezePositionX | RigidBodyConstraints2D.FreezeRotation, box.Body.Constraints);
        s.H.Step(30);
        Assert.Equal(x, box.At.X, 5);
    }

    [Fact]
    public void Space_jumps_from_the_platform_only_and_keys_let_go_in_the_air_keep_the_fall()
    {
        using var s = new TestScene("PhysicsTest2D");
        var box = new Box2D(s);
        s.H.Step(20);
        Assert.Equal(new[] { "Platform" }, s.H.LogLines().Where(l => !l.StartsWith("Sound")));
        Assert.Equal(3, box.Lines.Count);
        Assert.All(box.Lines, l => Assert.Equal(Color.Green, l.Color));
        // The lines run down the box's sides to the check's reach (1 below its bottom) and across it there.
        Assert.Equal(new[] { 0.5f, -0.5f, -0.5f }, box.Lines.Select(l => MathF.Round(l.From.X - box.At.X, 2)));
        Assert.All(box.Lines, l => Assert.Equal(box.At.Y - 1.5f, MathF.Min(l.From.Y, l.To.Y), 2));

        // Off the platform's left end, clear of the ledge: the press is seen with the frame and taken by the next step.
        box.Player.Transform.Position = new Vector3(-3.4f, box.At.Y, 0);
        s.H.Step(1, 0.02f);
        float ground = box.At.Y;
        s.Input.Keys.UnionWith([Key.Space, Key.Right]);
        s.H.Step(1, 0.02f);
        s.Input.Keys.Remove(Key.Space);
        s.H.Step(1, 0.02f);
        Assert.InRange(box.Body.Velocity.Y, 8.5f, 9f);

        // Let go just after take-off: the box stops at once and its flight goes on under gravity.
        s.Input.Keys.Clear();
        s.H.Step(1, 0.02f);
        float x = box.At.X, vy = box.Body.Velocity.Y;
        s.H.Step(10, 0.02f);
        Assert.Equal(x, box.At.X, 4);
        Assert.Equal(vy - 9.81f * 0.2f, box.Body.Velocity.Y, 0.05f);
        Assert.True(box.At.Y > ground + 1.2f, "the box did not leave the platform");
        Assert.All(box.Lines, l => Assert.Equal(Color.Red, l.Color));

        // In the air Space does nothing.
        s.Input.Keys.Add(Key.Space);
        vy = box.Body.Velocity.Y;
        s.H.Step(2, 0.02f);
        Assert.True(box.Body.Velocity.Y < vy, "a second jump in the air");
    }

    [Fact]
    public void A_press_in_a_frame_without_a_physics_step_still_jumps()
    {
        using var s = new TestScene("PhysicsTest2D");
        var box = new Box2D(s);
        s.H.Step(20);
        s.Input.Keys.Add(Key.Space);
        s.H.Step(1, 0.005f);
        s.Input.Keys.Clear();
        s.H.Step(1, 0.02f);
        Assert.True(box.Body.Velocity.Y > 8, $"vertical speed {box.Body.Velocity.Y}");
    }

    [Theory]
    [InlineData(100f, 9.5f)]
    [InlineData(0f, 2f)]
    [InlineData(300f, 1f)]
    public void The_up_force_works_against_gravity_every_physics_step(float upForce, float mass)
    {
        using var h = new GameHarness();
        RigidBody body = null!;
        h.Load(_ =>
        {
            var o = new SceneObject("Lifter");
            body = o.AddComponent<RigidBody>();
            body.Mass = mass;
            o.AddComponent<BoxCollider>();
            o.AddComponent<PlayerController>().UpForce = upForce;
        });
        h.Step(10, 0.02f);
        Assert.Same(body, h.Engine.World.Objects[0].GetComponent<PlayerController>()!.c_Rb);
        float before = body.Velocity.Y;
        h.Step(50, 0.02f);
        // Over one second the speed changes by the force over the mass, less gravity.
        Assert.Equal(upForce / mass - 9.81f, body.Velocity.Y - before, 0.01f);
    }

    [Fact]
    public void The_3D_test_scene_lifts_its_crate_into_the_beam_and_logs_the_beam_s_offset()
    {
        using var s = new TestScene("PhysicsTest3D");
        s.H.Step(360);
        var lifter = s.Find("Lifter").GetComponent<RigidBody>()!;
        Assert.Equal(4f, lifter.Position.Y, 0.05f);
        Assert.Equal(0, lifter.Velocity.Y, 0.05f);
        Assert.Contains("Offset (0.00, 4.25, 0.00)", s.H.LogLines());
    }
}
