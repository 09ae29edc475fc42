using System.Diagnostics;
using System.Numerics;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.RaylibBackend;
using Plantas.Platform.Rendering;
using Plantas.Player;
using Plantas.Shell;
using Plantas.Troop;
using Raylib_cs;
using Color = Plantas.Platform.Core.Color;

namespace Plantas.Bench;

/// <summary>
/// Frame time of the window drawing "Scene2" with a full troop of 20 Plantas, then the same scene
/// with 100 more Plantas and four effects of 250 particles: the game's frame (logic and drawing)
/// beside a bare raylib loop drawing a snapshot of exactly the same meshes (each renderer's own mesh,
/// one DrawMesh each, nothing culled), blob shadows and particle quads with the same shaders.
/// Then the heavy level of <see cref="FightBench"/> (the campaign's worst: a full troop against three
/// troops of 20, coins in flight, every effect, 30 decorations), dressed as a level, from its first contact.
/// Needs a display (Xvfb): <c>dotnet run -c Release --project bench/Plantas.Bench -- draw [--shots DIR] [--fight]</c>
/// (--fight: the heavy level alone).
/// With --shots it measures nothing and writes the game's and the bare loop's picture of each case
/// instead, at the same frames whatever the renderer (to compare a drawing change). Reports only.
/// </summary>
public static class SceneDrawBench
{
    const int Frames = 600, Warmup = 120;
    /// <summary>Frames measured of the heavy level's fight: three seconds from its first contact, while all four troops still fight.</summary>
    const int FightFrames = 180;
    const float Dt = 1f / 60f;

    public static void Run(string[] args)
    {
        string? shots = null;
        for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--shots") shots = Path.GetFullPath(args[i + 1]);
        bool fightOnly = args.Contains("--fight");
        if (shots != null) Directory.CreateDirectory(shots);

        var options = RunOptions.Parse(Array.Empty<string>());
        var engine = new Engine(new EngineOptions { Seed = 1 });
        App.Setup.Configure(engine, options);
        using var window = new RaylibWindow(540, 960, targetFps: 0, contentRoot: App.Setup.FindContent(null), deviceInput: false);
        window.Attach(engine);
        var renderer = window.Renderer!;

        engine.Scenes.LoadNow("Scene0");
        for (int i = 0; i < 30; i++) engine.Step(Dt);
        if (!fightOnly) Scene2Cases(engine, renderer, shots);

        // The campaign's worst level, replayed from its first contact for each measured loop.
        var fight = FightBench.HeavyIn(engine);
        fight.ToFirstContact();
        if (shots != null)
        {
            for (int i = 0; i < 30; i++) fight.Step();
            Shoot(engine, renderer, Path.Combine(shots, "fight"));
        }
        else Measure(engine, renderer, "heavy level: full troop vs 3x20, coins, every effect, 30 decorations", FightFrames, fight.ToFirstContact, fight.Step);
        engine.Dispose();
    }

    static void Scene2Cases(Engine engine, RaylibRenderer renderer, string? shots)
    {
        engine.Scenes.LoadNow("Scene2");
        engine.Step(Dt);
        UIManager.s_IsPaused = false;
        FillTroop();
        // Let the troop gather behind the farmer before measuring.
        for (int i = 0; i < 240 + Warmup; i++) engine.Step(Dt);
        if (shots != null) Shoot(engine, renderer, Path.Combine(shots, "troop"));
        else Measure(engine, renderer, "Scene2, full troop");

        AddCrowd(engine);
        for (int i = 0; i < 120 + Warmup; i++) engine.Step(Dt);
        if (shots != null) Shoot(engine, renderer, Path.Combine(shots, "heavy"));
        else Measure(engine, renderer, "Scene2 + 100 Plantas + 4x250 particles");
    }

    /// <summary>The game's picture and the bare loop's at the same frame, whatever the renderer is.</summary>
    static void Shoot(Engine engine, RaylibRenderer renderer, string prefix)
    {
        renderer.Screenshot(prefix + "-game.png");
        Snapshot.Take(engine).DrawBare(1, prefix + "-bare.png");
        Console.WriteLine($"wrote {prefix}-game.png and {prefix}-bare.png");
    }

    static void FillTroop()
    {
        var player = PlayerState.Instance ?? throw new InvalidOperationException("Scene2 has no player");
        var formation = player.GetComponent<FollowFormation>()!;
        var pool = ObjectPool.Instance ?? throw new InvalidOperationException("no object pool");
        for (int i = 0; formation.FollowSlotsAvailable() && i < 100; i++)
            pool.SpawnFromPool("Planta", player.Transform.Position + new Vector3(0, 0, -3))?.GetComponent<Monster>()?.InitFollowPlayer();
        if (formation.FollowSlotsAvailable()) throw new InvalidOperationException("the troop did not fill up");
    }

    /// <summary>100 idle Plantas in a block ahead of the farmer and four looping effects of 250 particles.</summary>
    static void AddCrowd(Engine engine)
    {
        var player = PlayerState.Instance!;
        var template = ObjectPool.Instance!.pools.First(p => p.tag == "Planta").template!;
        var at = player.Transform.Position;
        for (int i = 0; i < 100; i++)
        {
            var p = new Vector3(at.X + (i % 10 - 4.5f) * 0.9f, at.Y, at.Z + 2 + (i / 10) * 0.9f);
            bool off = template.ActiveSelf && template.IsTemplate;
            if (off) template.SetActive(false);
            var copy = SceneObject.Instantiate(template, p, Quaternion.Identity);
            if (off) template.SetActive(true);
            copy.SetActive(true);
        }
        for (int i = 0; i < 4; i++) SteadyParticles.At(new Vector3(at.X - 3 + i * 2, at.Y + 1, at.Z + 5), 250, 0.99f);
        engine.Step(Dt);
    }

    static void Measure(Engine engine, RaylibRenderer renderer, string name) =>
        Measure(engine, renderer, name, Frames, () => { }, () => engine.Step(Dt));

    /// <summary>
    /// Times <paramref name="frames"/> frames of <paramref name="step"/>, then a quarter as many with
    /// the renderer's call timed and with no drawing at all, each loop after <paramref name="restart"/>
    /// (a level replayed from the same moment), then the bare loop drawing what the first frame showed.
    /// </summary>
    static void Measure(Engine engine, RaylibRenderer renderer, string name, int frames, Action restart, Action step)
    {
        var snapshot = Snapshot.Take(engine);
        // What the physics library allocates inside its own steps (first contacts of fresh bodies), apart from the game's and the engine's.
        var world = Physics3D.Of(engine).World;
        long inSteps = 0, at = 0;
        Jitter2.World.WorldStep pre = _ => at = GC.GetAllocatedBytesForCurrentThread();
        Jitter2.World.WorldStep post = _ => inSteps += GC.GetAllocatedBytesForCurrentThread() - at;
        world.PreStep += pre;
        world.PostStep += post;
        long gc = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) step();
        renderer.Present();
        double ours = sw.Elapsed.TotalMilliseconds / frames;
        double oursCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - gc;
        world.PreStep -= pre;
        world.PostStep -= post;
        int drawn = renderer.DrawnMeshes, calls = renderer.DrawCalls, triangles = renderer.DrawnTriangles;

        // Where the frame goes: the game's logic alone, and the renderer's own call (the rest is
        // waiting for the rasteriser at the swap).
        int part = Math.Max(1, frames / 4);
        restart();
        var timed = new TimedRenderer(renderer);
        engine.Renderer = timed;
        for (int i = 0; i < part; i++) step();
        renderer.Present();
        double drawCall = timed.Milliseconds / part;
        restart();
        engine.Renderer = new NullRenderer();
        sw.Restart();
        for (int i = 0; i < part; i++) step();
        double logic = sw.Elapsed.TotalMilliseconds / part;
        engine.Renderer = renderer;

        cpu = Process.GetCurrentProcess().TotalProcessorTime;
        double bare = snapshot.DrawBare(frames, null);
        double bareCpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / (frames + 10);
        Console.WriteLine($"{name}: game {ours:F2} ms/frame ({snapshot.Meshes} meshes in the scene, {drawn} drawn in {calls} calls, {triangles} triangles (bare {snapshot.Triangles}), {snapshot.Particles} particles, {allocated / frames} B/frame allocated, {inSteps / frames} B of it inside the physics library's steps); bare raylib {bare:F2} ms/frame; ratio {ours / bare:F2}");
        Console.WriteLine($"  of the game's frame: logic {logic:F2} ms, the renderer's draw call {drawCall:F2} ms, the rest waits for the rasteriser");
        // Processor time over all threads (the rasteriser's included) is the work done, whatever else the machine runs.
        Console.WriteLine($"  processor time per frame, all threads: game {oursCpu:F1} ms, bare {bareCpu:F1} ms; ratio {oursCpu / bareCpu:F2}");
    }

    sealed class TimedRenderer(RaylibRenderer inner) : IRenderer
    {
        readonly Stopwatch _sw = new();
        public double Milliseconds => _sw.Elapsed.TotalMilliseconds;
        public void Draw(Engine engine) { _sw.Start(); inner.Draw(engine); _sw.Stop(); }
        public bool Screenshot(string path) => inner.Screenshot(path);
        public void Dispose() { }
    }

    /// <summary>What the scene shows at one frame, drawn again and again straight through raylib.</summary>
    sealed unsafe class Snapshot
    {
        readonly List<(Platform.Rendering.Mesh Mesh, Raylib_cs.Color Colour, Vector4 Fresnel, bool Lit, Matrix4x4 World)> _meshes = new();
        readonly List<(Vector3 Centre, float Size, Raylib_cs.Color Colour)> _shadows = new();
        readonly List<(Vector3 Position, float Half, float Rotation, Raylib_cs.Color Colour)> _particles = new();
        Matrix4x4 _view, _proj;
        Vector3 _eye, _lightDir, _lightColour;
        SkyEnvironment? _env;
        Raylib_cs.Color _clear;

        public int Meshes => _meshes.Count;
        public int Particles => _particles.Count;
        public int Triangles => _meshes.Sum(m => m.Mesh.TriangleCount) + _shadows.Count * Platform.Rendering.Mesh.Primitive(PrimitiveShape.Disc).TriangleCount;

        public static Snapshot Take(Engine engine)
        {
            var s = new Snapshot();
            var lists = RenderLists.Of(engine);
            var camera = Platform.Rendering.Camera.Main!;
            Matrix4x4.Decompose(camera.Transform.RenderMatrix, out _, out var rot, out s._eye);
            s._view = Platform.Rendering.Camera.ViewFrom(s._eye, rot);
            s._proj = camera.ProjectionMatrix((float)engine.ScreenWidth / engine.ScreenHeight);
            s._clear = RaylibRenderer.ToRl(camera.ClearColor);
            var light = lists.Lights.FirstOrDefault(l => l.IsActiveAndEnabled);
            s._lightDir = Vector3.Normalize(light?.Direction ?? Platform.Rendering.Light.DefaultDirection);
            var lc = light?.Color ?? Platform.Rendering.Light.DefaultColor;
            s._lightColour = new Vector3(lc.R, lc.G, lc.B) * (light?.Intensity ?? Platform.Rendering.Light.DefaultIntensity);
            s._env = lists.Environments.FirstOrDefault(e => e.IsActiveAndEnabled);
            foreach (var r in lists.Renderers)
            {
                var m = r.DrawnMaterial;
                if (!r.Visible || r.Mesh == null || m == null || !r.IsActiveAndEnabled) continue;
                var f = m.FresnelColor;
                s._meshes.Add((r.Mesh, RaylibRenderer.ToRl(m.Color), new Vector4(f.R, f.G, f.B, f.A), m.Shader is ShaderVariant.Lit or ShaderVariant.Transparent, Matrix4x4.Transpose(r.Transform.RenderMatrix)));
            }
            foreach (var sh in lists.Shadows)
            {
                if (!sh.IsActiveAndEnabled) continue;
                var (centre, size, alpha) = sh.Footprint(sh.Transform.RenderMatrix.Translation);
                if (alpha > 0.001f && size > 0) s._shadows.Add((centre, size, RaylibRenderer.ToRl(sh.Color.WithAlpha(alpha))));
            }
            foreach (var fx in lists.Particles)
            {
                if (!fx.IsActiveAndEnabled) continue;
                foreach (ref readonly var p in fx.Particles)
                    if (fx.SizeOf(p) > 0) s._particles.Add((p.Position, fx.SizeOf(p) / 2, p.Rotation, RaylibRenderer.ToRl(fx.ColorOf(p))));
            }
            return s;
        }

        public double DrawBare(int frames, string? shot)
        {
            using var gpu = new GpuMeshes();
            var lit = Raylib.LoadShaderFromMemory(BareShader.Vertex, LitShader.LitFragment);
            var unlit = Raylib.LoadShaderFromMemory(BareShader.Vertex, LitShader.UnlitFragment);
            SetFrame(lit, true);
            SetFrame(unlit, false);
            int fresnel = Raylib.GetShaderLocation(lit, "fresnelColor");
            var litMat = Raylib.LoadMaterialDefault();
            litMat.Shader = lit;
            var unlitMat = Raylib.LoadMaterialDefault();
            unlitMat.Shader = unlit;
            var meshes = _meshes.Select(m => gpu.Get(m.Mesh)).ToArray();
            var disc = gpu.Get(Platform.Rendering.Mesh.Primitive(PrimitiveShape.Disc));
            var dot = Raylib.GenImageGradientRadial(64, 64, 0.3f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
            var dotTex = Raylib.LoadTextureFromImage(dot);
            Raylib.UnloadImage(dot);
            var right = new Vector3(_view.M11, _view.M21, _view.M31);
            var up = new Vector3(_view.M12, _view.M22, _view.M32);

            var sw = new Stopwatch();
            for (int f = 0; f < frames + 10; f++)
            {
                if (f == 10) sw.Start();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(_clear);
                Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
                Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_proj));
                Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
                Rlgl.SetCullFace(0);
                for (int i = 0; i < meshes.Length; i++)
                {
                    var m = _meshes[i];
                    ref var mat = ref (m.Lit ? ref litMat : ref unlitMat);
                    if (m.Lit) Raylib.SetShaderValue(lit, fresnel, m.Fresnel, ShaderUniformDataType.Vec4);
                    mat.Maps[0].Color = m.Colour;
                    Raylib.DrawMesh(meshes[i], mat, m.World);
                }
                Rlgl.DisableDepthMask();
                foreach (var s in _shadows)
                {
                    unlitMat.Maps[0].Color = s.Colour;
                    Raylib.DrawMesh(disc, unlitMat, Matrix4x4.Transpose(Matrix4x4.CreateScale(s.Size, 1, s.Size) * Matrix4x4.CreateTranslation(s.Centre)));
                }
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(dotTex.Id);
                foreach (var p in _particles)
                {
                    float a = p.Rotation * (MathF.PI / 180f), cos = MathF.Cos(a), sin = MathF.Sin(a);
                    var r = (right * cos + up * sin) * p.Half;
                    var u = (up * cos - right * sin) * p.Half;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin((int)DrawMode.Quads);
                    Rlgl.Color4ub(p.Colour.R, p.Colour.G, p.Colour.B, p.Colour.A);
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.Position.X - r.X - u.X, p.Position.Y - r.Y - u.Y, p.Position.Z - r.Z - u.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.Position.X + r.X - u.X, p.Position.Y + r.Y - u.Y, p.Position.Z + r.Z - u.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.Position.X + r.X + u.X, p.Position.Y + r.Y + u.Y, p.Position.Z + r.Z + u.Z);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.Position.X - r.X + u.X, p.Position.Y - r.Y + u.Y, p.Position.Z - r.Z + u.Z);
                    Rlgl.End();
                }
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthMask();
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                if (shot != null && f == 0)
                {
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, shot);
                    Raylib.UnloadImage(img);
                }
                Raylib.EndDrawing();
            }
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            Raylib.UnloadTexture(dotTex);
            Raylib.UnloadShader(lit);
            Raylib.UnloadShader(unlit);
            Raylib.MemFree(litMat.Maps);
            Raylib.MemFree(unlitMat.Maps);
            return ms;
        }

        void SetFrame(Shader sh, bool lit)
        {
            var sky = _env?.SkyColor ?? SkyEnvironment.DefaultSky;
            var ground = _env?.GroundColor ?? SkyEnvironment.DefaultGround;
            var fog = _env?.FogColor ?? SkyEnvironment.DefaultFog;
            sh.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(sh, "viewPos");
            Set(sh, "viewPos", _eye);
            Set(sh, "fogColor", Rgb(fog));
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "fogRange"), new Vector2(_env?.FogStart ?? 40f, _env?.FogEnd ?? 110f), ShaderUniformDataType.Vec2);
            if (!lit) return;
            Set(sh, "lightDir", _lightDir);
            Set(sh, "lightColor", _lightColour);
            Set(sh, "skyColor", Rgb(sky));
            Set(sh, "groundColor", Rgb(ground));
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "ambient"), _env?.AmbientIntensity ?? 0.5f, ShaderUniformDataType.Float);
        }

        static void Set(Shader sh, string name, Vector3 v) => Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, name), v, ShaderUniformDataType.Vec3);
        static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
    }
}
