using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Crowd;

/// <summary>
/// Bobs an object up and down: every frame adds sin(game time × <see cref="speed"/>) ×
/// <see cref="height"/> to its world y. The step is not scaled by the frame time, so the bob
/// reaches about <see cref="height"/> ÷ (<see cref="speed"/> × frame time) either side (0.3 units for
/// a height of 0.01 at 2 radians per second and 60 frames per second) and grows with the frame rate:
/// author small heights.
/// </summary>
public sealed class SinFloat : Component
{
    /// <summary>Radians per second.</summary>
    public float speed = 5;
    /// <summary>World units added per frame at the top of the sine.</summary>
    public float height = 1;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        p.Y += MathF.Sin(Time.GameTime * speed) * height;
        Transform.Position = p;
    }
}
