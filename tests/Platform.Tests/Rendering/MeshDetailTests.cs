/*
 * Checks the simplified versions of the round primitives and the rule that picks one for a size on
 * screen. Off gives the distance from a point to the ideal shape, and the first test samples the
 * triangles with it to compare the worst error with the Deviation a mesh states. The second test
 * relies on that figure: Deviation times pixels per unit is the error in pixels, which
 * ForScreenSize weighs against Mesh.ScreenTolerance. Versions run from full detail through
 * Coarser, with the coarsest last.
 */
using System.Numerics;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.Tests.Rendering;

/// <summary>The coarser versions of the round shapes: what each says it strays, and which one a size on screen gets.</summary>
public class MeshDetailTests
{
    /// <summary>Distance from a point to the true, smooth surface of a built-in shape.</summary>
    static float Off(PrimitiveShape shape, Vector3 p)
    {
        // These shapes are round about the Y axis, so distance from that axis and height are
        // enough to describe a point.
        float radial = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        switch (shape)
        {
            case PrimitiveShape.Sphere: return MathF.Abs(p.Length() - 0.5f);
            // Inside, both terms are negative and the larger belongs to the nearer surface: radial
            // 0.49 at mid-height gives max(-0.01, -0.5), so 0.01 off.
            case PrimitiveShape.Cylinder: return MathF.Abs(MathF.Max(radial - 0.5f, MathF.Abs(p.Y) - 0.5f));
            // Measures from the nearest point on the axis between -0.5 and 0.5. The top at y = 1
            // clamps to 0.5, leaving a length of 0.5 and so no error.
            case PrimitiveShape.Capsule: return MathF.Abs(new Vector3(p.X, Math.Clamp(p.Y, -0.5f, 0.5f) - p.Y, p.Z).Length() - 0.5f);
            case PrimitiveShape.Torus: return MathF.Abs(new Vector2(radial - 0.5f, p.Y).Length() - 0.15f);
            case PrimitiveShape.Cone:
            {
                // The side runs from the base rim (0.5, -0.5) to the tip (0, 0.5) in (radial, y).
                var d = Vector2.Normalize(new Vector2(-0.5f, 1));
                var q = new Vector2(radial - 0.5f, p.Y + 0.5f);
                // With d of unit length, the 2D cross product is the perpendicular distance to the
                // slanted side. A point at radial 0.25 and height 0 lies on the side and gives 0.
                float side = MathF.Abs(q.X * d.Y - q.Y * d.X);
                // A point may belong to the side or to the flat base, so the nearer of the two
                // counts.
                return MathF.Min(side, MathF.Abs(p.Y + 0.5f));
            }
            default: throw new ArgumentOutOfRangeException(nameof(shape));
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Torus)]
    public void Each_version_strays_from_the_true_shape_as_far_as_it_says_and_coarser_ones_are_smaller(PrimitiveShape shape)
    {
        var full = Mesh.Primitive(shape);
        Assert.NotEmpty(full.Coarser);
        var versions = new[] { full }.Concat(full.Coarser).ToArray();
        for (int v = 0; v < versions.Length; v++)
        {
            var m = versions[v];
            float worst = 0;
            const int n = 8;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
                // Walks a triangular grid of 45 points over the face, edges included. Flat faces
                // stray most between their corners, so testing the vertices alone would miss the
                // error.
                for (int i = 0; i <= n; i++)
                    for (int j = 0; i + j <= n; j++)
                    {
                        var p = a + (b - a) * (i / (float)n) + (c - a) * (j / (float)n);
                        worst = MathF.Max(worst, Off(shape, p));
                    }
            }
            // The 1% and the small constant leave room for rounding, the latter mattering when the
            // deviation is close to zero.
            Assert.True(worst <= m.Deviation * 1.01f + 1e-5f, $"{shape} version {v}: strays {worst}, says {m.Deviation}");
            // Not far less either, or a coarser version would be chosen later than it could be.
            Assert.True(worst >= m.Deviation * 0.5f, $"{shape} version {v}: strays only {worst}, says {m.Deviation}");
            if (v > 0)
            {
                Assert.True(m.Vertices.Length < versions[v - 1].Vertices.Length, $"{shape} version {v} is not smaller");
                Assert.True(m.Deviation > versions[v - 1].Deviation);
            }
        }
    }

    [Fact]
    public void The_version_drawn_is_the_coarsest_that_stays_within_the_tolerance_on_screen()
    {
        var sphere = Mesh.Primitive(PrimitiveShape.Sphere);
        Assert.Same(sphere, sphere.ForScreenSize(10_000));
        Assert.Same(sphere.Coarser[^1], sphere.ForScreenSize(0.5f));
        foreach (var px in new[] { 5f, 12f, 30f, 60f, 120f })
        {
            var m = sphere.ForScreenSize(px);
            // The full mesh is exempt because nothing finer exists to fall back on, even if it
            // strays beyond the tolerance.
            Assert.True(m == sphere || m.Deviation * px <= Mesh.ScreenTolerance, $"{px} px: strays {m.Deviation * px} px");
            // Index of the next coarser version: 0 after the full mesh, k + 1 after Coarser[k].
            // For the coarsest it equals Count, and there is nothing further to check.
            int next = m == sphere ? 0 : sphere.Coarser.ToList().IndexOf(m) + 1;
            if (next < sphere.Coarser.Count) Assert.True(sphere.Coarser[next].Deviation * px > Mesh.ScreenTolerance, $"{px} px: a coarser version would do");
        }
        // Chosen for every round mesh of every frame: nothing may be allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Sizes from 0 to 199 take the choice through many versions, so the allocation check is
        // not limited to one outcome.
        for (int i = 0; i < 1000; i++) sphere.ForScreenSize(i % 200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Exact shapes have no coarser versions.
        var cube = Mesh.Primitive(PrimitiveShape.Cube);
        Assert.Same(cube, cube.ForScreenSize(0.1f));
        Assert.Equal(0, cube.Deviation);
    }
}
