/*
 * Drives the shooter's moving parts one at a time in small scenes and compares positions,
 * velocities and frame counters with values worked out by hand. Two tests sample a motion after
 * each frame, for the straw and for the basket; a third reads the push given to released pearls,
 * and the last lets a ball land in 3D physics to bring an effect out of the pool. Each scene is
 * stepped, or its pool loaded, before the action under test.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Rendering;
using Plantas.Shell;
using Plantas.Shooter;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Shooter;

/// <summary>The straw's firing motion, the basket's slide and the release of its load, frame by frame.</summary>
public class MotionTests
{
    [Fact]
    public void A_firing_motion_visits_20_positions_from_the_start_marker_and_ends_on_the_end_marker()
    {
        using var h = new GameHarness();
        FireDeform fire = null!;
        Transform straw = null!;
        h.Load(_ =>
        {
            var rig = new SceneObject("Rig");
            // The offset keeps local and world coordinates apart: the end marker is at local (0,
            // 0, 0) but world (1, 2, 0), so mixing the two would show.
            rig.Transform.Position = new Vector3(1, 2, 0);
            Transform Child(string name, Vector3 local)
            {
                var o = new SceneObject(name);
                o.Transform.SetParent(rig.Transform, keepWorldPose: false);
                o.Transform.LocalPosition = local;
                return o.Transform;
            }
            // Placed away from both markers, so that finding it on the end marker later proves the
            // component moved it there.
            straw = Child("Straw", new Vector3(5, 5, 5));
            fire = rig.AddComponent<FireDeform>();
            fire.c_StartFire = Child("Start", new Vector3(0, -1, 0));
            fire.c_EndFire = Child("End", Vector3.Zero);
            fire.c_Deformer = straw;
        });
        h.Step();
        // One frame without any firing already brings the straw to its resting place.
        Assert.Equal(fire.c_EndFire!.Position, straw.Position);

        var seen = new List<Vector3>();
        fire.FireTransform();
        // Sampled before any step, because the call itself must put the straw on the start marker.
        // From here seen[k] is the position after k frames; seen[5] should be at y = -1 + 5/20 =
        // -0.75.
        seen.Add(straw.LocalPosition);
        for (int i = 0; i < 25; i++)
        {
            h.Step();
            seen.Add(straw.LocalPosition);
        }
        // The motion's steps: ratios 0, 1/20 … 19/20, one a frame, then the end marker.
        var expected = Enumerable.Range(0, 20).Select(k => new Vector3(0, -1 + k / 20f, 0)).ToList();
        for (int k = 0; k < 20; k++) Assert.True(Vector3.Distance(expected[k], seen[k]) < 1e-5f, $"step {k}: {seen[k]}");
        Assert.Equal(Vector3.Zero, seen[20]);
        // The counter stops with the motion: it stays at 20 although 25 frames have run.
        Assert.Equal(20, fire.elapsedFrames);
        Assert.All(seen.Skip(20), p => Assert.Equal(Vector3.Zero, p));
    }

    [Fact]
    public void A_basket_waits_half_a_second_slides_for_100_frames_to_99_hundredths_of_the_way_and_never_slides_again()
    {
        using var h = new GameHarness();
        ClearObject basket = null!;
        h.Load(_ =>
        {
            var o = new SceneObject("Basket");
            o.Transform.Position = new Vector3(2, 3, 0);
            basket = o.AddComponent<ClearObject>();
            basket.m_ClearRight = true;
        });
        h.Step();
        basket.MoveObject();
        // The basket must not have stirred after 29 frames, which checks the wait apart from the
        // slide.
        h.Step(29);
        Assert.Equal(new Vector3(2, 3, 0), basket.Transform.Position);
        int frames = 0;
        float last = basket.Transform.Position.X;
        // 130 frames cover what is left of the wait and the whole slide, with some to spare to
        // show that it stops.
        for (int i = 0; i < 130; i++)
        {
            h.Step();
            if (basket.Transform.Position.X != last) frames++;
            last = basket.Transform.Position.X;
        }
        // The first step sets r = 0 (no move), so 99 frames show a move.
        Assert.Equal(99, frames);
        Assert.Equal(100, basket.elapsedFrames);
        // The ratio runs from 0 to 99/100, so of a 10-unit path the basket covers 9.9 and stops at
        // x = 11.9, short of the full distance.
        Assert.Equal(2 + 9.9f, basket.Transform.Position.X, 4);

        basket.MoveObject();
        // Sixty frames outlast the wait, so a second slide would have begun to show by now.
        h.Step(60);
        Assert.Equal(2 + 9.9f, basket.Transform.Position.X, 4);
    }

    [Fact]
    public void Releasing_a_load_detaches_it_and_pushes_each_body_along_the_direction_times_the_release_force()
    {
        using var h = new GameHarness();
        CupContents load = null!;
        List<SceneObject> pearls = null!;
        h.Load(_ =>
        {
            var basket = new SceneObject("Basket");
            basket.Transform.Position = new Vector3(0, 5, 0);
            pearls = CupPieces.Row(new Vector3(-0.6f, 5, 0), 3);
            // The world pose is kept so that the pearls stay in their row at y = 5 when they
            // become the basket's children.
            foreach (var p in pearls) p.Transform.SetParent(basket.Transform, keepWorldPose: true);
            load = basket.AddComponent<CupContents>();
            load.c_Contents = pearls.Select(p => p.Transform).ToArray();
        });
        h.Step(5);
        Assert.All(pearls, p => Assert.Equal(5, p.Transform.Position.Y, 4));

        // The z of 7 must have no effect: the expected push below uses x and y only.
        load.ReleaseContents(new Vector3(0.6f, -0.8f, 7));
        var body = pearls[1].GetComponent<RigidBody2D>()!;
        // Impulse = direction × c_PercentForce, so the velocity change is that over the mass.
        var pushed = new Vector2(0.6f, -0.8f) * load.c_PercentForce / body.Mass;
        // Read straight after the call with no step between, while the pearl starts from rest, so
        // neither gravity nor contacts have changed the velocity yet.
        Assert.True(Vector2.Distance(pushed, body.Velocity) < 1e-3f, body.Velocity.ToString());
        Assert.All(pearls, p => Assert.Null(p.Transform.Parent));
        h.Step(30);
        Assert.All(pearls, p => Assert.True(p.Transform.Position.Y < 4, "the released load falls"));
    }

    [Fact]
    public void A_body_with_collide_particles_puffs_the_pooled_impact_where_it_lands()
    {
        using var h = new GameHarness();
        ObjectPool pool = null!;
        h.Load(_ =>
        {
            var shell = new SceneObject("Canvas") { Tag = Tags.Canvas };
            pool = shell.AddComponent<ObjectPool>();
            pool.pools.Add(new Pool { tag = PoolTags.Impact, template = GameContent.Template("pool/Impact"), size = 2 });
            FarmScenes.Floor(Vector3.Zero, new Vector3(10, 1, 10));
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(1, 2, 0);
            ball.AddComponent<RigidBody>();
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<CollideParticles>();
        });
        // Called by hand and ahead of the steps, so that the pool is ready before the ball lands.
        pool.OnLoadLevel();
        h.StepSeconds(1.5f);
        // Single also checks that one landing shows just one puff; the filter leaves out the
        // template and pooled copies that are switched off.
        var puff = h.Engine.World.Objects.Single(o => o.Name.StartsWith("Impact") && o.ActiveInHierarchy && !o.IsTemplate);
        // The tolerance of 0.2 is less than the ball's radius of 0.5, so a puff at the ball's
        // centre instead of the point of contact would fail.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), puff.Transform.Position) < 0.2f, puff.Transform.Position.ToString());
        Assert.True(puff.GetComponent<ParticleEffect>()!.IsPlaying);
    }
}
