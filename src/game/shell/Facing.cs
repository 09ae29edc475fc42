using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Shell;

/// <summary>Turning characters on the ground: they face a point but never tip toward it.</summary>
public static class Facing
{
    /// <summary>Turns <paramref name="_Transform"/> to face <paramref name="_Target"/>, keeping only the turn about the vertical axis.</summary>
    public static void TurnFlat(Transform _Transform, Vector3 _Target)
    {
        var flat = _Target - _Transform.Position;
        flat.Y = 0;
        if (flat.LengthSquared() < 1e-8f) return;
        _Transform.LookAt(_Transform.Position + flat);
        _Transform.LocalEulerAngles = new Vector3(0, _Transform.LocalEulerAngles.Y, 0);
    }
}
