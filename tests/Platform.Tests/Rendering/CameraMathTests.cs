/*
 * Checks the camera's conversions between world and screen, its rays, its view volume and its
 * choice of main camera. Make loads a scene with one tagged camera on a 1000 × 500 screen, and the
 * tests compare results with known points through Near. Screen points have their origin at the top
 * left with Y growing downward, and their Z is the depth in front of the camera. An unrotated
 * camera looks along +Z with +X on its right.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.Tests.Rendering;

/// <summary>Camera math against values worked out by hand on a 1000 × 500 screen (aspect 2).</summary>
public class CameraMathTests : IDisposable
{
    readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Sets the screen size on the engine as well as the camera's own values, because the aspect
    /// comes from the screen. A test that wants another window size must set it after this call, or
    /// it is overwritten.
    /// </summary>
    Camera Make(Vector3 position, Vector3 euler, float fov = 90, bool ortho = false, float size = 5)
    {
        _h.Engine.ScreenWidth = 1000;
        _h.Engine.ScreenHeight = 500;
        Camera cam = null!;
        _h.Load("Cam", _ =>
        {
            var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            cam = o.AddComponent<Camera>();
            cam.FieldOfView = fov;
            cam.Orthographic = ortho;
            cam.OrthographicSize = size;
        });
        return cam;
    }

    /// <summary>
    /// Compares by the distance between whole vectors, so the tolerance covers the three components
    /// together, whether they are pixels or world units.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // fov 90: tan 45° = 1, so a point at depth 10 spans ±20 across (aspect 2) and ±10 up.
    [InlineData(0, 0, 10, 500, 250, 10)]
    [InlineData(10, 5, 10, 750, 125, 10)]
    [InlineData(-20, -10, 10, 0, 500, 10)]
    [InlineData(2, 0, 4, 625, 250, 4)]
    public void Perspective_world_to_screen(float x, float y, float z, float px, float py, float depth)
    {
        // Worked for the second case: at depth 10, x = 10 is half of 20, giving 500 + 0.5 · 500 =
        // 750, and y = 5 is half of 10, giving 250 - 0.5 · 250 = 125.
        var cam = Make(Vector3.Zero, Vector3.Zero);
        Near(new Vector3(px, py, depth), cam.WorldToScreenPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_up_is_up_after_turning()
    {
        // Yawed 90°: looking along +X, so the world's −Z is on the camera's right.
        var cam = Make(new Vector3(0, 0, 0), new Vector3(0, 90, 0));
        Near(new Vector3(500, 250, 10), cam.WorldToScreenPoint(new Vector3(10, 0, 0)));
        // Depth is 10 and the point lies 5 to the right, a quarter of the half width of 20, so it
        // lands at 500 + 0.25 · 500 = 625.
        Near(new Vector3(625, 250, 10), cam.WorldToScreenPoint(new Vector3(10, 0, -5)));
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 3, 0)).Y < 250);
    }

    [Fact]
    public void Orthographic_size_is_half_the_visible_height()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero, ortho: true, size: 5);
        // Size 5 with aspect 2 shows ±10 across and ±5 up at any depth, so (2, 1) is a fifth of
        // the way out: 500 + 100 and 250 - 50.
        Near(new Vector3(600, 200, 3), cam.WorldToScreenPoint(new Vector3(2, 1, 3)));
        Near(new Vector3(1000, 0, 50), cam.WorldToScreenPoint(new Vector3(10, 5, 50)));
        var ray = cam.ScreenPointToRay(new Vector2(600, 200));
        Near(new Vector3(2, 1, cam.Near), ray.Origin);
        Near(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void Screen_ray_starts_on_the_near_plane_through_the_pixel()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        var ray = cam.ScreenPointToRay(new Vector2(750, 125));
        // The pixel is halfway to the right and top edges, so at depth 1 the ray passes (1, 0.5,
        // 1). That vector has length 1.5, which makes the unit direction (2, 1, 2) / 3; scaled to
        // the near depth of 0.3 it gives the origin below.
        Near(new Vector3(2, 1, 2) / 3f, ray.Direction);
        Near(new Vector3(0.3f, 0.15f, 0.3f), ray.Origin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_point_and_world_point_round_trip_from_a_tilted_camera(bool ortho)
    {
        var cam = Make(new Vector3(1, 7, -9), new Vector3(30, 15, 0), fov: 55, ortho: ortho);
        var world = new Vector3(2, 0.5f, 4);
        var screen = cam.WorldToScreenPoint(world);
        Near(world, cam.ScreenToWorldPoint(screen));
        var ray = cam.ScreenPointToRay(screen);
        // Finds the ray's closest point to the world point. The dot product is a distance along
        // the ray only because the direction has unit length.
        var onRay = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, onRay);
    }

    [Theory]
    [InlineData(0f, false, 5f, 1000, 500)]
    [InlineData(180f, false, 5f, 1000, 500)]
    [InlineData(60f, true, 0f, 1000, 500)]
    [InlineData(60f, false, 5f, 0, 0)]
    [InlineData(60f, true, 5f, 0, 0)]
    public void Degenerate_views_and_a_zero_size_window_give_finite_points(float fov, bool ortho, float size, int width, int height)
    {
        // The cases push the divisors to their limits: tan of 0° and 90°, an orthographic size of
        // 0, and a window whose aspect would be 0 / 0. Only finiteness is asked for, not
        // particular values.
        var cam = Make(new Vector3(0, 5, -5), new Vector3(30, 0, 0), fov: fov, ortho: ortho, size: size);
        _h.Engine.ScreenWidth = width;
        _h.Engine.ScreenHeight = height;
        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        var screen = cam.WorldToScreenPoint(new Vector3(1, 0, 2));
        Assert.True(Finite(screen), $"screen point {screen}");
        Assert.True(Finite(cam.ScreenToWorldPoint(new Vector3(10, 10, 3))));
        var ray = cam.ScreenPointToRay(new Vector2(10, 10));
        Assert.True(Finite(ray.Origin) && Finite(ray.Direction), $"ray {ray.Origin} {ray.Direction}");
        // M11 and M22 hold the horizontal and vertical scales, where a zero size or a degenerate
        // angle would show up as infinity or NaN.
        var proj = cam.ProjectionMatrix(cam.Aspect);
        Assert.True(float.IsFinite(proj.M11) && float.IsFinite(proj.M22), $"projection {proj}");
    }

    [Theory]
    // fov 90, aspect 2: at depth 10 the view spans ±20 across and ±10 up; near 0.3, far 200.
    [InlineData(0, 0, 10, 0.1f, true)]
    [InlineData(0, 0, -5, 1, false)]        // behind the camera
    [InlineData(0, 0, -0.5f, 1, true)]      // behind, but reaching past the near plane
    [InlineData(25, 0, 10, 1, false)]       // off to the right
    [InlineData(20.5f, 0, 10, 1, true)]     // its edge pokes in
    [InlineData(0, 12, 10, 1, false)]       // above
    [InlineData(0, 0, 205, 1, false)]       // past the far plane
    [InlineData(0, 0, 205, 10, true)]
    public void The_view_volume_keeps_what_touches_the_view(float x, float y, float z, float radius, bool seen)
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        var volume = ViewVolume.Of(cam, cam.ViewMatrix, cam.Aspect);
        // Touching is measured square to the side planes. At depth 10, x = 25 is 5 past the edge
        // sideways but 5 / √5 ≈ 2.24 from the plane, beyond radius 1; x = 20.5 is about 0.22 away
        // and counts as seen.
        Assert.Equal(seen, volume.Touches(new Vector3(x, y, z), radius));
        // Turned to look along +X, the same test follows the camera.
        var turned = Make(Vector3.Zero, new Vector3(0, 90, 0));
        var v2 = ViewVolume.Of(turned, turned.ViewMatrix, turned.Aspect);
        // Carries the point along with the 90° yaw: depth z becomes world X, and x to the right
        // becomes world -Z.
        Assert.Equal(seen, v2.Touches(new Vector3(z, y, -x), radius));
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(false, 3)]
    [InlineData(true, 10)]
    public void Pixels_per_unit_is_what_a_unit_spans_on_screen(bool ortho, float depth)
    {
        var cam = Make(Vector3.Zero, Vector3.Zero, ortho: ortho, size: 5);
        // Screen Y grows downward, so the lower point minus the higher one is positive. Expected
        // spans are 250 / 10 = 25 px and 250 / 3 ≈ 83.33 px in perspective, and 250 / 5 = 50 px in
        // orthographic view.
        float span = cam.WorldToScreenPoint(new Vector3(0, 0, depth)).Y - cam.WorldToScreenPoint(new Vector3(0, 1, depth)).Y;
        Assert.Equal(span, cam.PixelsPerUnit(depth, 500), 2);
    }

    [Fact]
    public void Main_camera_is_the_one_tagged_MainCamera()
    {
        var cam = Make(Vector3.Zero, Vector3.Zero);
        new SceneObject("Other").AddComponent<Camera>();
        Assert.Same(cam, Camera.Main);
    }
}
