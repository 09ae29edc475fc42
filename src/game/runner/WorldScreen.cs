using System.Numerics;
using Plantas.Platform.Rendering;

namespace Plantas.Runner;

/// <summary>Where a point of the world shows on the screen, and how many pixels a unit there spans, for signs drawn over the scene.</summary>
internal static class WorldScreen
{
    /// <summary>
    /// The screen pixel of <paramref name="_World"/> and the pixels per world unit at its depth;
    /// false when the point is behind the camera.
    /// </summary>
    public static bool Project(Camera _Camera, Vector3 _World, out Vector2 _Screen, out float _PixelsPerUnit)
    {
        var at = _Camera.WorldToScreenPoint(_World);
        var side = _Camera.WorldToScreenPoint(_World + _Camera.Transform.Right);
        _Screen = new Vector2(at.X, at.Y);
        _PixelsPerUnit = Vector2.Distance(_Screen, new Vector2(side.X, side.Y));
        return at.Z > 0 && side.Z > 0;
    }
}
