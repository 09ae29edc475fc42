using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Plantas.Crowd;
using Plantas.Platform.Core;
using Plantas.Platform.Data;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Player;
using Plantas.Shell;

namespace Plantas.Bench;

/// <summary>
/// A crowd frame headless: 40 people of the shipped Person template with their bubbles showing,
/// half of them following the rain cloud as it flies a wide circle (raining), the rest standing and
/// emoting when the level's scheduler asks, and 30 ambient decorations (flocks, planes, windmills,
/// balloons, lifts, cable cars, rainbow signs, pinwheels) moving. One operation is one frame at
/// 60 Hz: game logic, physics (the loose arms) and particles. Target: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class CrowdBench
{
    const int Frames = 600;
    const float Dt = 1f / 60f;
    const float Radius = 16;
    static readonly string[] s_Decor = ["BirdFlock", "PlaneCircuit", "Windmill", "Balloons", "Lift", "CableCar", "RainbowSign", "Pinwheel"];

    Engine _engine = null!;
    JoystickWalker _walker = null!;
    Transform _cloud = null!;
    string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 1 });
        App.Setup.Configure(_engine, RunOptions.Parse(["--headless"]));
        _dir = Directory.CreateTempSubdirectory("plantas-crowd-bench-").FullName;
        var file = Path.Combine(_dir, "CrowdBench.json");
        File.WriteAllText(file, SceneText());
        var loader = new SceneLoader(_engine.Assets.ContentRoot, [typeof(Engine).Assembly, typeof(EmotionBubble).Assembly], _engine.Layers, _engine.Assets);
        _engine.Scenes.Register("CrowdBench", () => loader.Prepare(file));
        _engine.Scenes.LoadNow("CrowdBench");
        UIManager.s_IsPaused = false;

        var player = SceneObject.FindWithTag("Player")!;
        _cloud = player.Transform;
        _walker = player.GetComponent<JoystickWalker>()!;
        var leader = player.GetComponent<CrowdLeader>()!;
        var rain = player.FindChild("RainVolume")!.GetComponent<RainVolume>()!;
        _engine.Step(Dt);
        // The first 20 join the crowd; the rest stand about with their first emotion showing.
        for (int i = 0; i < 20; i++) SceneObject.Find("People/Person" + i)!.GetComponent<CrowdFollower>()!.Rained(rain);
        for (int i = 0; i < 900; i++) Frame();
        if (leader.FollowerCount != 20) throw new InvalidOperationException($"{leader.FollowerCount} followers instead of 20");
        var standing = SceneObject.Find("People/Person30")!.FindChild("Emotion/Bubble")!;
        if (!standing.ActiveSelf) throw new InvalidOperationException("a standing person shows no bubble");
    }

    /// <summary>Steers the cloud round a circle about the town's middle: the stick follows the tangent.</summary>
    void Frame()
    {
        var p = _cloud.Position;
        var tangent = Vector2.Normalize(new Vector2(-p.Z, p.X));
        var inward = -Vector2.Normalize(new Vector2(p.X, p.Z)) * ((new Vector2(p.X, p.Z).Length() - Radius) * 0.3f);
        var stick = tangent + inward;
        _walker.Moved(stick.LengthSquared() > 1 ? Vector2.Normalize(stick) : stick);
        _engine.Step(Dt);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CrowdFrame()
    {
        for (int i = 0; i < Frames; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    static string Signs() => string.Join(", ", Enumerable.Range(0, 30).Where(i => s_Decor[i % s_Decor.Length] == "RainbowSign").Select(i => $"\"/Decor/Decor{i}/Board\""));

    static string SceneText()
    {
        var s = new StringBuilder("{ \"objects\": [\n");
        string V(float x, float y, float z) => string.Create(CultureInfo.InvariantCulture, $"[{x}, {y}, {z}]");
        s.Append("{ \"name\": \"Ground\", \"scale\": [80, 1, 80], \"components\": [{ \"type\": \"MeshRenderer\", \"Mesh\": \"plane\", \"SharedMaterial\": \"town-sand\" }] },\n");
        s.Append("{ \"name\": \"People\", \"children\": [\n");
        for (int i = 0; i < 40; i++)
        {
            // Followers start on the cloud's circle; the others stand well inside it, out of its rain.
            float a = i * 0.4f;
            float r = i < 20 ? Radius : 5 + i % 3;
            s.Append($"{{ \"template\": \"@templates/crowd/Person\", \"name\": \"Person{i}\", \"position\": {V(MathF.Cos(a) * r, 0, MathF.Sin(a) * r)} }},\n");
        }
        s.Append("] },\n{ \"name\": \"Decor\", \"children\": [\n");
        for (int i = 0; i < 30; i++)
        {
            float a = i * 0.21f;
            s.Append($"{{ \"template\": \"@templates/deco/{s_Decor[i % s_Decor.Length]}\", \"name\": \"Decor{i}\", \"position\": {V(MathF.Cos(a) * 30, i % 8 < 2 ? 12 : 0, MathF.Sin(a) * 30)} }},\n");
        }
        s.Append("] },\n");
        s.Append($"{{ \"template\": \"@templates/crowd/RainCloud\", \"position\": {V(Radius, 6.5f, 0)}, \"overrides\": {{ \".\": {{ \"CrowdLeader\": {{ \"c_People\": \"/People/*\", \"c_WalkMin\": [-40, -40], \"c_WalkMax\": [40, 40] }} }} }} }},\n");
        s.Append($"{{ \"name\": \"Crowd\", \"components\": [{{ \"type\": \"CrowdLevel\", \"c_Cloud\": \"/Player/Cloud\", \"c_Rainbows\": [{Signs()}] }}, {{ \"type\": \"EmoteScheduler\", \"c_Emotes\": \"/People/*\" }}] }},\n");
        s.Append("] }\n");
        return s.ToString();
    }
}
