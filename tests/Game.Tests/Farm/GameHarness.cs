using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Tests.Farm;

/// <summary>An engine for one game test, with the project's layers and materials: a scene built by the test, frames stepped at a fixed delta.</summary>
public sealed class GameHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameHarness(ulong seed = 1)
    {
        Engine = new Engine(new EngineOptions { Seed = seed });
        GameContent.Configure(Engine);
        Engine.Trace.Keep = true;
    }

    public Engine Engine { get; }

    public void Load(Action<Scene> build)
    {
        Engine.Scenes.Register("Test", () => build);
        Engine.Scenes.LoadNow("Test");
    }

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    public int StepUntil(Func<bool> done, int max = 10000)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return i;
            Engine.Step(Dt);
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {max} frames");
    }

    /// <summary>The plain log lines written so far, in order.</summary>
    public List<string> LogLines() =>
        Engine.Trace.Events.Where(e => e.Kind == "log").Select(e => e.Text!).ToList();

    /// <summary>Haptics played so far.</summary>
    public int Haptics => Engine.Trace.Events.Count(e => e.Kind == "haptic");

    public void Dispose()
    {
        Engine.Dispose();
    }
}
