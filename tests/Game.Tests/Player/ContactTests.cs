/*
 * Brings BuildingObstacle, Grounded and GroundCheck into contact with moving bodies in a
 * GameHarness scene, then reads log lines, an event count or a flag. Contacts are not faked: start
 * distance, speed and collider size decide when they happen, so changing one of these shifts the
 * timing the assertions rely on.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Physics2D;
using Plantas.Player;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Player;

/// <summary>Obstacles log what hits them; ground contact in 3D raises an event, in 2D keeps a flag.</summary>
public class ContactTests
{
    /// <summary>A weightless ball flying along +Z at 5 units a second from <paramref name="z"/>.</summary>
    static SceneObject Ball(string name, float z, float x = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0.5f, z);
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 5);
        return o;
    }

    [Fact]
    public void Every_hit_on_an_obstacle_is_logged_and_a_burst_of_hits_runs_one_cool_down()
    {
        using var h = new GameHarness();
        BuildingObstacle bale = null!;
        h.Load(_ =>
        {
            var o = new SceneObject("HayBale");
            o.Transform.Position = new Vector3(0, 0.5f, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
            bale = o.AddComponent<BuildingObstacle>();
            // The second ball arrives 0.1 s after the first, the third 0.5 s after it.
            Ball("Farmer", -2);
            // The balls fly at x 0, 1 and -1, so they reach the 4-wide bale without touching each
            // other.
            Ball("Planta", -2.5f, 1);
            Ball("Crow", -4.5f, -1);
        });

        // The bale's face is at z -0.5 and a ball touches it with its centre at -0.75, so the
        // three travel 1.25, 1.75 and 3.75 units and arrive after about 0.25, 0.35 and 0.75 s.
        h.StepUntil(() => h.LogLines().Contains("Hit Farmer"), 60);
        var first = bale.co;
        Assert.True(bale.m_HitCoolDown);
        h.StepUntil(() => h.LogLines().Contains("Hit Planta"), 12);
        Assert.Same(first, bale.co); // the second hit found the cool-down running
        // Ends about 0.3 s after the first hit, when the cool-down must be over but the third ball
        // is still on its way.
        h.StepSeconds(0.2f);
        Assert.False(bale.m_HitCoolDown);
        Assert.Null(bale.co);
        h.StepUntil(() => h.LogLines().Contains("Hit Crow"), 60);
        Assert.NotNull(bale.co);
        Assert.NotSame(first, bale.co);
        // The whole sequence is compared, so a ball logged twice or out of order fails too.
        Assert.Equal(new[] { "Hit Farmer", "Hit Planta", "Hit Crow" }, h.LogLines().Where(l => l.StartsWith("Hit ")));
    }

    [Theory]
    [InlineData("Floor", "Untagged", 1)]
    [InlineData("Default", "Floor", 0)]   // the layer counts, not the tag
    [InlineData("Planta", "Untagged", 0)]
    public void Touching_down_on_the_floor_layer_raises_grounded_once(string layer, string tag, int raised)
    {
        using var h = new GameHarness();
        int heard = 0;
        Grounded.OnGrounded += () => heard++;
        h.Load(_ =>
        {
            var ground = new SceneObject("Ground") { Layer = h.Engine.Layers.NameToLayer(layer), Tag = tag };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<RigidBody>();
            ball.AddComponent<Grounded>();
        });
        // The ball's underside drops 1.5 units to the ground's top at y 0. Two seconds leave time
        // to rest there, so an event repeated while lying still would be counted.
        h.StepSeconds(2);
        Assert.Equal(raised, heard);
    }

    [Fact]
    public void The_2d_ground_flag_follows_the_layer_of_what_stays_in_the_feet_volume_and_clears_when_it_leaves()
    {
        using var h = new GameHarness();
        GroundCheck feet = null!;
        SceneObject ground = null!;
        h.Load(_ =>
        {
            var f = new SceneObject("Feet");
            var box = f.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1, 0.2f);
            box.IsTrigger = true;
            f.AddComponent<RigidBody2D>().BodyType = RigidBodyType2D.Kinematic;
            feet = f.AddComponent<GroundCheck>();
            // Only bit 8 is set, so layer 8 passes and layer 9 does not.
            feet.platformLayerMask = new LayerMask(1u << 8);
            ground = new SceneObject("Ground") { Layer = 8 };
            ground.Transform.Position = new Vector3(0, 5, 0);
            ground.AddComponent<BoxCollider2D>().Size = new Vector2(4, 1);
        });
        h.Step(3);
        Assert.False(feet.isGrounded);

        // The ground now spans y -0.5 to 0.5 and covers the feet volume, which spans -0.1 to 0.1.
        ground.Transform.Position = Vector3.Zero; // under the feet
        h.Step(3);
        Assert.True(feet.isGrounded);

        ground.Layer = 9; // a stay report from a layer outside the mask clears it
        h.Step(3);
        Assert.False(feet.isGrounded);

        // The ground has not moved, so the flag has to come back without a new entry into the
        // volume.
        ground.Layer = 8;
        h.Step(3);
        Assert.True(feet.isGrounded);
        // The layer still matches the mask here, so it is the leaving that clears the flag.
        ground.Transform.Position = new Vector3(0, 5, 0);
        h.Step(3);
        Assert.False(feet.isGrounded);
    }
}
