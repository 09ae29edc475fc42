using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Crowd;

/// <summary>Spins a plane's propeller about its own z axis at a fixed rate.</summary>
public sealed class Propeller : Component
{
    /// <summary>Degrees per second.</summary>
    [Fixed] public float speed = -250;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, 0, speed * Time.DeltaTime));
}
