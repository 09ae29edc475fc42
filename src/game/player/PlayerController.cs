using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;

namespace Plantas.Player;

/// <summary>
/// A physics test player: pushes its rigid body upward with <see cref="UpForce"/> every physics step,
/// against gravity. With a mass of 10 the default force of 100 just outweighs gravity; 0 leaves the
/// body to gravity alone. The other fields are kept for the level data and read by nothing.
/// </summary>
public sealed class PlayerController : Component
{
    public float speed;
    public float strafeSpeed;
    public float jumpForce;

    /// <summary>The pushed body; replaced before the first frame by the rigid body on this object.</summary>
    public RigidBody? c_Rb;

    public bool isGrounded;

    /// <summary>Upward force in newtons, applied every physics step (scaled by the step length).</summary>
    public float UpForce = 100f;

    /// <summary>Before the first frame.</summary>
    protected override void OnStart() => c_Rb = GetComponent<RigidBody>();

    /// <summary>Every physics step.</summary>
    protected override void OnFixedUpdate() => c_Rb?.AddForce(Vector3.UnitY * UpForce, ForceMode.Force);
}
