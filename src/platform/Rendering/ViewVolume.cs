using System.Numerics;

namespace Plantas.Platform.Rendering;

/// <summary>
/// The space a camera sees, as six planes taken from its view and projection matrices (row-vector,
/// OpenGL depth): what lies wholly outside need not be drawn.
/// </summary>
public readonly struct ViewVolume
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewVolume(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Plane(w + x);
        _right = Plane(w - x);
        _bottom = Plane(w + y);
        _top = Plane(w - y);
        _near = Plane(w + z);
        _far = Plane(w - z);
    }

    /// <summary>The view volume of a camera drawing at this aspect (width over height).</summary>
    public static ViewVolume Of(Camera camera, Matrix4x4 view, float aspect) => new(view * camera.ProjectionMatrix(aspect));

    static Vector4 Plane(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? p / len : p;
    }

    /// <summary>False only when the ball lies wholly outside the view.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var c = new Vector4(centre, 1);
        return Vector4.Dot(_left, c) >= -radius && Vector4.Dot(_right, c) >= -radius
            && Vector4.Dot(_bottom, c) >= -radius && Vector4.Dot(_top, c) >= -radius
            && Vector4.Dot(_near, c) >= -radius && Vector4.Dot(_far, c) >= -radius;
    }
}
