using System.Numerics;
using Plantas.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Plantas.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is the full length including both
/// caps, along <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    [Bounded(0, MaxFileSize)]
    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    [Bounded(0, MaxFileSize)]
    public float Height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    public int Direction
    {
        get => _direction;
        set => Set(ref _direction, Math.Clamp(value, 0, 2));
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = _direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = _direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = Extent(_radius * across, 1e-4f);
        float length = Extent(_height * along - 2 * r, 0);
        return length <= 1e-4f ? new ColliderSphere(this, r) : new ColliderCapsule(this, r, length);
    }
}
