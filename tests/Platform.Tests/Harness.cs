using Plantas.Platform.Core;
using Plantas.Platform.Loop;
namespace Plantas.Platform.Tests;

/// <summary>An engine for one test: scenes registered from code, frames stepped at a fixed delta.</summary>
public sealed class Harness : IDisposable
{
    public const float Dt = 1f / 60f;

    public Harness(string? dataDir = null, ulong seed = 1)
    {
        Engine = new Engine(new EngineOptions { DataDir = dataDir, Seed = seed });
        TestLayers.Name(Engine.Layers);
        Engine.Trace.Keep = true;
    }

    public Engine Engine { get; }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it now.</summary>
    public void Load(string name, Action<Scene> build)
    {
        Engine.Scenes.Register(name, () => build);
        Engine.Scenes.LoadNow(name);
    }

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds, failing after <paramref name="max"/> frames.</summary>
    public int StepUntil(Func<bool> done, int max = 10000, float dt = Dt)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return i;
            Engine.Step(dt);
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {max} frames");
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>The layers the tests name: 8 "Floor", 9 "Planta", 10 "Enemy", besides the built-in ones.</summary>
public static class TestLayers
{
    public static Layers Name(Layers layers)
    {
        var names = Enumerable.Range(0, 32).Select(layers.LayerToName).ToArray();
        names[8] = "Floor";
        names[9] = "Planta";
        names[10] = "Enemy";
        layers.Configure(names);
        return layers;
    }
}

/// <summary>A component that writes each lifecycle call into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";

    void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate() => Note("update");
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnDestroy() => Note("destroy");
}
