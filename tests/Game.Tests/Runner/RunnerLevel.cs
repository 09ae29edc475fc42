using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Runner;
using Plantas.Shell;
using Plantas.Tests.Shell;

namespace Plantas.Tests.Runner;

/// <summary>The shipped status runner, "Scene7", booted behind the shipped shell as the stored level.</summary>
public sealed class RunnerLevel : IDisposable
{
    public readonly ContentGame G = new(s => s.Set("levelKey", 7));

    public RunnerLevel() => Assert.Equal("Scene7", G.Engine.Scenes.ActiveScene.Name);

    public SceneObject Runner => SceneObject.FindWithTag("Player")!;
    public RunnerMove Move => Runner.GetComponent<RunnerMove>()!;
    public FillBar Bar => Runner.GetComponent<FillBar>()!;
    public StatusManager Status => Runner.GetComponent<StatusManager>()!;
    public Vector3 Position => Runner.Transform.Position;

    /// <summary>The level's objects with <typeparamref name="T"/>, in creation order.</summary>
    public List<T> All<T>() where T : Component =>
        G.Engine.World.Objects.Select(o => o.GetComponent<T>()).Where(c => c != null && c.IsAlive).Select(c => c!).ToList();

    /// <summary>Places the runner (the level's drag and keys then carry it on from there).</summary>
    public void PlaceRunner(Vector3 at) => Runner.Transform.Position = at;

    public void Dispose() => G.Dispose();
}
