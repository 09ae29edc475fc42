/*
 * Pins down what ray, sphere and box queries return, and how collider settings change the shape
 * those queries see. QueryTests share the layout built by Scene, and their expected numbers are
 * distances to its surfaces. ShapeTests build a single collider and measure it by casting a ray
 * from x = 10 back towards the origin, so a surface at x gives the distance 10 - x. Objects are
 * loaded and stepped once before the first query.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;

namespace Plantas.Platform.Tests.Physics;

using Physics = Plantas.Platform.Physics.Physics;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// QueriesHitTriggers is static and these tests change it.
/// </summary>
[Collection(RunsAlone.Name)]
public class QueryTests
{
    const float Step = 0.02f;

    /// <summary>
    /// Along x the zone spans 1.5 to 2.5, near 4.5 to 5.5 and far 9 to 11, while above sits over
    /// near at y 4.5 to 5.5. Creation order is near, far, zone, above, and the expected lists
    /// depend on it, so reordering these lines breaks tests.
    /// </summary>
    static Harness Scene()
    {
        var h = new Harness();
        h.Load("Q", _ =>
        {
            Build.Box("near", new Vector3(5, 0, 0), Vector3.One, layer: 8);
            var s = new SceneObject("far") { Layer = 9 };
            s.Transform.Position = new Vector3(10, 0, 0);
            s.AddComponent<SphereCollider>().Radius = 1;
            Build.Box("zone", new Vector3(2, 0, 0), new Vector3(1, 4, 4), trigger: true, layer: 8);
            Build.Box("above", new Vector3(5, 5, 0), Vector3.One);
        });
        h.Step(1, Step);
        return h;
    }

    [Theory]
    [InlineData(true, float.PositiveInfinity, "zone", 1.5f)]
    [InlineData(false, float.PositiveInfinity, "near", 4.5f)]
    [InlineData(false, 4f, null, 0f)]
    public void Raycast_finds_the_first_collider_and_triggers_follow_the_global_setting(bool triggers, float maxDistance, string? expected, float distance)
    {
        using var h = Scene();
        Physics.QueriesHitTriggers = triggers;

        // The direction has length 3 on purpose: distances must still be in world units, so the
        // zone is at 1.5 and not 0.5, and a limit of 4 stops short of near at 4.5.
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitX * 3, out var info, maxDistance);

        Assert.Equal(expected != null, hit);
        // After a miss there is no collider to compare, so only the return value is checked.
        if (expected == null) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), info.Point);
        Assert.Equal(-1, info.Normal.X, 3);
    }

    [Fact]
    public void Raycast_respects_the_mask_and_skips_the_shape_it_starts_in()
    {
        using var h = Scene();
        // Only far is on a layer this mask admits, so the ray passes zone and near and stops at 10
        // - 1 = 9.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100, LayerMask.FromNames("Planta")));
        Assert.Equal("far", hit.Collider.Name);
        Assert.Equal(9, hit.Distance, 3);

        // The ray starts at the centre of near, which is ignored, so the next surface along x
        // belongs to far.
        Assert.True(Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out hit, 100, LayerMask.Everything));
        Assert.Equal("far", hit.Collider.Name);
    }

    [Fact]
    public void OverlapSphere_lists_touching_colliders_in_creation_order_and_fills_at_most_the_buffer()
    {
        using var h = Scene();
        var list = new List<Collider>();

        // The sphere is 2.1 from the top of near and 1.9 from the bottom of above, both inside
        // 2.2. Above is closer yet listed second, so the order is creation and not distance.
        Physics.OverlapSphere(new Vector3(5, 2.6f, 0), 2.2f, list, LayerMask.Everything);
        Assert.Equal(new[] { "near", "above" }, list.Select(c => c.Name));

        // The faces of near and zone are both 1.0 away. The list still holds the previous result,
        // so the exact match below also shows that a query replaces the contents instead of
        // appending.
        Physics.OverlapSphere(new Vector3(3.5f, 0, 0), 1.1f, list, LayerMask.Everything);
        Assert.Equal(new[] { "near", "zone" }, list.Select(c => c.Name));

        var buffer = new Collider[1];
        // Two colliders match but the buffer holds one, so the return value counts what was
        // written, and the earliest created is kept.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(3.5f, 0, 0), 1.1f, buffer, LayerMask.Everything));
        Assert.Equal("near", buffer[0].Name);

        Assert.Equal(0, Physics.OverlapSphere(new Vector3(3.5f, 0, 0), 1.1f, list, LayerMask.FromNames("Planta")));
        Physics.QueriesHitTriggers = false;
        Physics.OverlapSphere(new Vector3(3.5f, 0, 0), 1.1f, list, LayerMask.Everything);
        Assert.Equal(new[] { "near" }, list.Select(c => c.Name));
    }

    [Fact]
    public void OverlapSphere_counts_a_collider_whose_centre_is_outside_but_whose_surface_is_inside()
    {
        using var h = Scene();
        var list = new List<Collider>();
        // The surface of far begins at x = 9, which is 0.5 from the query centre: a radius of 0.55
        // reaches it and 0.45 does not, though the collider's own centre is 1.5 away.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(8.5f, 0, 0), 0.55f, list, LayerMask.Everything));
        Assert.Equal("far", list[0].Name);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(8.5f, 0, 0), 0.45f, list, LayerMask.Everything));
    }

    [Fact]
    public void OverlapBox_uses_its_rotation()
    {
        using var h = Scene();
        var list = new List<Collider>();
        var centre = new Vector3(7.5f, 2.5f, 0);
        // Half extents, so the box is 8 tall and covers x 7.3 to 7.7, in the gap between near and
        // far.
        var half = new Vector3(0.2f, 4f, 0.2f);

        // A tall thin box between the shapes touches nothing; a box lying along z, turned upright at x = 5, touches both.
        Physics.OverlapBox(centre, half, Quaternion.Identity, list, LayerMask.Everything);
        Assert.Empty(list);

        // Unrotated, this box would cover only y 2.3 to 2.7 and touch neither shape; the quarter
        // turn about x stretches it over y -1.5 to 6.5.
        Physics.OverlapBox(new Vector3(5, 2.5f, 0), new Vector3(0.2f, 0.2f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), list, LayerMask.Everything);
        Assert.Equal(new[] { "near", "above" }, list.Select(c => c.Name));
    }

    [Fact]
    public void Queries_allocate_nothing_with_a_buffer()
    {
        using var h = Scene();
        var buffer = new Collider[8];
        // The same rounds once first: the first calls fill caches. The least of three rounds after
        // that is taken: on a busy machine the runtime's own warm-up (the compiler's on-stack
        // replacement) can still allocate on this thread in one of them; a query that allocates
        // does so in every round.
        long Rounds()
        {
            // The counter covers this thread alone, so allocations made by tests on other threads
            // do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                Physics.OverlapSphere(Vector3.Zero, 6, buffer, LayerMask.Everything);
                Physics.OverlapBox(new Vector3(5, 0, 0), Vector3.One, Quaternion.Identity, buffer, LayerMask.Everything);
                Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100, LayerMask.Everything);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Rounds();
        Assert.Equal(0, Math.Min(Rounds(), Math.Min(Rounds(), Rounds())));
    }
}

public class ShapeTests
{
    [Theory]
    [InlineData(0, 8f)]    // along x: the cap reaches x = 2
    [InlineData(1, 9.5f)]  // along y: only the radius faces the ray
    [InlineData(2, 9.5f)]
    public void A_capsule_lies_along_its_direction(int direction, float distance)
    {
        using var h = new Harness();
        h.Load("T", _ =>
        {
            var o = new SceneObject("capsule");
            // Height includes both caps: 4 along x ends at 2, giving 10 - 2 = 8. If the caps were
            // added on top, the end would be at 2.5 and the distance 7.5.
            var c = o.AddComponent<CapsuleCollider>();
            c.Direction = direction;
            c.Height = 4;
            c.Radius = 0.5f;
        });
        h.Step(1, 0.02f);

        Assert.True(Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal(distance, hit.Distance, 2);
    }

    [Fact]
    public void Scale_centre_and_size_changes_reshape_a_collider()
    {
        using var h = new Harness();
        BoxCollider box = null!;
        h.Load("T", _ =>
        {
            var o = new SceneObject("box");
            o.Transform.LocalScale = new Vector3(2, 1, 1);
            box = o.AddComponent<BoxCollider>();
        });
        h.Step(1, 0.02f);
        Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit);
        // The default unit size doubled by the x scale ends at x = 1, so the distance is 9.
        Assert.Equal(9, hit.Distance, 3);

        box.Center = new Vector3(1, 0, 0);   // local units: 2 world units
        box.Size = new Vector3(2, 1, 1);
        // Cast without a step in between, so changes to Center and Size must reach queries at
        // once. The centre moves to x = 2 and the half width becomes 2, which puts the face at 4
        // and the distance at 6.
        Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out hit);
        Assert.Equal(6, hit.Distance, 3);

        box.Transform.LocalScale = Vector3.One;
        h.Step(1, 0.02f);
        Physics.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out hit);
        // With the scale back at 1 the centre is at x = 1 and the half width is 1, so the face is
        // at 2 and the distance is 8.
        Assert.Equal(8, hit.Distance, 3);
    }
}
