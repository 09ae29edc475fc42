/*
 * Checks the particle simulation: birth, lifetime, pool limit, motion, look over life, random use
 * and allocation. Make loads a scene with one effect at height 5 and lets the test configure it
 * before any frame runs. A test then calls Play, which emits the burst at once, and advances time
 * through the harness or directly with Simulate. Minimum and maximum values are often set equal to
 * take chance out of the expected numbers.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.Tests.Rendering;

[Collection(RunsAlone.Name)]
public class ParticleEffectTests : IDisposable
{
    readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    ParticleEffect Make(Action<ParticleEffect> setup)
    {
        ParticleEffect fx = null!;
        _h.Load("Fx", _ =>
        {
            var o = new SceneObject("Fx");
            o.Transform.Position = new Vector3(0, 5, 0);
            fx = o.AddComponent<ParticleEffect>();
            setup(fx);
        });
        return fx;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_play_ends()
    {
        // The play outlasts its Duration: at 0.33 s the 0.1 s of emission is over, yet it still
        // counts as playing because particles are alive. After 32 frames, about 0.53 s, they are
        // gone and it ends.
        var fx = Make(e => { e.Burst = 10; e.LifetimeMin = e.LifetimeMax = 0.5f; e.Duration = 0.1f; });
        fx.Play();
        Assert.Equal(10, fx.ParticleCount);
        _h.Step(20); // 0.33 s
        Assert.Equal(10, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        _h.Step(12); // past 0.5 s
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void An_effect_draws_from_the_game_random_source_only_once_it_gives_birth()
    {
        var idle = Make(e => e.Burst = 10);
        _h.Engine.Random.Reseed(7);
        // Takes the first number that seed 7 gives. Reseeding rewinds the source, so any draw by
        // the effect in between would make the next number differ.
        var reference = _h.Engine.Random.NextUInt();
        _h.Engine.Random.Reseed(7);
        _h.Step(5);
        Assert.Equal(reference, _h.Engine.Random.NextUInt()); // made, enabled and updated: nothing drawn
        _h.Engine.Random.Reseed(7);
        idle.Play();
        Assert.NotEqual(reference, _h.Engine.Random.NextUInt()); // the first burst seeds it
    }

    [Fact]
    public void The_pool_caps_emission_and_continuous_rate_fills_it()
    {
        var fx = Make(e => { e.MaxParticles = 16; e.Burst = 40; e.Rate = 120; e.LifetimeMin = e.LifetimeMax = 10; e.Looping = true; });
        fx.Play();
        // A burst of 40 is cut to the 16 the pool holds, and no particle dies within the test to
        // make room.
        Assert.Equal(16, fx.ParticleCount);
        var fresh = Make(e => { e.MaxParticles = 500; e.Burst = 0; e.Rate = 60; e.LifetimeMin = e.LifetimeMax = 10; e.Looping = true; });
        fresh.Play();
        _h.Step(60);
        // At 60 births a second for one second, with a 10 s life and ample room, about 60 are
        // alive. The margin of one allows for rounding at the frame edges.
        Assert.InRange(fresh.ParticleCount, 59, 61);
    }

    [Theory]
    [InlineData(false, 5)]  // world space: the particles stay where they were born
    [InlineData(true, 8)]   // carried along with the object, 3 units on
    public void Particles_stay_behind_a_moving_object_unless_they_follow_it(bool follow, float z)
    {
        // With speed and gravity at zero, particles have no motion of their own, so any change in
        // Z comes from following the object.
        var fx = Make(e => { e.Burst = 5; e.SpeedMin = e.SpeedMax = 0; e.Gravity = 0; e.LifetimeMin = e.LifetimeMax = 5; e.Shape = EmitShape.Point; e.FollowObject = follow; });
        fx.Transform.Position = new Vector3(0, 5, 5);
        // Played after the move to z = 5, so the particles are born there. Thirty steps of 0.1
        // then take the object to 8.
        fx.Play();
        for (int i = 0; i < 30; i++)
        {
            fx.Transform.Position += new Vector3(0, 0, 0.1f);
            _h.Step();
        }
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(z, p.Position.Z, 3));
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_size_and_colour_follow_life()
    {
        var fx = Make(e =>
        {
            e.Burst = 20; e.SpeedMin = e.SpeedMax = 0; e.Gravity = 10; e.LifetimeMin = e.LifetimeMax = 2;
            e.StartSize = 1; e.EndSize = 0; e.StartColor = Color.Red; e.EndColor = new Color(1, 1, 1, 0);
            e.Shape = EmitShape.Point;
        });
        fx.Play();
        _h.Step(60);
        foreach (var p in fx.Particles)
        {
            // Stepping in frames does not give exactly 5, so the range allows 0.3 either way.
            Assert.InRange(p.Position.Y, 5 - 5.3f, 5 - 4.7f); // ½·g·t² = 5 after 1 s
            // One second is half of the 2 s life, so size and alpha are both halfway from 1 to 0.
            // Dividing by SizeScale removes the particle's own size factor.
            Assert.InRange(fx.SizeOf(p) / p.SizeScale, 0.49f, 0.51f);
            Assert.InRange(fx.ColorOf(p).A, 0.49f, 0.51f);
        }
    }

    [Fact]
    public void Cone_emission_flies_within_its_angle_around_up()
    {
        var fx = Make(e => { e.Burst = 200; e.MaxParticles = 200; e.Shape = EmitShape.Cone; e.ConeAngle = 20; e.Gravity = 0; e.ShapeRadius = 0; });
        fx.Play();
        foreach (var p in fx.Particles)
        {
            var d = Vector3.Normalize(p.Velocity);
            // For a unit vector, Y is the cosine of its angle from up. Staying within 20°
            // therefore means Y of at least about 0.94, so ConeAngle is measured from the axis,
            // not across the cone.
            Assert.True(d.Y >= MathF.Cos(20 * MathF.PI / 180) - 1e-4f, $"direction {d} outside the cone");
        }
    }

    [Fact]
    public void Playing_a_looping_effect_allocates_nothing()
    {
        // Confetti: squares spinning through the air in many colours, the costliest look to simulate.
        var fx = Make(e =>
        {
            e.MaxParticles = 160;
            e.Burst = 120;
            e.Shape = EmitShape.Cone;
            e.Look = ParticleLook.Square;
            e.Palette = [Color.Hex("#FF5A5F"), Color.Hex("#FFC93C"), Color.Hex("#38C172")];
            e.SpinSpeed = 540;
            e.Drag = 1.2f;
            e.LifetimeMin = 1.6f;
            e.LifetimeMax = 2.6f;
        });
        fx.Looping = true;
        fx.Play();
        // Runs half a second first, so that one-time allocations at the start of play fall outside
        // the measurement.
        _h.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Simulate directly to keep the harness's own allocations out of the count. Two
        // seconds is longer than the shortest life of 1.6 s, so deaths can fall within the
        // measured span.
        for (int i = 0; i < 120; i++) fx.Simulate(1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Guards against an empty pass: an effect with no particles left would also allocate
        // nothing.
        Assert.True(fx.ParticleCount > 0);
    }
}
