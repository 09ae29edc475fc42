/*
 * Runs the decorative movers, the colour cyclers and the limb-copying component in a GameHarness
 * and compares what they show with values worked out in the test. Each test builds its objects
 * inside the Load callback, keeps them in locals, then advances frames with Step and reads
 * transforms, materials or log lines. The table-driven test pairs Motions with Build, which sets
 * up the named mover and hands back a reader for it. Rotations are mostly read through Angle,
 * which reduces a quaternion to one signed angle.
 */
using System.Numerics;
using Plantas.Crowd;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Crowd;

/// <summary>
/// The ambient movers and colour cyclers, each sampled at chosen frames against its motion worked
/// out by hand. Frames are 1/64 s, exact in binary, so the sums below come out as written.
/// </summary>
public class AmbientTests
{
    /// <summary>
    /// The samples in Motions are written for this step, so changing it means working them out
    /// again; only the SinFloat rows follow it, through SinSum.
    /// </summary>
    const float Dt = 1f / 64f;

    /// <summary>What a mover reads at a frame, and what it should read then.</summary>
    public sealed record Sample(int Frame, float Expected);

    static readonly Vector3 At = new(1, 4, 2);

    /// <summary>Builds one decoration with its mover; returns what to read from it each frame.</summary>
    static Func<float> Build(string mover)
    {
        // Runs inside the Load callback. The returned delegate holds the transform and not a
        // value, so each call reads the state after the latest step.
        var o = new SceneObject(mover);
        o.Transform.Position = At;
        switch (mover)
        {
            case "ObjectMove up":
            case "ObjectMove down":
            {
                var m = o.AddComponent<ObjectMove>();
                m.c_MoveUp = mover.EndsWith("up");
                m.c_MoveDown = !m.c_MoveUp;
                // The limits are fractions of a fixed travel: the samples put 0 at y 2.6 and 1 at
                // y 15.2. At 0.5 a second the whole trip takes 2 s, or 128 frames.
                m.c_MinHeight = 0;
                m.c_MaxHeight = 1;
                m.c_Speed = 0.5f;
                return () => o.Transform.Position.Y;
            }
            case "ObjectMove left":
            {
                var m = o.AddComponent<ObjectMove>();
                m.c_MoveLeft = true;
                m.c_MinRight = 0.2f;
                m.c_MaxRight = 0.6f;
                m.c_Speed = 1;
                return () => o.Transform.Position.X;
            }
            case "WingFlap":
            {
                var left = new SceneObject("LeftWing");
                left.Transform.SetParent(o.Transform, false);
                var f = o.AddComponent<WingFlap>();
                f.leftWing = left.Transform;
                // The swing about the mount's y axis, after the wing's pitch of 90°: +20° × sin(30 t) for the left wing.
                return () => Angle(Quaternion.Identity, left.Transform.LocalRotation * Quaternion.Inverse(Euler.ToQuaternion(90, 0, 0)), Vector3.UnitY);
            }
            case "Propeller":
                o.AddComponent<Propeller>();
                return () => Angle(Quaternion.Identity, o.Transform.LocalRotation, Vector3.UnitZ);
            case "Rotate":
                o.AddComponent<Rotate>().speed = 90;
                return () => Angle(Quaternion.Identity, o.Transform.LocalRotation, Vector3.UnitZ);
            case "SinFloat":
            {
                var s = o.AddComponent<SinFloat>();
                s.speed = 2;
                s.height = 0.01f;
                return () => o.Transform.Position.Y;
            }
            default:
                throw new ArgumentException(mover);
        }
    }

    /// <summary>The signed angle in degrees, about <paramref name="axis"/> (local to <paramref name="rest"/>), from <paramref name="rest"/> to <paramref name="now"/>.</summary>
    static float Angle(Quaternion rest, Quaternion now, Vector3 axis)
    {
        var d = Quaternion.Normalize(now * Quaternion.Inverse(rest));
        var worldAxis = Vector3.Transform(axis, rest);
        // The vector part of a unit quaternion is its axis times the sine of half the angle, so
        // this keeps only the turn about the wanted axis, with its sign.
        float sin = Vector3.Dot(new Vector3(d.X, d.Y, d.Z), worldAxis);
        // Atan2 gives half the angle, so the doubled result spans −360° to 360°. A quaternion and
        // its negative are the same turn but come out 360° apart: −250° may read as 110°.
        return 2 * MathF.Atan2(sin, d.W) * 180 / MathF.PI;
    }

    /// <summary>
    /// Works out the SinFloat height without the component, one term per frame. At speed 2 and
    /// height 0.01 the first frame adds sin(0.03125) · 0.01, about 0.00031.
    /// </summary>
    static float SinSum(int frames, float speed, float height)
    {
        // Game time is the frame's end: frame k adds sin(k Δt speed) · height.
        double y = 0;
        for (int k = 1; k <= frames; k++) y += Math.Sin((float)(k * Dt) * speed) * height;
        return (float)y;
    }

    /// <summary>
    /// Samples in a row must be in rising frame order, because the test steps by the difference
    /// from the last one. For ObjectMove up, frame 65 is 64/128 of the trip, so 2.6 + 12.6 / 2 =
    /// 8.9; the way back counts from frame 130, which puts frame 194 halfway down and frame 258 at
    /// the bottom.
    /// </summary>
    public static TheoryData<string, Sample[]> Motions => new()
    {
        // A trip of 0.5 a second from y 2.6 to 15.2: frame k places at (k − 1) / 128 of it, so the
        // top shows at frame 129, when t reaches exactly 1, and the trip back starts from there.
        { "ObjectMove up", [new(1, 2.6f), new(65, 8.9f), new(129, 15.2f), new(130, 15.2f), new(194, 8.9f), new(258, 2.6f)] },
        { "ObjectMove down", [new(1, 15.2f), new(65, 8.9f), new(129, 2.6f), new(194, 8.9f)] },
        // Left from x −7.2 + 0.6 · 13.5 = 0.9 to −7.2 + 0.2 · 13.5 = −4.5 in a second.
        { "ObjectMove left", [new(1, 0.9f), new(33, -1.8f), new(65, -4.5f), new(66, -4.5f), new(98, -1.8f)] },
        // ±20° with a period of 2π/30 s: game time 1/64 s per frame.
        { "WingFlap", [new(1, 20 * MathF.Sin(30f / 64)), new(10, 20 * MathF.Sin(300f / 64)), new(50, 20 * MathF.Sin(1500f / 64))] },
        // −250°/s about z.
        { "Propeller", [new(16, -62.5f), new(32, -125f), new(64, 110f)] },
        { "Rotate", [new(16, 22.5f), new(64, 90f), new(128, 180f)] },
        // Each frame adds a whole sine step: no frame time in it.
        { "SinFloat", [new(20, 4 + SinSum(20, 2, 0.01f)), new(100, 4 + SinSum(100, 2, 0.01f)), new(200, 4 + SinSum(200, 2, 0.01f))] },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void Each_mover_is_where_its_motion_puts_it_at_the_chosen_frames(string mover, Sample[] samples)
    {
        using var h = new GameHarness();
        Func<float> read = null!;
        h.Load(_ => read = Build(mover));
        int frame = 0;
        foreach (var s in samples)
        {
            h.Step(s.Frame - frame, Dt);
            frame = s.Frame;
            // Angles count the same a turn apart.
            float off = MathF.Abs(read() - s.Expected) % 360;
            // Folding makes 359.995 count as 0.005 off. The propeller has turned −250° by frame
            // 64; should that be read as −250, it is 360 from the expected 110 and still passes.
            Assert.True(MathF.Min(off, 360 - off) < 0.01f, $"{mover} at frame {s.Frame}: {read()} instead of {s.Expected}");
        }
    }

    /// <summary>
    /// With no frame time in the sum, the swing grows with the number of frames: at speed 2 it is
    /// about height / Δt, so 0.3 at 30 frames a second and 1.2 at 120. The ratio is near 4, and the
    /// 3.5 leaves room for coarse sampling.
    /// </summary>
    [Fact]
    public void At_a_higher_frame_rate_the_bob_goes_further_as_each_frame_adds_a_whole_step()
    {
        float Range(float dt)
        {
            using var h = new GameHarness();
            SceneObject o = null!;
            h.Load(_ =>
            {
                o = new SceneObject("Balloon");
                var s = o.AddComponent<SinFloat>();
                s.speed = 2;
                s.height = 0.01f;
            });
            float lo = 0, hi = 0;
            // A full sine at speed 2 takes π seconds, about 3.14, so 3.2 s takes in both the
            // lowest and the highest point.
            for (float t = 0; t < 3.2f; t += dt)
            {
                h.Step(1, dt);
                lo = MathF.Min(lo, o.Transform.Position.Y);
                hi = MathF.Max(hi, o.Transform.Position.Y);
            }
            return hi - lo;
        }
        float at30 = Range(1f / 30), at120 = Range(1f / 120);
        Assert.True(at120 > at30 * 3.5f, $"{at120} at 120 frames a second, {at30} at 30");
    }

    /// <summary>
    /// With both kinds of flag set the move wins: the mover rises while the gate keeps its
    /// rotation. The test never assigns c_RotationSpeed, so the 250 is what the component itself
    /// holds after ten frames.
    /// </summary>
    [Fact]
    public void A_mover_with_a_move_and_a_spin_flag_only_moves_and_the_spin_sign_still_turns()
    {
        using var h = new GameHarness();
        ObjectMove m = null!;
        SceneObject gate = null!;
        h.Load(_ =>
        {
            gate = new SceneObject("Gate");
            m = new SceneObject("Mover").AddComponent<ObjectMove>();
            m.c_MoveUp = true;
            m.c_MaxHeight = 1;
            m.c_Speed = 0.5f;
            m.c_SpinRight = true;
            m.c_GateToRotate = gate.Transform;
        });
        h.Step(10, Dt);
        Assert.Equal(250, m.c_RotationSpeed);
        Assert.Equal(Quaternion.Identity, gate.Transform.LocalRotation);
        Assert.True(m.Transform.Position.Y > 2.6f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spinning_gate_turns_about_its_own_z_and_its_counter_part_the_other_way(bool counter)
    {
        using var h = new GameHarness();
        SceneObject gate = null!, back = null!;
        h.Load(_ =>
        {
            gate = new SceneObject("Gate");
            // A quarter turn about y takes the gate's own z away from the world's, so a spin about
            // the world's z would read as 0° in Angle instead of −90°.
            gate.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
            back = new SceneObject("Back");
            var m = new SceneObject("Mover").AddComponent<ObjectMove>();
            m.c_SpinLeft = true;
            m.c_RotationSpeed = -180;
            m.c_GateToRotate = gate.Transform;
            if (counter) m.c_CounterRotate = back.Transform;
        });
        h.Step(32, Dt); // half a second
        Assert.Equal(-90, Angle(Euler.ToQuaternion(0, 90, 0), gate.Transform.Rotation, Vector3.UnitZ), 2);
        Assert.Equal(counter ? 90 : 0, Angle(Quaternion.Identity, back.Transform.Rotation, Vector3.UnitZ), 2);
    }

    /// <summary>
    /// Follows the hue with a running sum of its own, adding Dt · speed per frame to whatever hue
    /// the cycler holds after its first frame.
    /// </summary>
    [Theory]
    [InlineData(typeof(RainbowBaby), Material.FresnelProperty, 0.3f, 0.8f)]
    [InlineData(typeof(RainbowObject), Material.ColorProperty, 0.8f, 0.5f)]
    public void A_colour_cycler_runs_through_the_hues_and_starts_again_at_0_once_it_reaches_1(Type type, string property, float speed, float saturation)
    {
        using var h = new GameHarness();
        RainbowCycle c = null!;
        MeshRenderer r = null!;
        h.Load(_ =>
        {
            var o = new SceneObject("Sign");
            r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material("plain");
            c = (RainbowCycle)o.AddComponent(type);
            c.c_MeshRenderer = r;
            c.m_IsRainbow = true;
        });
        h.Step(1, Dt);
        // The baby keeps its authored switch; the object starts switched off until told.
        Assert.Equal(type == typeof(RainbowBaby), c.IsRainbow);
        c.IsRainbow = true;
        float hue = c.hue, start = hue;
        int frames = 0;
        while (true)
        {
            h.Step(1, Dt);
            frames++;
            hue += Dt * speed;
            // Leaves before the comparisons, because in this frame the cycler has already put its
            // hue back to 0 while the local sum stands at 1 or a little over.
            if (hue >= 1) break;
            Assert.Equal(hue, c.hue, 4);
            Assert.Equal(Color.FromHsv(hue, saturation, 1), r.Material!.GetColor(property));
        }
        // The frame that reaches 1 writes that colour (red again) and then restarts the hue at 0.
        Assert.Equal(0, c.hue);
        // Only red is compared: the hue can overshoot 1 by up to a step, 0.0125 at speed 0.8,
        // which already shifts green, while red stays full for hues that near to 0.
        Assert.Equal(Color.FromHsv(0, saturation, 1).R, r.Material!.GetColor(property).R, 2);
        // The rest of the turn at its speed: 1.25 s a whole turn at 0.8 a second.
        Assert.InRange(frames * Dt, (1 - start) / speed - Dt, (1 - start) / speed + Dt);
        Assert.Equal(Color.White, r.SharedMaterial!.GetColor(Material.ColorProperty)); // the renderer's own copy changes

        c.IsRainbow = false;
        var kept = r.Material.GetColor(property);
        h.Step(20, Dt);
        Assert.Equal(kept, r.Material.GetColor(property));
    }

    [Fact]
    public void A_loose_limb_follows_its_animated_limb_through_the_joint()
    {
        using var h = new GameHarness();
        SceneObject target = null!, limb = null!;
        h.Load(_ =>
        {
            var body = new SceneObject("Body");
            body.AddComponent<RigidBody>().IsKinematic = true;
            body.Transform.Rotation = Euler.ToQuaternion(0, 30, 0);
            target = new SceneObject("LeftArm");
            target.Transform.SetParent(body.Transform, false);
            target.Transform.LocalPosition = new Vector3(-0.3f, 1.2f, 0);
            limb = new SceneObject("LooseArm");
            limb.Transform.SetParent(body.Transform, false);
            limb.Transform.LocalPosition = new Vector3(-0.3f, 1.2f, 0);
            // The limb starts 10° away from the target. The last pose below is the target at zero
            // rotation, so a limb that merely went back to its own start would miss the 1.5°
            // limit.
            limb.Transform.LocalRotation = Euler.ToQuaternion(0, 0, 10);
            limb.AddComponent<RigidBody>().UseGravity = false;
            var joint = limb.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = body.GetComponent<RigidBody>();
            joint.Axis = Vector3.UnitZ;
            var copy = limb.AddComponent<CopyMotion>();
            copy.c_TargetLimb = target.Transform;
        });
        foreach (var pose in new[] { new Vector3(40, 0, 0), new Vector3(-30, 0, 20), new Vector3(0, 0, 0) })
        {
            target.Transform.LocalRotation = Euler.ToQuaternion(pose);
            h.StepSeconds(1.5f);
            // The angle between two rotations is twice the arc cosine of their dot product. The
            // absolute value treats a quaternion and its negative as equal, and the clamp keeps a
            // product rounded just past 1 from turning Acos into NaN.
            float off = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(target.Transform.LocalRotation, limb.Transform.LocalRotation)), 0, 1)) * 180 / MathF.PI;
            Assert.True(off < 1.5f, $"{off}° off the animated pose {pose}");
        }
    }

    /// <summary>
    /// The test never sets c_ConfigurableJoint, so the component has to find the joint on its own
    /// object. Lone has a target but no joint, and three frames must give exactly three lines
    /// ending in its name.
    /// </summary>
    [Fact]
    public void Mirroring_sets_the_inverse_world_rotation_and_without_a_joint_the_copy_logs_each_frame()
    {
        using var h = new GameHarness();
        CopyMotion mirror = null!;
        SceneObject target = null!;
        h.Load(_ =>
        {
            target = new SceneObject("Limb");
            target.Transform.Rotation = Euler.ToQuaternion(10, 20, 30);
            var o = new SceneObject("Mirror");
            o.AddComponent<RigidBody>().UseGravity = false;
            var joint = o.AddComponent<ConfigurableJoint>();
            joint.Axis = new Vector3(0, 1, 0);
            joint.SecondaryAxis = new Vector3(1, 0, 0);
            mirror = o.AddComponent<CopyMotion>();
            mirror.c_TargetLimb = target.Transform;
            mirror.c_MirrorRotation = true;
            var lone = new SceneObject("Lone");
            lone.AddComponent<CopyMotion>().c_TargetLimb = target.Transform;
        });
        h.Step(3);
        Assert.Equal(Quaternion.Inverse(target.Transform.Rotation), mirror.c_ConfigurableJoint!.TargetRotation);
        Assert.Equal(3, h.LogLines().Count(l => l == CopyMotion.MissingJointLine + "Lone"));
    }
}
