using Plantas.Platform.Core;

namespace Plantas.Enemy;

/// <summary>
/// The coloured splat a fight leaves on the ground. The splats start as children of the creature;
/// shown, a splat stays where the creature stood (it no longer follows it), and a later fight of the
/// same colour moves it to the new spot.
/// </summary>
public sealed class Splat : Component
{
    public SceneObject? c_RedSplat;
    public SceneObject? c_BlueSplat;
    [NotCloned] float m_RedLift;
    [NotCloned] float m_BlueLift;

    /// <summary>At creation: how high over the creature's feet each splat lies.</summary>
    protected override void OnCreate()
    {
        m_RedLift = c_RedSplat?.Transform.LocalPosition.Y ?? 0;
        m_BlueLift = c_BlueSplat?.Transform.LocalPosition.Y ?? 0;
    }

    /// <summary>Shows the red splat when <paramref name="_IsRed"/>, otherwise the blue one, under the creature.</summary>
    public void InitSplat(bool _IsRed)
    {
        var splat = _IsRed ? c_RedSplat : c_BlueSplat;
        if (splat == null) return;
        if (splat.Parent != null) splat.Transform.SetParent(null);
        var feet = Transform.Position;
        splat.Transform.Position = new System.Numerics.Vector3(feet.X, feet.Y + (_IsRed ? m_RedLift : m_BlueLift), feet.Z);
        splat.SetActive(true);
    }
}
