/*
 * Checks the rotation helpers and the position, parenting and change counting of Transform against
 * values worked out by hand. The axes follow from the cases: forward is +Z, right is +X and up is
 * +Y, and a yaw of 90 degrees turns forward to +X. The hierarchy tests make bare objects in a
 * Harness scene and then read world values straight after each change, without stepping a frame,
 * so the values must be current at once.
 */
using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// A NaN in the actual value fails too, since no comparison with NaN is true.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last row combines both turns: x and z are cos 30 * sin 45 = 0.61237 and y is -sin 30 =
    /// -0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw 90: forward turns to +X (right)
    [InlineData(90, 0, 0, 0, -1, 0)]     // pitch 90: forward tips down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(30, 45, 0, 0.61237f, -0.5f, 0.61237f)]
    public void Euler_angles_turn_the_forward_axis_as_documented(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(x, y, z));
        Near(new Vector3(fx, fy, fz), f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(0, 0, 90)]
    [InlineData(45, 135, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        var q1 = Euler.ToQuaternion(x, y, z);
        var q2 = Euler.ToQuaternion(back);
        // Compares rotations and not angles, as several sets of angles describe one rotation (350
        // and -10, for example). The absolute value is needed because q and -q are the same
        // rotation, with a dot product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{x},{y},{z} came back as {back}");
    }

    /// <summary>
    /// The rows are a zero forward, NaN in either direction, forward along up, and a zero up. In
    /// each, the cross product of up and forward gives no usable sideways axis, and normalising it
    /// would spread NaN through the quaternion.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1, 0)]
    [InlineData(float.NaN, 0, 1, 0, 1, 0)]
    [InlineData(0, 0, 1, float.NaN, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)] // forward along up: any sideways axis will do
    [InlineData(1, 0, 0, 0, 0, 0)]
    public void Look_rotation_stays_a_unit_rotation_for_degenerate_directions(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var q = Euler.LookRotation(new Vector3(fx, fy, fz), new Vector3(ux, uy, uz));
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{q}");
        Assert.Equal(1, q.Length(), 4);
    }

    [Fact]
    public void Parenting_keeps_or_replaces_the_world_pose()
    {
        using var h = new Harness();
        SceneObject parent = null!, child = null!;
        h.Load("A", _ =>
        {
            parent = new SceneObject("p");
            child = new SceneObject("c");
        });
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.Position = new Vector3(10, 0, 2);

        child.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(10, 0, 2), child.Transform.Position);
        // The offset from the parent is (0, 0, 2) in the world. Undoing the yaw of 90 turns it to
        // (-2, 0, 0), and undoing the scale of 2 leaves (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), child.Transform.LocalPosition);

        // Detaching keeps the world pose by default, so the child is unrotated again here; the
        // check of Forward below relies on that.
        child.Transform.SetParent(null);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // The local (0, 0, 1) is now read in the parent's space: scaled to 2, turned to +X and
        // added to 10, it gives 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_kept_up()
    {
        using var h = new Harness();
        SceneObject o = null!;
        h.Load("A", _ => o = new SceneObject("o"));
        o.Transform.Position = new Vector3(0, 5, -5);
        o.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), o.Transform.Forward);
        // With Right on +X below, this rules out a roll: many rotations share the same forward
        // axis.
        Assert.True(o.Transform.Up.Y > 0);
        Near(Vector3.UnitX, o.Transform.Right);
    }

    [Fact]
    public void The_version_grows_with_every_change_up_the_chain_and_across_a_change_of_parent()
    {
        using var h = new Harness();
        SceneObject a = null!, b = null!, c = null!, other = null!;
        h.Load("A", _ =>
        {
            a = new SceneObject("a");
            b = new SceneObject("b");
            c = new SceneObject("c");
            other = new SceneObject("other");
            b.Transform.SetParent(a.Transform);
            c.Transform.SetParent(b.Transform);
        });
        var seen = new List<int> { c.Transform.Version };
        // Requires a strictly higher version than at the last call and then stores it, so it must
        // be called after each change and compares with all earlier ones in effect.
        void Changed()
        {
            Assert.True(c.Transform.Version > seen[^1], $"version {c.Transform.Version} after {seen[^1]}");
            seen.Add(c.Transform.Version);
        }

        a.Transform.Position = new Vector3(1, 0, 0);
        Changed();
        Near(new Vector3(1, 0, 0), c.Transform.Position);
        b.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Changed();
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Changed();
        // a stands at x = 1, and the yaw of b turns the local (0, 0, 1) of c to +X, which adds 1.
        Near(new Vector3(2, 0, 0), c.Transform.Position);
        // A new parent far behind in changes, then one far ahead: the version still only grows.
        for (int i = 0; i < 50; i++) other.Transform.LocalPosition = new Vector3(i, 0, 0);
        b.Transform.SetParent(other.Transform, keepWorldPose: false);
        Changed();
        // The loop leaves other at x = 49; b keeps its local pose, so c lies 1 further along +X.
        Near(new Vector3(50, 0, 0), c.Transform.Position);
        b.Transform.SetParent(a.Transform, keepWorldPose: true);
        // The version must grow even though the world pose stays the same, because the chain above
        // c has changed.
        Changed();
        Near(new Vector3(50, 0, 0), c.Transform.Position);
        b.Transform.SetParent(null);
        Changed();
        int before = c.Transform.Version;
        _ = c.Transform.Position;
        // Reading a world position must not count as a change.
        Assert.Equal(before, c.Transform.Version);
    }
}
