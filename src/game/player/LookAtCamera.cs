using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Player;

/// <summary>
/// Keeps an in-world label readable: every frame its forward axis points away from the main camera,
/// along the line of sight, with world up as up, so the label's face is turned to the camera.
/// Runs after the per-frame handlers, when the camera has been placed for the frame.
/// </summary>
public sealed class LookAtCamera : Component
{
    internal Camera? c_MainCamera;

    protected override void OnStart() => c_MainCamera = Camera.Main;

    protected override void OnLateUpdate()
    {
        if (c_MainCamera == null || !c_MainCamera.IsAlive) c_MainCamera = Camera.Main;
        if (c_MainCamera == null) return;
        var away = Transform.Position - c_MainCamera.Transform.Position;
        if (away.LengthSquared() < 1e-12f) return;
        Transform.Rotation = Euler.LookRotation(away, System.Numerics.Vector3.UnitY);
    }
}
