/*
 * Covers what passes between the cloud and the people below it: rain soaks a person, the soak wins
 * them unless they are on fire, and the leader lists those who follow. CloudOver builds the common
 * scene of one person and a cloud; tests that need the level component build their own. They then
 * step frames, move the cloud or press the pointer, and check soak counts, icons and faces.
 * UIManager.s_IsPaused is static state that some of them set, and while it is true no soak,
 * lightning face or rainbow may start.
 */
using System.Numerics;
using Plantas.Crowd;
using Plantas.Platform.Core;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Tests.Farm;
using Plantas.Tests.Shell;

namespace Plantas.Tests.Crowd;

/// <summary>The crowd level's play: rain soaks people, who join and follow the cloud; fire, roofs, taps and the rainbow signs.</summary>
public class CrowdPlayTests
{
    /// <summary>
    /// Puts the cloud straight above the person unless given another place, and hands the leader
    /// its list of people. flags is a JSON fragment, such as the m_OnRoof one below, passed on to
    /// the person's setup. No frame has run on return, and the caller disposes the harness.
    /// </summary>
    static (GameHarness H, CrowdCloud C, CrowdPerson P) CloudOver(Vector3 person, string flags = "", Vector3? cloud = null)
    {
        var h = new GameHarness();
        CrowdCloud c = null!;
        CrowdPerson p = null!;
        h.Load(_ =>
        {
            p = CrowdScenes.Person(person, flags: flags);
            c = CrowdScenes.Cloud(cloud ?? new Vector3(person.X, 6.5f, person.Z));
            c.Leader.c_People = [p.Follower];
        });
        return (h, c, p);
    }

    [Fact]
    public void Rain_soaks_a_person_who_cheers_joins_and_walks_after_the_cloud_which_spins_and_beams()
    {
        var (h, c, p) = CloudOver(Vector3.Zero);
        using var _ = h;
        h.Step(3);
        Assert.Equal([p.Follower], c.Leader.m_Followers);
        Assert.Equal(1, p.Bubble.SoakCount);
        Assert.Equal(["Soak"], c.Faces());
        Assert.NotNull(c.Spin.m_RotationCo);
        Assert.False(c.Raining);
        Assert.Contains(h.LogLines(), l => l == CrowdLeader.JoinLine + "Person");
        Assert.Equal(1, c.Leader.FollowerCount);

        // The reaction: the soak's delight, then within half a second a cheer.
        h.StepSeconds(0.8f);
        Assert.True(p.Icon("Happy").ActiveSelf || p.Icon("Party").ActiveSelf);
        Assert.True(c.Raining);
        // The rain is back after the 0.7 s spin, yet the count stays at 1: a person already won
        // isn't soaked again.
        Assert.Equal(1, p.Bubble.SoakCount);

        // The cloud flies off; the follower walks after it and keeps out of its rain.
        c.Object.GetComponent<Plantas.Player.JoystickWalker>()!.Moved(new Vector2(0, 1));
        h.StepSeconds(4);
        // Height is dropped so that the gap to the follower is measured along the ground and not
        // up to the cloud.
        var cloudGround = new Vector3(c.Object.Transform.Position.X, 0, c.Object.Transform.Position.Z);
        Assert.True(cloudGround.Z > 15, "the cloud flew on");
        float behind = Vector3.Distance(cloudGround, p.Object.Transform.Position);
        // The trail distance is an aim and not a fixed gap: the follower may lag up to 3 units
        // more but come no more than 0.5 nearer.
        Assert.InRange(behind, c.Leader.c_TrailDistance - 0.5f, c.Leader.c_TrailDistance + 3f);
        Assert.True(p.Object.Transform.Position.Z < cloudGround.Z);
        Assert.Equal(1, p.Bubble.SoakCount);
    }

    [Fact]
    public void A_person_set_on_fire_by_the_level_needs_a_second_soak_which_puts_the_fire_out_and_wins_them()
    {
        using var h = new GameHarness();
        CrowdCloud c = null!;
        CrowdPerson p = null!;
        h.Load(_ =>
        {
            p = CrowdScenes.Person(Vector3.Zero);
            var level = new SceneObject("Crowd").AddComponent<CrowdLevel>();
            level.c_PeopleOnFire = [p.Bubble];
            // Starting 20 units to the side keeps the rain off, so the fire can be checked before
            // any soak.
            c = CrowdScenes.Cloud(new Vector3(20, 6.5f, 0));
        });
        h.Step(2);
        Assert.Equal(["Help"], p.Shown());
        Assert.True(p.Object.FindChild("Flames")!.ActiveSelf);

        c.Object.Transform.Position = new Vector3(0, 6.5f, 0);
        h.Step(3);
        Assert.Equal(1, p.Bubble.SoakCount);
        Assert.Empty(c.Leader.m_Followers);
        Assert.True(p.Follower.IsBurning);
        Assert.Equal(["Soak"], c.Faces());

        // Still under the rain: the cool-down holds the second soak back for 2 s.
        h.StepSeconds(1.9f);
        // The first soak came within the 3 frames before, so it is at most 1.95 s old here and
        // still inside the cool-down; 0.2 s later it is at least 2.1 s old and the second can
        // land.
        Assert.Equal(1, p.Bubble.SoakCount);
        h.StepSeconds(0.2f);
        Assert.Equal(2, p.Bubble.SoakCount);
        Assert.Equal([p.Follower], c.Leader.m_Followers);
        Assert.False(p.Follower.IsBurning);
        h.Step();
        Assert.False(p.Object.FindChild("Flames")!.ActiveSelf);
        Assert.True(p.Object.FindChild("Steam")!.GetComponent<Plantas.Platform.Rendering.ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void A_person_stranded_on_a_roof_hops_down_into_the_streets_once_won()
    {
        var (h, c, p) = CloudOver(new Vector3(7.8f, 3.38f, 5), "\"m_OnRoof\": true");
        using var _ = h;
        h.Step(3);
        Assert.True(p.Follower.IsFollowing);
        // The extra 0.05 s is three frames, so the position is read just after the landing.
        h.StepSeconds(p.Follower.c_HopTime + 0.05f);
        var at = p.Object.Transform.Position;
        Assert.Equal(0, at.Y, 3);
        Assert.True(at.X <= c.Leader.c_WalkMax.X, $"landed at {at}");
        h.StepSeconds(3);
        Assert.Equal(0, p.Object.Transform.Position.Y, 3);
        Assert.True(p.Object.Transform.Position.X <= c.Leader.c_WalkMax.X + 0.31f);
    }

    [Fact]
    public void Nothing_is_soaked_while_the_level_waits_for_its_first_tap()
    {
        var (h, c, p) = CloudOver(Vector3.Zero);
        using var _ = h;
        // The person is under the cloud for the whole second, so the pause flag alone keeps the
        // count at 0.
        UIManager.s_IsPaused = true;
        h.StepSeconds(1);
        Assert.Equal(0, p.Bubble.SoakCount);
        UIManager.s_IsPaused = false;
        h.Step(3);
        Assert.Equal(1, p.Bubble.SoakCount);
    }

    [Fact]
    public void Each_new_press_in_play_flashes_the_lightning_face_but_not_a_press_on_a_button_or_while_paused()
    {
        using var h = new GameHarness();
        var input = new HeldInput { Position = new Vector2(540, 1400) };
        h.Engine.AddInputSource(input);
        CrowdCloud c = null!;
        h.Load(_ =>
        {
            c = CrowdScenes.Cloud(new Vector3(0, 6.5f, 0));
            new SceneObject("Crowd").AddComponent<CrowdLevel>().c_Cloud = c.Emotion;
            var hud = new SceneObject("Hud");
            hud.AddComponent<Canvas>();
            var button = new SceneObject("Button");
            button.Transform.SetParent(hud.Transform, false);
            var rect = button.AddComponent<RectTransform>();
            // The anchor offset counts up from the middle of the screen while input counts y down
            // from the top: on a height of 1920, 960 − 700 = 260, where the button press below
            // aims.
            rect.AnchoredPosition = new Vector2(0, 700);
            rect.SizeDelta = new Vector2(300, 200);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
        });
        h.Step();
        // Position is set before the pointer goes down, so the press lands in the right place. A
        // Release has to come between two presses, as a held pointer counts as one.
        void Press(Vector2 at)
        {
            input.Position = at;
            input.Pointer = true;
            h.Step();
        }
        void Release()
        {
            input.Pointer = false;
            h.Step();
        }

        Press(new Vector2(540, 1400));
        Assert.Equal(["Lightning"], c.Faces());
        // 1.3 s outlasts the 1.2 s face, so lightning would still show if holding counted as
        // pressing again.
        h.StepSeconds(1.3f); // held on: no new press, the face goes back
        Assert.Equal(["Normal"], c.Faces());
        Release();

        Press(new Vector2(540, 260)); // on the button, at the top middle of the screen
        Release();
        Assert.Equal(["Normal"], c.Faces());

        UIManager.s_IsPaused = true;
        // This press is also released during the pause, so the one after it is a new press and not
        // a held pointer.
        Press(new Vector2(540, 1400));
        Release();
        Assert.Equal(["Normal"], c.Faces());
        UIManager.s_IsPaused = false;
        Press(new Vector2(540, 1400));
        Assert.Equal(["Lightning"], c.Faces());
    }

    [Fact]
    public void The_rainbow_signs_light_up_when_play_starts()
    {
        using var h = new GameHarness();
        RainbowObject sign = null!;
        h.Load(_ =>
        {
            GameContent.Place("""{ "template": "@templates/deco/RainbowSign", "name": "Sign" }""");
            sign = SceneObject.Find("Sign/Board")!.GetComponent<RainbowObject>()!;
            new SceneObject("Crowd").AddComponent<CrowdLevel>().c_Rainbows = [sign];
        });
        UIManager.s_IsPaused = true;
        h.StepSeconds(1);
        Assert.False(sign.IsRainbow);
        UIManager.s_IsPaused = false;
        h.Step(10);
        Assert.True(sign.IsRainbow);
        // RainbowObject writes hues at saturation 0.5, none of which is white, so a colour other
        // than white shows that the cycling has reached the material.
        Assert.NotEqual(Plantas.Platform.Core.Color.White, sign.c_MeshRenderer!.Material!.Color);
    }
}
