using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Services;

namespace Plantas.Tools;

/// <summary>
/// The pointer probe: every frame, the name of the 2D object under the pointer goes to the log. The
/// pointer's screen position is taken as a 2D world point, which is where HUD elements sit (a pixel
/// a unit, y down), and a ray goes from it along −y with no length limit: the collider that holds
/// the point is the one under the pointer, else the first one the ray meets.
/// </summary>
public sealed class DebugButton : Component
{
    /// <summary>Every frame.</summary>
    protected override void OnUpdate()
    {
        var point = Input.PointerPosition;
        var hit = Physics2D.OverlapPoint(point) ?? Physics2D.Raycast(point, -Vector2.UnitY).Collider;
        if (hit != null) Log.Line(hit.Name);
    }
}
