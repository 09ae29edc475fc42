/*
 * Times the engine's renderer against a plain raylib loop and prints both with their ratio. Run
 * opens one window, loads the scene made by Build, steps it through a warm-up and then times 600
 * frames. Bare then draws the same 500 meshes in the same window, taking its positions from the
 * shared Position method. The two sides are comparable only while scale, rotation, colours, camera
 * and the choice of mesh agree in Build and Bare.
 */
using System.Diagnostics;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.RaylibBackend;
using Plantas.Platform.Rendering;
using Raylib_cs;
using Camera = Plantas.Platform.Rendering.Camera;
using Color = Plantas.Platform.Core.Color;
using Light = Plantas.Platform.Rendering.Light;
using Material = Plantas.Platform.Rendering.Material;
using Mesh = Plantas.Platform.Rendering.Mesh;

namespace Plantas.Bench;

/// <summary>
/// Frame time of the game's renderer drawing 500 lit meshes and 2,000 particles, beside a bare raylib
/// loop drawing the same meshes with the same shader. Needs a display (run under Xvfb):
/// <c>DISPLAY=:99 dotnet run -c Release --project bench/Plantas.Bench -- render</c>. Reports only.
/// </summary>
public static class RenderBench
{
    const int Meshes = 500, Frames = 600, Warmup = 60;

    public static void Run()
    {
        // In raylib a target of 0 means no frame cap; a cap would put waiting time into the
        // results. The window is disposed when Run returns, so it outlives both the engine and
        // Bare's raylib calls.
        using var window = new RaylibWindow(540, 960, targetFps: 0);
        var engine = new Engine(new EngineOptions());
        window.Attach(engine);
        engine.Scenes.Register("Bench", () => _ => Build());
        engine.Scenes.LoadNow("Bench");
        var renderer = window.Renderer!;
        for (int i = 0; i < Warmup; i++) engine.Step(1f / 60f);
        // The counter and the clock are read after the warm-up, so first-use costs stay out of
        // both figures.
        long gc = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) engine.Step(1f / 60f);
        // Called before the clock is read, so its time and allocations count towards the engine's
        // side.
        renderer.Present();
        double ours = sw.Elapsed.TotalMilliseconds / Frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - gc;
        int particles = 0;
        foreach (var fx in RenderLists.Of(engine).Particles) particles += fx.ParticleCount;

        double bare = Bare();
        engine.Dispose();
        // The allocation figure is an integer division: fewer than 600 bytes over the whole run
        // prints as 0 B/frame.
        Console.WriteLine($"renderer: {ours:F3} ms/frame ({renderer.DrawnMeshes} meshes, {particles} particles, {allocated / Frames} B/frame allocated)");
        Console.WriteLine($"bare raylib loop, same meshes: {bare:F3} ms/frame");
        Console.WriteLine($"ratio: {ours / bare:F2} (goal at most 1.3)");
    }

    static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 14, -16);
        cam.Transform.LookAt(new Vector3(0, 0, 6));
        cam.AddComponent<Camera>();
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Euler.LookRotation(new Vector3(0.45f, -0.77f, 0.45f), Vector3.UnitY);
        var mats = new[] { new Material("a") { Color = Color.Hex("#9BE15D") }, new Material("b") { Color = Color.Hex("#FFC93C") }, new Material("c") { Color = Color.Hex("#B57BFF") } };
        for (int i = 0; i < Meshes; i++)
        {
            var o = new SceneObject("M");
            o.Transform.Position = Position(i);
            o.Transform.LocalScale = new Vector3(0.6f);
            o.Transform.Rotation = Euler.ToQuaternion(0, i * 7, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Primitive(i % 2 == 0 ? PrimitiveShape.Sphere : PrimitiveShape.Cube);
            // Three materials are shared by all meshes. With two shapes alternating as well, the
            // mix of mesh and material repeats every six objects.
            r.SharedMaterial = mats[i % 3];
        }
        for (int i = 0; i < 4; i++) SteadyParticles.At(new Vector3(-6 + i * 4, 1, 8), 500, 1.2f);
    }

    /// <summary>
    /// Rows of 25 centred on x = 0, 20 rows deep: mesh 0 is at (-10.8, 0.3, 0) and mesh 499 at
    /// (10.8, 0.3, 17.1). The height is half the 0.6 scale, so the cubes stand on y = 0.
    /// </summary>
    static Vector3 Position(int i) => new((i % 25 - 12) * 0.9f, 0.3f, (i / 25) * 0.9f);

    /// <summary>The same meshes with raylib's own camera and DrawMesh: the floor of what drawing costs.</summary>
    static unsafe double Bare()
    {
        var sphere = Raylib.GenMeshSphere(0.5f, 14, 24);
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var shader = Raylib.LoadShaderFromMemory(BareShader.Vertex, LitShader.LitFragment);
        var mat = Raylib.LoadMaterialDefault();
        mat.Shader = shader;
        var camera = new Camera3D(new Vector3(0, 14, -16), new Vector3(0, 0, 6), Vector3.UnitY, 60, CameraProjection.Perspective);
        var matrices = new Matrix4x4[Meshes];
        for (int i = 0; i < Meshes; i++)
            matrices[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(i * 7 * MathF.PI / 180) * Matrix4x4.CreateTranslation(Position(i)));
        // The same three colours as the hex values in Build, in the same order; #9BE15D is 155,
        // 225, 93.
        var colours = new[] { new Raylib_cs.Color(155, 225, 93, 255), new Raylib_cs.Color(255, 201, 60, 255), new Raylib_cs.Color(181, 123, 255, 255) };
        Stopwatch sw = new();
        for (int f = 0; f < Frames + Warmup; f++)
        {
            // Frames 0 to 59 go untimed; the clock then runs over the remaining 600, which is why
            // the total is divided by Frames alone.
            if (f == Warmup) sw.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(142, 211, 255, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < Meshes; i++)
            {
                // Maps is a pointer, which is why the method is unsafe. The write reaches the map
                // that DrawMesh reads, although the material struct itself is passed by value.
                mat.Maps[0].Color = colours[i % 3];
                Raylib.DrawMesh(i % 2 == 0 ? sphere : cube, mat, matrices[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        double ms = sw.Elapsed.TotalMilliseconds / Frames;
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cube);
        Raylib.UnloadShader(shader);
        return ms;
    }
}
