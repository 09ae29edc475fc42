using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Plantas.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return new BoxShape(Vector3.Max(s, new Vector3(1e-4f)));
    }
}
