using System.Numerics;
using Plantas.Platform.Core;
using Jitter2.Collision.Shapes;

namespace Plantas.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    [Bounded(0, MaxFileSize)]
    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return new ColliderSphere(this, Extent(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f));
    }
}
