using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tests.Physics;

namespace Plantas.Platform.Tests.Core;

public class PrepareAheadTests
{
    /// <summary>A pooled creature: a kinematic body, its sphere, an animated model and a puff on a child; made switched off.</summary>
    static SceneObject Copy(bool prepare)
    {
        var o = new SceneObject("creature");
        o.SetActive(false);
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var model = new SceneObject("Model");
        model.Transform.SetParent(o.Transform, keepWorldPose: false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(model.Transform, keepWorldPose: false);
        var animator = model.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "Idle", Clip = ClipKind.Idle, Loop = true });
        var puff = new SceneObject("Puff");
        puff.Transform.SetParent(o.Transform, keepWorldPose: false);
        var fx = puff.AddComponent<ParticleEffect>();
        fx.MaxParticles = 200;
        fx.Burst = 20;
        if (prepare) o.PrepareAhead();
        return o;
    }

    static void Spawn(SceneObject o, ParticleEffect puff, Vector3 at)
    {
        o.Transform.Position = at;
        o.SetActive(true);
        puff.Play();
    }

    static ParticleEffect PuffOf(SceneObject o) => o.Transform.GetChild(1).Object.GetComponent<ParticleEffect>()!;

    [Fact]
    public void A_copy_prepared_ahead_spawns_without_allocating_and_plays_as_one_made_on_the_spot()
    {
        var puffs = new List<Vector3[]>();
        foreach (bool prepare in new[] { true, false })
        {
            using var h = new Harness(seed: 5);
            h.Load("T", _ => Build.Box("floor", new Vector3(0, -1, 0), new Vector3(20, 1, 20)));
            // Made after the load, which prepares every switched-off object of the scene it builds.
            var copies = Enumerable.Range(0, 5).Select(_ => Copy(prepare)).ToList();
            h.Step();
            // The first spawns grow the engine's lists (and the runtime makes its comparers once the
            // effects' list holds one); the later ones, prepared ahead, have nothing left to make.
            // The least of three is taken: the runtime itself now and then allocates a little on
            // the test's thread while it compiles.
            long least = long.MaxValue;
            for (int i = 0; i < copies.Count; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Spawn(copies[i], PuffOf(copies[i]), new Vector3(3 * i - 6, 2, 0));
                h.Step(2);
                if (i >= 2) least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            if (prepare) Assert.Equal(0, least);
            else Assert.True(least > 0);
            var second = copies[^1];
            var puff = PuffOf(second);

            Assert.Equal(1, Platform.Physics.Physics.OverlapSphere(new Vector3(6, 2, 0), 0.1f, new Collider[2], LayerMask.Everything));
            Assert.Equal("Idle", second.Transform.Find("Model")!.Object.GetComponent<Animator>()!.CurrentState);
            puffs.Add(puff.Particles.ToArray().Select(p => p.Position).ToArray());
        }
        // Making ahead draws nothing from the engine's random source: the puff is the same particle for particle.
        Assert.Equal(20, puffs[0].Length);
        Assert.Equal(puffs[1], puffs[0]);
    }

    [Fact]
    public void A_prepared_copy_removed_unused_takes_its_library_bodies_with_it()
    {
        using var h = new Harness();
        SceneObject copy = null!;
        h.Load("T", _ => Build.Box("floor", new Vector3(0, -1, 0), new Vector3(20, 1, 20)));
        h.Step();
        var world = Physics3D.Of(h.Engine).World;
        int bodies = world.RigidBodies.Count;
        copy = Copy(prepare: true);
        // A collider without a body of its own keeps a static one too.
        var post = new SceneObject("post");
        post.SetActive(false);
        post.AddComponent<BoxCollider>();
        post.PrepareAhead();
        Assert.Equal(bodies + 2, world.RigidBodies.Count);

        SceneObject.Destroy(copy);
        SceneObject.Destroy(post);
        h.Step();
        Assert.Equal(bodies, world.RigidBodies.Count);
    }
}
