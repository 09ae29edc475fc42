using System.Numerics;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Raylib_cs;
using Color = Plantas.Platform.Core.Color;
using Material = Plantas.Platform.Rendering.Material;
using Mesh = Plantas.Platform.Rendering.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// Draws the scene graph through raylib: the main camera's view of every mesh renderer (opaque
/// first, smallest to largest; liquids after them; then blob shadows, particles and transparent
/// renderers, far to near), then the overlays. Meshes wholly outside the view are skipped; round
/// shapes small on screen are drawn in a coarser version (<see cref="Mesh.ForScreenSize"/>); each run of one mesh goes out as
/// one instanced draw carrying every instance's colours (<see cref="DrawList"/>). Our world is left-handed and OpenGL's eye space right-handed:
/// the camera's projection mirrors depth so +X stays on the right of the screen, and the mirror
/// reverses winding, so front faces are the clockwise ones here. The frame is left open after
/// drawing so screenshots and screen captures read it, but flushed (<see cref="GlFlush"/>);
/// <see cref="Present"/> shows it at the start of the next frame, once that frame's meshes are
/// gathered and sorted. Nothing is allocated per frame once the lists have grown.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    const int CullFront = 0, CullBack = 1;
    static readonly Color ErrorBanner = Color.Hex("#E5484DEE");

    readonly GpuMeshes _meshes = new();
    readonly ShaderSet _shaders;
    readonly RaylibUiPainter _painter;
    readonly RlTexture _dot;
    readonly MetaballPass _liquids = new();
    readonly DrawList _opaque = new(), _transparent = new(), _shadows = new(), _particleMeshes = new();
    bool _frameOpen;
    readonly Mesh _disc = Mesh.Primitive(PrimitiveShape.Disc);
    readonly Mesh _cube = Mesh.Primitive(PrimitiveShape.Cube);
    readonly Mesh _sphere = MeshBuilder.Sphere(6, 10);

    internal RaylibRenderer(string? contentRoot, FontAtlas? font = null)
    {
        _shaders = new ShaderSet();
        _painter = new RaylibUiPainter(contentRoot, font);
        var img = Raylib.GenImageGradientRadial(64, 64, 0.3f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public RaylibUiPainter Painter => _painter;

    /// <summary>Meshes drawn last frame, shadows and mesh particles included (tests and the benchmark read it).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Instanced draw calls made for those meshes last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles those meshes were made of (billboard particles not counted).</summary>
    public int DrawnTriangles => _triangles;
    int _triangles;

    /// <summary>Shows the frame drawn last (swaps buffers, polls devices, waits for the frame rate).</summary>
    public void Present()
    {
        if (!_frameOpen) return;
        Raylib.EndDrawing();
        _frameOpen = false;
    }

    public void Draw(Engine engine)
    {
        var lists = RenderLists.Of(engine);
        var camera = MainCamera(lists);
        var env = FirstEnvironment(lists);
        DrawnMeshes = DrawCalls = _triangles = 0;
        // What to draw is gathered before the last frame is shown: meanwhile the rasteriser finishes it.
        var sight = camera != null ? Gather(engine, lists, camera) : default;
        Present();
        Raylib.BeginDrawing();
        _frameOpen = true;
        if (camera != null && env is { HasGradient: true }) DrawSky(engine, camera, env);
        else Raylib.ClearBackground(ToRl(camera?.ClearColor ?? SkyEnvironment.DefaultFog));
        if (camera != null) DrawScene(engine, lists, sight, env);
        DrawOverlays(engine);
        // 2D shapes wait in raylib's batch until the frame ends; flush so captures of this frame see them.
        Rlgl.DrawRenderBatchActive();
        // Rasterised on the renderer's own threads while the next frame's logic runs (see GlFlush).
        GlFlush.Now();
    }

    static Camera? MainCamera(RenderLists lists)
    {
        var main = Camera.Main;
        if (main != null && main.IsActiveAndEnabled) return main;
        foreach (var c in lists.Cameras) if (c.IsActiveAndEnabled) return c;
        return null;
    }

    static SkyEnvironment? FirstEnvironment(RenderLists lists)
    {
        foreach (var e in lists.Environments) if (e.IsActiveAndEnabled) return e;
        return null;
    }

    /// <summary>
    /// The gradient sky: cleared to the horizon colour, then one gradient band from the top of the
    /// screen down to where the horizon falls in this camera's view (the ground hides the rest).
    /// </summary>
    static void DrawSky(Engine engine, Camera camera, SkyEnvironment env)
    {
        int w = Math.Max(1, engine.ScreenWidth), h = Math.Max(1, engine.ScreenHeight);
        Raylib.ClearBackground(ToRl(env.HorizonColor));
        float horizon = HorizonRow(camera, w, h);
        if (horizon <= 0) return;
        Raylib.DrawRectangleGradientV(0, 0, w, (int)MathF.Ceiling(Math.Min(horizon, h)), ToRl(env.SkyTopColor), ToRl(env.HorizonColor));
    }

    /// <summary>The screen row of the horizon straight ahead of the camera; the middle for a camera looking straight up or down.</summary>
    static float HorizonRow(Camera camera, int w, int h)
    {
        Matrix4x4.Decompose(camera.Transform.RenderMatrix, out _, out var rot, out var eye);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var level = new Vector3(forward.X, 0, forward.Z);
        if (level.LengthSquared() < 1e-6f) return h * 0.5f;
        var far = eye + Vector3.Normalize(level) * 1000f;
        var clip = Vector4.Transform(new Vector4(far, 1), Camera.ViewFrom(eye, rot) * camera.ProjectionMatrix((float)w / h));
        if (clip.W <= 1e-6f && !camera.Orthographic) return h * 0.5f;
        float ndcY = clip.Y / clip.W;
        return (1 - ndcY) * 0.5f * h;
    }

    /// <summary>The camera's sight this frame and, sorted for drawing, the meshes and shadows it sees.</summary>
    Sight Gather(Engine engine, RenderLists lists, Camera camera)
    {
        int w = Math.Max(1, engine.ScreenWidth), h = Math.Max(1, engine.ScreenHeight);
        Matrix4x4.Decompose(camera.Transform.RenderMatrix, out _, out var camRot, out var eye);
        var view = Camera.ViewFrom(eye, camRot);
        var proj = camera.ProjectionMatrix((float)w / h);
        var sight = new Sight(camera, eye, camRot, view, proj, h);
        Collect(lists, sight);
        _opaque.SortByMesh();
        _transparent.SortFarToNear();
        CollectShadows(lists, sight);
        _shadows.SortByMesh();
        return sight;
    }

    void DrawScene(Engine engine, RenderLists lists, in Sight sight, SkyEnvironment? env)
    {
        int w = Math.Max(1, engine.ScreenWidth), h = Math.Max(1, engine.ScreenHeight);
        Light? light = null;
        foreach (var l in lists.Lights) if (l.IsActiveAndEnabled) { light = l; break; }
        var lightDir = light?.Direction ?? Light.DefaultDirection;
        var lc = light?.Color ?? Light.DefaultColor;
        float li = light?.Intensity ?? Light.DefaultIntensity;
        _shaders.SetFrame(sight.Eye, lightDir, new Vector3(lc.R, lc.G, lc.B) * li, env);

        // Liquids sum their drops into their own targets before the 3D pass starts.
        _liquids.RenderFields(lists.Metaballs, sight.View * sight.Projection, Vector3.Transform(Vector3.UnitX, sight.Rotation), w, h);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(sight.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(sight.View));
        Rlgl.SetCullFace(CullFront);

        Draw(_opaque);
        _liquids.Composite();

        Rlgl.DisableDepthMask();
        Draw(_shadows);
        DrawParticles(lists, sight.Rotation);
        Draw(_transparent);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawDebugLines(engine);

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>What the camera sees this frame: its view, its view volume and the screen's height.</summary>
    readonly struct Sight(Camera camera, Vector3 eye, Quaternion rotation, Matrix4x4 view, Matrix4x4 projection, int screenHeight)
    {
        public readonly Camera Camera = camera;
        public readonly Vector3 Eye = eye;
        public readonly Quaternion Rotation = rotation;
        public readonly Matrix4x4 View = view;
        public readonly Matrix4x4 Projection = projection;
        public readonly ViewVolume Volume = new(view * projection);
        public readonly int ScreenHeight = screenHeight;

        /// <summary>
        /// Whether a mesh at this pose can be seen and, if so, the version of it to draw for its size on
        /// screen (taken at its nearest point), its depth and its size in the world.
        /// </summary>
        public bool Sees(Mesh mesh, in Matrix4x4 world, out Mesh shown, out float depth, out float radius)
        {
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(Row(world.M11, world.M12, world.M13), Row(world.M21, world.M22, world.M23)), Row(world.M31, world.M32, world.M33)));
            var centre = Vector3.Transform(mesh.BoundsCentre, world);
            radius = mesh.BoundsRadius * scale;
            depth = Vector3.Transform(centre, View).Z;
            if (!Volume.Touches(centre, radius)) { shown = mesh; return false; }
            shown = mesh.Coarser.Count == 0 ? mesh : mesh.ForScreenSize(Camera.PixelsPerUnit(depth - radius, ScreenHeight) * scale);
            return true;
        }

        static float Row(float x, float y, float z) => x * x + y * y + z * z;
    }

    void Collect(RenderLists lists, in Sight sight)
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var r in lists.Renderers)
        {
            var mat = r.DrawnMaterial;
            if (!r.Visible || r.Mesh == null || mat == null || !r.IsActiveAndEnabled) continue;
            var world = r.Transform.RenderMatrix;
            if (!sight.Sees(r.Mesh, world, out var shown, out float depth, out float radius)) continue;
            var instance = LitShader.Pack(world, mat.Color, mat.FresnelColor);
            if (mat.IsTransparent) _transparent.Add(_meshes.Slot(shown), IsLit(mat.Shader), instance, depth);
            else _opaque.Add(_meshes.Slot(shown), IsLit(mat.Shader), instance, depth, radius);
        }
    }

    static bool IsLit(ShaderVariant s) => s is ShaderVariant.Lit or ShaderVariant.Transparent;

    static void DrawDebugLines(Engine engine)
    {
        if (engine.GetModule<DebugLines>() is not { } debug) return;
        var lines = debug.Shown;
        if (lines.Count == 0) return;
        // Over everything: a check's lines inside a wall or a floor must still show.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetLineWidth(2);
        for (int i = 0; i < lines.Count; i++) Raylib.DrawLine3D(lines[i].From, lines[i].To, ToRl(lines[i].Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1);
        Rlgl.EnableDepthTest();
    }


    void Draw(DrawList list)
    {
        DrawCalls += list.Draw(_meshes, _shaders, ref _triangles);
        DrawnMeshes += list.Count;
    }

    void CollectShadows(RenderLists lists, in Sight sight)
    {
        _shadows.Clear();
        foreach (var s in lists.Shadows)
        {
            if (!s.IsActiveAndEnabled) continue;
            var (centre, size, alpha) = s.Footprint(s.Transform.RenderMatrix.Translation);
            if (alpha <= 0.001f || size <= 0) continue;
            var world = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(centre);
            if (!sight.Sees(_disc, world, out var shown, out float depth, out _)) continue;
            _shadows.Add(_meshes.Slot(shown), false, LitShader.Pack(world, s.Color.WithAlpha(alpha), Color.Clear), depth);
        }
    }

    void DrawParticles(RenderLists lists, Quaternion camRot)
    {
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        Rlgl.DisableBackfaceCulling();
        foreach (var fx in lists.Particles)
        {
            if (fx.ParticleCount == 0 || !fx.IsActiveAndEnabled) continue;
            var particles = fx.Particles;
            if (fx.Look is ParticleLook.Cube or ParticleLook.Sphere)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                int slot = _meshes.Slot(fx.Look == ParticleLook.Cube ? _cube : _sphere);
                _particleMeshes.Clear();
                for (int i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    float s = fx.SizeOf(p);
                    if (s <= 0) continue;
                    var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(p.Rotation * 0.017f, p.Rotation * 0.013f, 0) * Matrix4x4.CreateTranslation(p.Position);
                    _particleMeshes.Add(slot, true, LitShader.Pack(world, fx.ColorOf(p), Color.Clear), 0);
                }
                Draw(_particleMeshes);
                Rlgl.DisableBackfaceCulling();
                continue;
            }
            Rlgl.SetTexture(fx.Look == ParticleLook.Dot ? _dot.Id : Rlgl.GetTextureIdDefault());
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float half = fx.SizeOf(p) * 0.5f;
                if (half <= 0) continue;
                var c = ToRl(fx.ColorOf(p));
                Vector3 r, u;
                if (fx.Look == ParticleLook.Streak) (r, u) = StreakAxes(p.Velocity, forward, right, half);
                else
                {
                    float a = p.Rotation * (MathF.PI / 180f), cos = MathF.Cos(a), sin = MathF.Sin(a);
                    r = (right * cos + up * sin) * half;
                    u = (up * cos - right * sin) * half;
                }
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
                Vertex(p.Position - r + u, 0, 0);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The half axes of a streak: its length along the flight, a sixth of that across, turned to the camera.</summary>
    static (Vector3 Across, Vector3 Along) StreakAxes(Vector3 velocity, Vector3 forward, Vector3 right, float half)
    {
        var along = velocity.LengthSquared() > 1e-8f ? Vector3.Normalize(velocity) : -Vector3.UnitY;
        var across = Vector3.Cross(along, forward);
        across = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : right;
        return (across * (half / 6), along * half);
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawOverlays(Engine engine)
    {
        engine.DrawOverlays(_painter);
        if (engine.ShownError is { } error)
        {
            float w = engine.ScreenWidth;
            _painter.FillRect(new Vector2(12, 12), new Vector2(w - 24, 96), ErrorBanner, 16);
            _painter.DrawText(error, new Vector2(24, 18), new Vector2(w - 48, 84), 22, Color.White, TextAlign.Left, 0, Color.Black);
        }
    }

    public bool Screenshot(string path)
    {
        if (!_frameOpen) return false;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int n = img.Width * img.Height * 4;
            var bytes = new ReadOnlySpan<byte>(img.Data, n);
            File.WriteAllBytes(path, Png.Encode(img.Width, img.Height, bytes));
            return true;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public bool CaptureScreen(RenderTexture target)
    {
        if (!_frameOpen) return false;
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Width != target.Width || img.Height != target.Height) Raylib.ImageResize(ref img, target.Width, target.Height);
            // Raylib hands the screen over top row first; a render target holds it as the GPU does.
            Raylib.ImageFlipVertical(ref img);
            new ReadOnlySpan<byte>(img.Data, target.Pixels.Length).CopyTo(target.Pixels);
            return true;
        }
        finally { Raylib.UnloadImage(img); }
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
    static byte B(float f) => (byte)(Math.Clamp(f, 0, 1) * 255 + 0.5f);

    public void Dispose()
    {
        Present();
        _meshes.Dispose();
        _shaders.Dispose();
        _painter.Dispose();
        _liquids.Dispose();
        Raylib.UnloadTexture(_dot);
    }
}
