using System.Numerics;
using System.Runtime.CompilerServices;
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
/// first, sorted by shader and material; then blob shadows, particles and transparent renderers,
/// far to near; liquids after the opaque meshes), then the overlays. Our world is left-handed and OpenGL's eye space right-handed:
/// the camera's projection mirrors depth so +X stays on the right of the screen, and the mirror
/// reverses winding, so front faces are the clockwise ones here. The frame is left open after
/// drawing so screenshots and screen captures read it; <see cref="Present"/> shows it at the start
/// of the next frame. Nothing is allocated per frame once the lists have grown.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    const int CullFront = 0, CullBack = 1;
    static readonly Color ErrorBanner = Color.Hex("#E5484DEE");

    struct DrawItem
    {
        public Material Material;
        public Raylib_cs.Mesh Gpu;
        public Matrix4x4 World;
        public long Key;
        public float Depth;
    }

    // Cached delegates: sorting through an IComparer wraps its Compare in a new delegate every call.
    static readonly Comparison<DrawItem> s_byKey = (a, b) => a.Key.CompareTo(b.Key);
    static readonly Comparison<DrawItem> s_farToNear = (a, b) => b.Depth.CompareTo(a.Depth);

    readonly GpuMeshes _meshes = new();
    readonly ShaderSet _shaders;
    readonly RaylibUiPainter _painter;
    readonly RlTexture _dot;
    readonly MetaballPass _liquids = new();
    DrawItem[] _opaque = new DrawItem[256];
    DrawItem[] _transparent = new DrawItem[64];
    int _opaqueCount, _transparentCount;
    bool _frameOpen;
    readonly Mesh _disc = Mesh.Primitive(PrimitiveShape.Disc);
    readonly Mesh _cube = Mesh.Primitive(PrimitiveShape.Cube);
    readonly Mesh _sphere = MeshBuilder.Sphere(6, 10);

    public RaylibRenderer(string? contentRoot)
    {
        _shaders = new ShaderSet();
        _painter = new RaylibUiPainter(contentRoot);
        var img = Raylib.GenImageGradientRadial(64, 64, 0.3f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public RaylibUiPainter Painter => _painter;

    /// <summary>Meshes drawn last frame (tests and the benchmark read it).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Shows the frame drawn last (swaps buffers, polls devices, waits for the frame rate).</summary>
    public void Present()
    {
        if (!_frameOpen) return;
        Raylib.EndDrawing();
        _frameOpen = false;
    }

    public void Draw(Engine engine)
    {
        Present();
        Raylib.BeginDrawing();
        _frameOpen = true;
        var lists = RenderLists.Of(engine);
        var camera = MainCamera(lists);
        Raylib.ClearBackground(ToRl(camera?.ClearColor ?? SkyEnvironment.DefaultFog));
        DrawnMeshes = 0;
        if (camera != null) DrawScene(engine, lists, camera);
        DrawOverlays(engine);
        // 2D shapes wait in raylib's batch until the frame ends; flush so captures of this frame see them.
        Rlgl.DrawRenderBatchActive();
    }

    static Camera? MainCamera(RenderLists lists)
    {
        var main = Camera.Main;
        if (main != null && main.IsActiveAndEnabled) return main;
        foreach (var c in lists.Cameras) if (c.IsActiveAndEnabled) return c;
        return null;
    }

    void DrawScene(Engine engine, RenderLists lists, Camera camera)
    {
        int w = Math.Max(1, engine.ScreenWidth), h = Math.Max(1, engine.ScreenHeight);
        var camWorld = camera.Transform.RenderMatrix;
        Matrix4x4.Decompose(camWorld, out _, out var camRot, out var eye);
        var view = Camera.ViewFrom(eye, camRot);
        var proj = camera.ProjectionMatrix((float)w / h);

        Light? light = null;
        foreach (var l in lists.Lights) if (l.IsActiveAndEnabled) { light = l; break; }
        SkyEnvironment? env = null;
        foreach (var e in lists.Environments) if (e.IsActiveAndEnabled) { env = e; break; }
        var lightDir = light?.Direction ?? Light.DefaultDirection;
        var lc = light?.Color ?? Light.DefaultColor;
        float li = light?.Intensity ?? Light.DefaultIntensity;
        _shaders.SetFrame(eye, lightDir, new Vector3(lc.R, lc.G, lc.B) * li, env);

        // Liquids sum their drops into their own targets before the 3D pass starts.
        _liquids.RenderFields(lists.Metaballs, view * proj, Vector3.Transform(Vector3.UnitX, camRot), w, h);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(CullFront);

        Collect(lists, view);
        _opaque.AsSpan(0, _opaqueCount).Sort(s_byKey);
        _transparent.AsSpan(0, _transparentCount).Sort(s_farToNear);
        DrawItems(_opaque, _opaqueCount);
        _liquids.Composite();

        Rlgl.DisableDepthMask();
        DrawShadows(lists);
        DrawParticles(lists, camRot, view);
        DrawItems(_transparent, _transparentCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    void Collect(RenderLists lists, Matrix4x4 view)
    {
        _opaqueCount = _transparentCount = 0;
        foreach (var r in lists.Renderers)
        {
            var mat = r.DrawnMaterial;
            if (!r.Visible || r.Mesh == null || mat == null || !r.IsActiveAndEnabled) continue;
            var item = new DrawItem
            {
                Material = mat,
                Gpu = _meshes.Get(r.Mesh),
                World = r.Transform.RenderMatrix,
            };
            if (mat.IsTransparent)
            {
                item.Depth = Vector3.Transform(item.World.Translation, view).Z;
                Push(ref _transparent, ref _transparentCount, item);
            }
            else
            {
                item.Key = ((long)ShaderOf(mat) << 32) | (uint)RuntimeHelpers.GetHashCode(mat);
                Push(ref _opaque, ref _opaqueCount, item);
            }
        }
    }

    static int ShaderOf(Material m) => m.Shader is ShaderVariant.Lit or ShaderVariant.Transparent ? 0 : 1;

    static void Push(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    void DrawItems(DrawItem[] items, int count)
    {
        Material? last = null;
        int lastVersion = -1;
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            if (it.Material != last || it.Material.Version != lastVersion)
            {
                last = it.Material;
                lastVersion = last.Version;
                if (ShaderOf(last) == 0) _shaders.SetFresnel(last.FresnelColor);
            }
            DrawMesh(it.Gpu, it.Material.Shader, it.Material.Color, it.World);
        }
    }

    void DrawMesh(Raylib_cs.Mesh gpu, ShaderVariant shader, Color color, Matrix4x4 world)
    {
        ref var mat = ref (shader is ShaderVariant.Lit or ShaderVariant.Transparent ? ref _shaders.LitMaterial : ref _shaders.UnlitMaterial);
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        Raylib.DrawMesh(gpu, mat, Matrix4x4.Transpose(world));
        DrawnMeshes++;
    }

    void DrawShadows(RenderLists lists)
    {
        if (lists.Shadows.Count == 0) return;
        var disc = _meshes.Get(_disc);
        foreach (var s in lists.Shadows)
        {
            if (!s.IsActiveAndEnabled) continue;
            var (centre, size, alpha) = s.Footprint(s.Transform.RenderMatrix.Translation);
            if (alpha <= 0.001f || size <= 0) continue;
            var world = Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(centre);
            DrawMesh(disc, ShaderVariant.UnlitTransparent, s.Color.WithAlpha(alpha), world);
        }
    }

    void DrawParticles(RenderLists lists, Quaternion camRot, Matrix4x4 view)
    {
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        Rlgl.DisableBackfaceCulling();
        foreach (var fx in lists.Particles)
        {
            if (fx.ParticleCount == 0 || !fx.IsActiveAndEnabled) continue;
            var particles = fx.Particles;
            if (fx.Look is ParticleLook.Cube or ParticleLook.Sphere)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                var gpu = _meshes.Get(fx.Look == ParticleLook.Cube ? _cube : _sphere);
                _shaders.SetFresnel(Color.Clear);
                for (int i = 0; i < particles.Length; i++)
                {
                    ref readonly var p = ref particles[i];
                    float s = fx.SizeOf(p);
                    if (s <= 0) continue;
                    var world = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromYawPitchRoll(p.Rotation * 0.017f, p.Rotation * 0.013f, 0) * Matrix4x4.CreateTranslation(p.Position);
                    var c = fx.ColorOf(p);
                    DrawMesh(gpu, c.A < 0.999f ? ShaderVariant.Transparent : ShaderVariant.Lit, c, world);
                }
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
                float a = p.Rotation * (MathF.PI / 180f), cos = MathF.Cos(a), sin = MathF.Sin(a);
                var r = (right * cos + up * sin) * half;
                var u = (up * cos - right * sin) * half;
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
