using System.Numerics;
using System.Text.Json;
using Jitter2;
using Jitter2.Collision.Shapes;
using Plantas.Bench;
using Plantas.Platform.RaylibBackend;
using Raylib_cs;

namespace Plantas.Bare;

/// <summary>
/// What start-up is measured against, timed as a whole process beside the game:
/// <c>Plantas.Bare window</c> opens the game's window (same size and flags), compiles the game's
/// lit program, draws one lit sphere and closes; <c>Plantas.Bare headless CONTENT</c> reads the
/// boot scene, its templates and the materials as JSON and steps a physics world of one body once.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return Window();
        if (args.Length > 1 && args[0] == "headless") return Headless(args[1]);
        Console.Error.WriteLine("usage: Plantas.Bare window | headless CONTENT");
        return 2;
    }

    static int Window()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Bare");
        if (!Raylib.IsWindowReady()) return 1;
        var shader = Raylib.LoadShaderFromMemory(BareShader.Vertex, LitShader.LitFragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var sphere = Raylib.GenMeshSphere(0.5f, 14, 24);
        var camera = new Camera3D(new Vector3(0, 1, -3), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(142, 211, 255, 255));
        Raylib.BeginMode3D(camera);
        Raylib.DrawMesh(sphere, material, Matrix4x4.Identity);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        return 0;
    }

    static int Headless(string content)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        int elements = 0;
        var files = new List<string> { Path.Combine(content, "project.json"), Path.Combine(content, "scenes", "Scene0.json") };
        files.AddRange(Directory.GetFiles(Path.Combine(content, "templates"), "*.json", SearchOption.AllDirectories));
        files.AddRange(Directory.GetFiles(Path.Combine(content, "materials"), "*.json"));
        foreach (var f in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(f), options);
            elements += Count(doc.RootElement);
        }
        var world = new World();
        var body = world.CreateRigidBody();
        body.AddShape(new SphereShape(0.5f));
        world.Step(1f / 60f, false);
        Console.WriteLine($"{files.Count} files, {elements} values, {world.RigidBodies.Count} bodies");
        world.Dispose();
        return 0;
    }

    static int Count(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => 1 + e.EnumerateObject().Sum(p => Count(p.Value)),
        JsonValueKind.Array => 1 + e.EnumerateArray().Sum(Count),
        _ => 1,
    };
}
