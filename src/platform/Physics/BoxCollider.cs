/*
 * Supplies the library box that `Collider.ShapeFor` places and keeps for reuse, built from a local
 * size multiplied by the world scale.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Plantas.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    [Bounded(0, MaxFileSize)]
    public Vector3 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // A mirroring scale must not give negative edges: size (1, 2, 1) at scale (-2, 1, 1)
        // becomes (2, 2, 1).
        var s = Vector3.Abs(_size * scale);
        return new ColliderBox(this, new Vector3(Extent(s.X, 1e-4f), Extent(s.Y, 1e-4f), Extent(s.Z, 1e-4f)));
    }
}
