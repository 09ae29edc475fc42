using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Enemy;

/// <summary>The creature's own bursts as it changes sides: red when it turns wild, blue when it joins the player.</summary>
public sealed class Particles : Component
{
    public ParticleEffect? c_RedParticles;
    public ParticleEffect? c_BlueParticles;

    public void PlayRedParticles() => c_RedParticles?.Play();
    public void PlayBlueParticles() => c_BlueParticles?.Play();
}
