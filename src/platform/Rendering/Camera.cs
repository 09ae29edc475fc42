using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Rendering;

/// <summary>
/// A view onto the scene. Perspective with a vertical <see cref="FieldOfView"/> in degrees, or
/// orthographic with <see cref="OrthographicSize"/> as half the visible height in world units.
/// The camera looks along its transform's forward (+Z) with its up (+Y) up; the aspect is the
/// screen's (<see cref="Engine.ScreenWidth"/> over <see cref="Engine.ScreenHeight"/>). Screen points
/// are pixels with the origin at the top left and y down, as input reports them. All of it is plain
/// math on the transform, so it works headless exactly as in the window.
/// </summary>
public class Camera : Component
{
    public float FieldOfView = 60f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float Near = 0.3f;
    public float Far = 200f;
    public Color ClearColor = Color.Hex("#8ED3FF");

    /// <summary>The camera on the object tagged "MainCamera"; null when there is none.</summary>
    public static Camera? Main => SceneObject.FindWithTag("MainCamera")?.GetComponent<Camera>();

    protected internal override void OnEnable() => RenderLists.Add(this, Lists);
    protected internal override void OnDisable() => RenderLists.Remove(this, Lists);

    List<Camera> Lists => RenderLists.Of(Object.Engine!).Cameras;

    static Vector2 ScreenSize
    {
        get
        {
            var e = Engine.Current;
            return new Vector2(Math.Max(1, e?.ScreenWidth ?? 1080), Math.Max(1, e?.ScreenHeight ?? 1920));
        }
    }

    public float Aspect => ScreenSize.X / ScreenSize.Y;

    // A zero size or field of view (a tween passing through zero, a typo in a level file) would put
    // infinities and NaN into every screen point; the smallest usable view stands in for them.
    float HalfHeight => Math.Max(OrthographicSize, 1e-4f);
    float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 360f);

    /// <summary>World to camera space (x right, y up, z forward), ignoring the camera's scale.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var view);
        return view;
    }

    /// <summary>
    /// Camera space to clip space for OpenGL (depth −1 at near, +1 at far). Camera space is
    /// left-handed (z forward), so this matrix also mirrors depth; the backend culls accordingly.
    /// Row-vector convention like every System.Numerics matrix.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = Near, f = Math.Max(Far, Near + 1e-3f);
        if (Orthographic)
        {
            float h = HalfHeight, w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, 2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / TanHalfFov;
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2 * f * n / (f - n), 0);
    }

    /// <summary>
    /// How many pixels one world unit covers, facing the camera at <paramref name="depth"/> along its
    /// forward, on a screen <paramref name="screenHeight"/> pixels high.
    /// </summary>
    public float PixelsPerUnit(float depth, float screenHeight)
    {
        if (Orthographic) return screenHeight / (2 * HalfHeight);
        return screenHeight / (2 * TanHalfFov * MathF.Max(depth, Near));
    }

    /// <summary>Pixel position (x, y from the top left) and depth in world units along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var p = Vector3.Transform(world, ViewMatrix);
        Vector2 ndc;
        if (Orthographic)
        {
            float h = HalfHeight, w = h * size.X / size.Y;
            ndc = new Vector2(p.X / w, p.Y / h);
        }
        else
        {
            float t = TanHalfFov;
            // A point behind the camera still gets a finite (mirrored) position, as cameras usually report.
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            ndc = new Vector2(p.X / (z * t * size.X / size.Y), p.Y / (z * t));
        }
        return new Vector3((ndc.X * 0.5f + 0.5f) * size.X, (0.5f - ndc.Y * 0.5f) * size.Y, p.Z);
    }

    /// <summary>The ray from the near plane through a pixel (x, y from the top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float nx = screen.X / size.X * 2 - 1, ny = 1 - screen.Y / size.Y * 2;
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        if (Orthographic)
        {
            float h = HalfHeight, w = h * size.X / size.Y;
            var local = new Vector3(nx * w, ny * h, Near);
            return new Ray(pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = TanHalfFov;
        var dir = new Vector3(nx * t * size.X / size.Y, ny * t, 1);
        var origin = pos + Vector3.Transform(dir * Near, rot);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The world point at a pixel and a depth along the camera's forward (the inverse of <see cref="WorldToScreenPoint"/>).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = ScreenSize;
        float nx = screen.X / size.X * 2 - 1, ny = 1 - screen.Y / size.Y * 2;
        Vector3 local;
        if (Orthographic)
        {
            float h = HalfHeight, w = h * size.X / size.Y;
            local = new Vector3(nx * w, ny * h, screen.Z);
        }
        else
        {
            float t = TanHalfFov;
            local = new Vector3(nx * t * size.X / size.Y * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }
}
