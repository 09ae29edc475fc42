using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Crowd;

/// <summary>
/// Swings a bird's two wings with a sine of the game time: each wing's local rotation is the Euler
/// angles (90, ±20° × sine, 0), so the wings swing in opposite directions about their parent's y
/// axis (a wing mount whose y axis runs along the bird) with a period of 2π/30 s.
/// </summary>
public sealed class WingFlap : Component
{
    public Transform? leftWing;
    public Transform? rightWing;
    [Fixed] public float leftMaxRot = 20;
    [Fixed] public float rightMaxRot = -20;
    /// <summary>Radians per second of the sine.</summary>
    [Fixed] public float speed = 30;

    protected override void OnUpdate() => FlapWings();

    /// <summary>Every frame: poses both wings for the game time now.</summary>
    public void FlapWings()
    {
        float s = MathF.Sin(Time.GameTime * speed);
        if (leftWing != null) leftWing.LocalEulerAngles = new Vector3(90, leftMaxRot * s, 0);
        if (rightWing != null) rightWing.LocalEulerAngles = new Vector3(90, rightMaxRot * s, 0);
    }
}
