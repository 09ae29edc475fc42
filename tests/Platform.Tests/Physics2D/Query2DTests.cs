/*
 * Checks rays, box sweeps, point lookups and collider bounds against one small fixed scene. Scene
 * builds it and runs one step before a test asks anything, and each test disposes the harness it
 * gets back. The expected numbers all follow from the box sizes given there, so moving a box means
 * working them out again.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;

namespace Plantas.Platform.Tests.Physics2D;

using Physics2D = Plantas.Platform.Physics2D.Physics2D;

public class Query2DTests
{
    static Harness Scene()
    {
        var h = new Harness();
        h.Load("Q", _ =>
        {
            // Ground spans x -5 to 5 with its top at y = 0; the ledge spans x 2 to 4 and y 1.9 to
            // 2.1; the sensor spans x -4 to -2 and y 1 to 3.
            Build2D.Box("ground", new Vector2(0, -0.5f), new Vector2(10, 1), layer: 8);
            Build2D.Box("ledge", new Vector2(3, 2), new Vector2(2, 0.2f), layer: 9);
            Build2D.Box("sensor", new Vector2(-3, 2), new Vector2(2, 2), trigger: true);
        });
        h.Step(1, 0.02f);
        return h;
    }

    [Theory]
    [InlineData(3f, 5f, "Everything", "ledge", 2.9f)]
    [InlineData(3f, 5f, "Floor", "ground", 5f)]
    [InlineData(-3f, 5f, "Everything", "sensor", 2f)]
    [InlineData(-3f, 5f, "Floor", "ground", 5f)]
    [InlineData(8f, 5f, "Everything", null, 0f)]
    public void Raycast_down_finds_the_first_collider_on_the_mask(float x, float y, string layers, string? expected, float distance)
    {
        using var h = Scene();
        var mask = layers == "Everything" ? LayerMask.Everything : LayerMask.FromNames(layers);

        // From y = 5 the ledge top is 2.9 away, the sensor top 2 and the ground 5. The "Floor"
        // mask passes through the first two, and x = 8 lies beyond every box.
        var hit = Physics2D.Raycast(new Vector2(x, y), -Vector2.UnitY, float.PositiveInfinity, mask);

        Assert.Equal(expected, hit.Collider?.Name);
        // The row that expects no collider has no distance, point or normal to compare.
        if (!hit) return;
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(y - distance, hit.Point.Y, 3);
        Assert.Equal(1, hit.Normal.Y, 3);
    }

    [Fact]
    public void Raycast_can_ignore_triggers_and_stops_at_its_length()
    {
        using var h = Scene();
        // The ledge top is 2.9 below the start, so a ray of 2.5 ends short of it.
        Assert.False(Physics2D.Raycast(new Vector2(3, 5), -Vector2.UnitY, 2.5f, LayerMask.Everything));
        Physics2D.QueriesHitTriggers = false;
        // With triggers ignored, the ray passes through the sensor at x = -3 and reaches the
        // ground.
        Assert.Equal("ground", Physics2D.Raycast(new Vector2(-3, 5), -Vector2.UnitY).Collider?.Name);
    }

    [Fact]
    public void BoxCast_sweeps_the_box_to_the_first_collider()
    {
        using var h = Scene();

        // A 1-wide box at x = 1.8 clips the ledge's left edge (x = 2) that a ray at 1.8 would miss.
        var hit = Physics2D.BoxCast(new Vector2(1.8f, 5), new Vector2(1, 1), 0, -Vector2.UnitY, 10, LayerMask.Everything);
        Assert.Equal("ledge", hit.Collider?.Name);
        Assert.Equal(2.4f, hit.Distance, 1);   // the box bottom (4.5) meets the ledge top (2.1)
        Assert.False(Physics2D.Raycast(new Vector2(1.8f, 5), -Vector2.UnitY, 4, LayerMask.FromNames("Planta")));

        // The box bottom starts at y = 0.5, so it meets the ground after half a unit, within the
        // sweep of 1.
        var ground = Physics2D.BoxCast(new Vector2(0, 1), new Vector2(1, 1), 0, -Vector2.UnitY, 1, LayerMask.FromNames("Floor"));
        Assert.Equal("ground", ground.Collider?.Name);
        Assert.Equal(0.5f, ground.Distance, 1);

        // The bottom goes from 2.5 to 1.5 and never reaches the ground at 0.
        var miss = Physics2D.BoxCast(new Vector2(0, 3), new Vector2(1, 1), 0, -Vector2.UnitY, 1, LayerMask.FromNames("Floor"));
        Assert.False(miss);

        // This box already overlaps the ground before it moves, which must give distance zero.
        var inside = Physics2D.BoxCast(new Vector2(0, 0), new Vector2(1, 1), 0, -Vector2.UnitY, 1, LayerMask.FromNames("Floor"));
        Assert.Equal(0, inside.Distance);
    }

    [Fact]
    public void OverlapPoint_finds_the_collider_holding_the_point()
    {
        using var h = Scene();
        Assert.Equal("ledge", Physics2D.OverlapPoint(new Vector2(3.9f, 2.05f))?.Name);
        Assert.Equal("sensor", Physics2D.OverlapPoint(new Vector2(-3, 2))?.Name);
        // Only 0.1 above the ledge top, so a lookup that used a loose margin would fail here.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 2.2f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 2), LayerMask.FromNames("Floor")));
        Assert.Equal("ground", Physics2D.OverlapPoint(new Vector2(-4.9f, -0.9f), LayerMask.FromNames("Floor"))?.Name);
    }

    [Fact]
    public void A_collider_reports_its_world_bounds()
    {
        using var h = Scene();
        var b = SceneObject.Find("ledge")!.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(2, b.Min.X, 3);
        Assert.Equal(4, b.Max.X, 3);
        Assert.Equal(1.9f, b.Min.Y, 3);
        Assert.Equal(2.1f, b.Max.Y, 3);
    }
}
