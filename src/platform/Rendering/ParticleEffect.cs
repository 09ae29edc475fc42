namespace Plantas.Platform;

/// <summary>An effect that emits particles when played (confetti, water, seeds, hits…).</summary>
public class ParticleEffect : Component
{
    public bool PlayOnEnable;
    public bool Looping;

    /// <summary>Seconds one play lasts (for a burst, until its particles are gone).</summary>
    public float Duration = 1f;

    public bool IsPlaying { get; protected set; }

    public virtual void Play() => IsPlaying = true;
    public virtual void Stop() => IsPlaying = false;
}
