using BenchmarkDotNet.Attributes;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Bench;

/// <summary>
/// What a big object pool costs at a level load: N tagged copies of a 25-object template made
/// switched off, then the scene holding them unloaded. Must grow linearly with N (the tag index once
/// made both steps quadratic: 8,000 copies took 16 s).
/// </summary>
[MemoryDiagnoser]
public class CopyBench
{
    [Params(2_000, 8_000)]
    public int Copies;

    [Benchmark]
    public int CopyAndUnload()
    {
        using var e = new Engine(new EngineOptions());
        e.Scenes.Register("Level", () => _ => { });
        e.Scenes.Register("Next", () => _ => { });
        e.Scenes.LoadNow("Level");
        var template = SceneObject.CreateTemplate("Planta");
        template.Tag = "Planta";
        for (int i = 0; i < 24; i++) SceneObject.CreateTemplate("Part" + i).Transform.SetParent(template.Transform);
        for (int i = 0; i < Copies; i++) SceneObject.Instantiate(template).SetActive(false);
        int made = e.World.Objects.Count;
        e.Scenes.LoadNow("Next");
        return made;
    }
}
