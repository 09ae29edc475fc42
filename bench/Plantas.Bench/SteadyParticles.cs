using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Bench;

/// <summary>The drawing benchmarks' particle load: an effect that keeps about <c>count</c> particles alive.</summary>
public static class SteadyParticles
{
    public static ParticleEffect At(Vector3 position, int count, float lifetime)
    {
        var fx = new SceneObject("Fx").AddComponent<ParticleEffect>();
        fx.Transform.Position = position;
        fx.MaxParticles = count;
        fx.Burst = 0;
        fx.Rate = count / lifetime;
        fx.LifetimeMin = fx.LifetimeMax = lifetime;
        fx.Looping = true;
        fx.Play();
        return fx;
    }
}
