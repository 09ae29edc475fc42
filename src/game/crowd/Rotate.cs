using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Crowd;

/// <summary>
/// Spins an object about its own z axis at <see cref="speed"/>: windmill blades, or a pivot turned
/// to stand its z axis upright, which carries birds and planes round in a circle.
/// </summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = -250;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, 0, speed * Time.DeltaTime));
}
