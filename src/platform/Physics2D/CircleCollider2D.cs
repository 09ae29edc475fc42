using System.Numerics;
using Plantas.Platform.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Plantas.Platform.Physics2D;

/// <summary>A circle around <see cref="Collider2D.Offset"/>; the larger of the x and y scales scales the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    [Bounded(0, MaxFileSize)]
    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    internal override Shape CreateShape(Vector3 scale, Vector2 center, float angle)
    {
        float r = Extent(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), 1e-3f);
        return new CircleShape(r, 1f) { Position = new AVec(center.X, center.Y) };
    }
}
