using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;

namespace Plantas.Player;

/// <summary>
/// The grounded flag of a 2D body, from the 2D trigger volume at its feet: each physics step a
/// collider stays in it, the flag says whether that collider's layer counts as ground; a collider
/// leaving clears it. With several colliders inside, the last one reported decides.
/// </summary>
public sealed class GroundCheck : Component, ITriggerStay2D, ITriggerExit2D
{
    /// <summary>The layers that count as ground.</summary>
    public LayerMask platformLayerMask;

    [NotCloned] public bool isGrounded;

    public void OnTriggerStay2D(Collider2D _Other) =>
        isGrounded = _Other != null && platformLayerMask.Contains(_Other.Object.Layer);

    public void OnTriggerExit2D(Collider2D _Other) => isGrounded = false;
}
