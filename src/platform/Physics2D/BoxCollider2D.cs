/*
 * Turns a width and height into the rectangle polygon that the 2D world uses for a box collider; a
 * changed size goes through Set, which rebuilds the shape.
 */
using System.Numerics;
using Plantas.Platform.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Plantas.Platform.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> (full width and height) around <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 _size = Vector2.One;

    [Bounded(0, MaxFileSize)]
    public Vector2 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    internal override Shape CreateShape(Vector3 scale, Vector2 center, float angle)
    {
        // Half the scaled size, mirrored scales included: 2 at scale -3 gives 3. Zero gives 0.001,
        // so the polygon keeps an area.
        float hx = Extent(MathF.Abs(_size.X * scale.X) * 0.5f, 1e-3f);
        float hy = Extent(MathF.Abs(_size.Y * scale.Y) * 0.5f, 1e-3f);
        return new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(hx, hy, new AVec(center.X, center.Y), angle), 1f);
    }
}
