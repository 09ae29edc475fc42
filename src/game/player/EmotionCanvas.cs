using Plantas.Platform.Core;

namespace Plantas.Player;

/// <summary>
/// Turns an in-world canvas toward the camera: every frame its forward axis points at the object
/// tagged "MainCamera", with world up as up (the opposite of <see cref="LookAtCamera"/>). Runs after
/// the per-frame handlers, when the camera has been placed for the frame.
/// </summary>
public sealed class EmotionCanvas : Component
{
    internal Transform? cam;

    protected override void OnStart() => cam = SceneObject.FindWithTag(Tags.MainCamera)?.Transform;

    protected override void OnLateUpdate()
    {
        if (cam == null || !cam.Object.IsAlive) cam = SceneObject.FindWithTag(Tags.MainCamera)?.Transform;
        if (cam == null) return;
        Transform.LookAt(cam.Position, System.Numerics.Vector3.UnitY);
    }
}
