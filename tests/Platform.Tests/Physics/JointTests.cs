/*
 * Checks that a ConfigurableJoint drives a limb to the pose its TargetRotation encodes and resists
 * motion when no target is set. Each test builds its objects inside the harness's Load callback,
 * steps the simulation 60 times at 0.02 s, then measures the remaining angle with AngleBetween.
 * The pose the limb has when the joint is added is the reference for both tests, so it is set
 * first.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;

namespace Plantas.Platform.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them: 0.924
    /// gives 2 · 22.5° = 45°. Abs is needed because q and -q are the same rotation, and Clamp
    /// because rounding can push the dot just above 1, where Acos returns NaN.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * 180 / MathF.PI;

    /// <summary>
    /// Each row gives a perpendicular axis pair, so the same wanted pose is reached through three
    /// different joint frames.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(0, 1, 0, 1, 0, 0)]
    public void A_limb_reaches_the_local_pose_its_target_rotation_encodes(float ax, float ay, float az, float bx, float by, float bz)
    {
        using var h = new Harness();
        ConfigurableJoint joint = null!;
        SceneObject limb = null!;
        var start = Euler.ToQuaternion(10, 20, 0);
        h.Load("T", _ =>
        {
            var root = new SceneObject("root");
            // The turned parent makes local and world rotation differ, so a joint that confused
            // the two would miss the wanted local pose.
            root.Transform.Rotation = Euler.ToQuaternion(0, 30, 0);
            limb = new SceneObject("limb");
            limb.Transform.SetParent(root.Transform, false);
            limb.Transform.LocalPosition = new Vector3(0, 2, 0);
            limb.Transform.LocalRotation = start;
            limb.AddComponent<SphereCollider>();
            limb.AddComponent<RigidBody>().UseGravity = false;
            joint = limb.AddComponent<ConfigurableJoint>();
            joint.Axis = new Vector3(ax, ay, az);
            joint.SecondaryAxis = new Vector3(bx, by, bz);
        });

        // What an animation-copying component writes: J⁻¹ · (L⁻¹ · I) · J for the wanted local pose L.
        var wanted = Euler.ToQuaternion(-30, 60, 15);
        var j = joint.Frame;
        joint.TargetRotation = Quaternion.Inverse(j) * (Quaternion.Inverse(wanted) * start) * j;
        h.Step(60, 0.02f);

        Assert.True(AngleBetween(wanted, limb.Transform.LocalRotation) < 1f,
            $"{AngleBetween(wanted, limb.Transform.LocalRotation)}° off");
        // A world position is compared with the local offset: (0, 2, 0) lies on the axis of the
        // root's 30° turn about y, so the turn leaves it in place.
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), limb.Transform.Position) < 0.05f, "the joint holds the limb where it started");
    }

    [Fact]
    public void The_identity_target_holds_the_starting_pose()
    {
        using var h = new Harness();
        SceneObject limb = null!;
        h.Load("T", _ =>
        {
            limb = new SceneObject("limb");
            limb.Transform.Rotation = Euler.ToQuaternion(0, 45, 0);
            limb.AddComponent<BoxCollider>();
            var rb = limb.AddComponent<RigidBody>();
            rb.UseGravity = false;
            // Unchecked, 3 rad/s over the 1.2 s simulated would turn the limb by about 206°, so
            // ending within 1° means the joint stopped the spin and brought the limb back.
            rb.AngularVelocity = new Vector3(0, 3, 0);
            limb.AddComponent<ConfigurableJoint>();
        });
        h.Step(60, 0.02f);
        Assert.True(AngleBetween(Euler.ToQuaternion(0, 45, 0), limb.Transform.Rotation) < 1f);
    }
}
