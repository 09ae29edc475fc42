using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Services;

namespace Plantas.Tools;

/// <summary>
/// The offset probe: before its first frame, logs how far its object stands from the player, as
/// "Offset (x, y, z)" in world units (own position minus the player's). A designer drops it on a
/// prop to read where it sits relative to the farmer.
/// </summary>
public sealed class DebugGetOffset : Component
{
    /// <summary>Before the first frame.</summary>
    protected override void OnStart()
    {
        var player = SceneObject.FindWithTag(Tags.Player);
        if (player == null)
        {
            Log.Warning("DebugGetOffset on " + Object.Name + ": no object tagged \"" + Tags.Player + "\" to measure from");
            return;
        }
        Log.Line("Offset " + Text(Transform.Position - player.Transform.Position));
    }

    static string Text(Vector3 _V) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", _V.X, _V.Y, _V.Z);
}
