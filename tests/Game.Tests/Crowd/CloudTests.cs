/*
 * Drives one rain cloud through its face changes and its spin, and checks which faces show, how
 * the cloud is turned and whether it rains. Each test gets the cloud from OneCloud, asks for a
 * face with InitCloudEmotion or a spin with RotateCloud, then steps frames and looks again. The
 * spin is given the Emotion component, and the rain stays off until the turn is over. m_RotationCo
 * holds the running spin and goes back to null at its end, which is how the tests tell that it has
 * finished.
 */
using System.Numerics;
using Plantas.Crowd;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Crowd;

/// <summary>The rain cloud's faces and spin, on the shipped RainCloud template.</summary>
public class CloudTests
{
    /// <summary>
    /// Runs one frame so that the cloud has started. The harness is handed over undisposed, and
    /// each caller takes it into a using.
    /// </summary>
    static (GameHarness H, CrowdCloud C) OneCloud()
    {
        var h = new GameHarness();
        CrowdCloud c = null!;
        h.Load(_ => c = CrowdScenes.Cloud(new Vector3(0, 6.5f, 0)));
        h.Step();
        return (h, c);
    }

    [Fact]
    public void The_lightning_face_shows_alone_for_1_2_s_then_only_the_normal_face()
    {
        var (h, c) = OneCloud();
        using var _ = h;
        Assert.Equal(["Normal"], c.Faces());
        c.Emotion.InitCloudEmotion(CloudFace.lightning);
        Assert.Equal(["Lightning"], c.Faces());
        h.Step(71); // 1.183 s
        Assert.Equal(["Lightning"], c.Faces());
        // Two more frames make 73, or 1.217 s. The checks bracket the 1.2 s mark and leave open
        // frame 72, which falls right on it.
        h.Step(2);
        Assert.Equal(["Normal"], c.Faces());
    }

    [Fact]
    public void Asked_for_its_normal_face_the_cloud_keeps_it_throughout()
    {
        // As first written, the face task showed the normal face and then hid it at the end, leaving
        // the cloud faceless; it now hides the asked-for face first and shows the normal one last.
        var (h, c) = OneCloud();
        using var _ = h;
        c.Emotion.InitCloudEmotion(CloudFace.normal);
        // 90 frames are 1.5 s, past the 1.2 s a face lasts, so a gap at its end would show up.
        for (int i = 0; i < 90; i++)
        {
            Assert.Equal(["Normal"], c.Faces());
            h.Step();
        }
        Assert.Equal(["Normal"], c.Faces());
    }

    [Fact]
    public void Of_overlapping_faces_the_first_to_end_brings_the_normal_face_back_and_hides_only_its_own()
    {
        var (h, c) = OneCloud();
        using var _ = h;
        c.Emotion.InitCloudEmotion(CloudFace.lightning);
        // Lightning lasts from 0 to 1.2 s and soak from 0.6 to 1.8 s, so the checks at about 1.22
        // and 1.84 s fall just after each end.
        h.StepSeconds(0.6f);
        c.Emotion.InitCloudEmotion(CloudFace.soak);
        Assert.Equal(["Lightning", "Soak"], c.Faces());
        h.StepSeconds(0.62f);
        Assert.Equal(["Normal", "Soak"], c.Faces());
        h.StepSeconds(0.62f);
        Assert.Equal(["Normal"], c.Faces());
    }

    [Fact]
    public void A_spin_from_350_degrees_passes_0_and_ends_at_350_with_the_rain_off_throughout()
    {
        var (h, c) = OneCloud();
        using var _ = h;
        var cloud = c.Spin.Transform;
        cloud.EulerAngles = new Vector3(0, 350, 0);
        c.Spin.RotateCloud(c.Emotion);
        var handle = c.Spin.m_RotationCo;
        c.Spin.RotateCloud(c.Emotion); // ignored while spinning
        Assert.Same(handle, c.Spin.m_RotationCo);

        var yaws = new List<float>();
        int frames = 0;
        while (c.Spin.m_RotationCo != null)
        {
            Assert.False(c.Raining, $"rain on {frames} frames into the spin");
            yaws.Add(cloud.EulerAngles.Y);
            h.Step();
            frames++;
        }
        Assert.InRange(frames, 42, 43); // 0.7 s
        Assert.Contains(yaws, y => y < 30); // wrapped through 0
        // From 350, half a turn reads 170, so this shows a full turn and not a mere wobble around
        // 0.
        Assert.Contains(yaws, y => y is > 150 and < 210);
        Assert.Equal(350, cloud.EulerAngles.Y, 2);
        Assert.Equal(0, cloud.EulerAngles.Z, 2);
        Assert.True(c.Raining);
        Assert.True(c.Emotion.IsRaining);
    }

    [Fact]
    public void A_spin_whose_first_frame_is_longer_than_the_spin_ends_after_one_step_in_its_start_pose()
    {
        var (h, c) = OneCloud();
        using var _ = h;
        var cloud = c.Spin.Transform;
        cloud.EulerAngles = new Vector3(0, 40, 10);
        var start = cloud.Rotation;
        Time.Scale = 3;
        // The long frame is run before the call as well, so the frame time in force is already 0.9
        // s, more than the 0.7 s spin, when it begins.
        h.Step(1, 0.3f); // a frame of 0.9 scaled seconds
        c.Spin.RotateCloud(c.Emotion);
        Assert.False(c.Raining);
        h.Step(1, 0.3f);
        Assert.Null(c.Spin.m_RotationCo);
        Assert.True(Quaternion.Dot(start, cloud.Rotation) > 0.99999f);
        Assert.True(c.Raining);
    }

    [Fact]
    public void A_spin_cut_off_by_switching_the_cloud_off_leaves_it_upright_and_raining_and_it_can_spin_again()
    {
        var (h, c) = OneCloud();
        using var _ = h;
        var cloud = c.Spin.Transform;
        cloud.EulerAngles = new Vector3(0, 20, 0);
        c.Spin.RotateCloud(c.Emotion);
        // 15 frames are 0.25 s, well inside the 0.7 s spin. The cut-off must also free the spin's
        // handle: RotateCloud is ignored during a spin, so the second call below would otherwise
        // do nothing.
        h.Step(15);
        c.Spin.Object.SetActive(false);
        c.Spin.Object.SetActive(true);
        Assert.Equal(20, cloud.EulerAngles.Y, 2);
        Assert.Equal(0, cloud.EulerAngles.Z, 2);
        Assert.True(c.Raining);
        c.Spin.RotateCloud(c.Emotion);
        Assert.False(c.Raining);
        Assert.True(c.Spin.m_RotationCo!.IsRunning);
    }
}
