using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>'s pool.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Colour picked at birth (from the palette, or the start colour).</summary>
    public Color BirthColor;
    /// <summary>Roll about the view axis (or the mesh's spin), degrees.</summary>
    public float Rotation;
    public float Spin;
    public float SizeScale;

    public readonly float Life01 => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}

/// <summary>Where particles are born.</summary>
public enum EmitShape
{
    /// <summary>At the centre, flying in every direction.</summary>
    Point,
    /// <summary>Inside a ball of <see cref="ParticleEffect.ShapeRadius"/>, flying outward.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleEffect.ShapeRadius"/>, flying along the object's up within <see cref="ParticleEffect.ConeAngle"/>.</summary>
    Cone,
}

/// <summary>How particles are drawn.</summary>
public enum ParticleLook
{
    /// <summary>Round soft dots facing the camera.</summary>
    Dot,
    /// <summary>Flat squares facing the camera, rolled by their rotation (confetti).</summary>
    Square,
    /// <summary>Small lit cubes tumbling (seeds, debris).</summary>
    Cube,
    /// <summary>Small lit spheres (drops, seeds).</summary>
    Sphere,
    /// <summary>Thin flat streaks along their flight, as long as their size, facing the camera (rain).</summary>
    Streak,
}
