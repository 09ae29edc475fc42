using Plantas.Platform.Core;
using Plantas.Platform.Headless;
using Plantas.Platform.Loop;
using Plantas.Shell;

namespace Plantas.Bench;

/// <summary>The headless game booted as the program boots it, for the benchmarks that play a level.</summary>
static class Boot
{
    const float Dt = 1f / 60f;

    /// <summary>An engine with the boot scene's shell settled; <paramref name="_Prepare"/> runs before the boot scene loads.</summary>
    public static Engine Shell(Action<Engine>? _Prepare = null)
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        App.Setup.Configure(engine, RunOptions.Parse(new[] { "--headless" }));
        _Prepare?.Invoke(engine);
        engine.Scenes.LoadNow("Scene0");
        for (int i = 0; i < 30; i++) engine.Step(Dt);
        return engine;
    }

    /// <summary>The shell settled, then <paramref name="_Scene"/> loaded, stepped once and unpaused, as a tap would.</summary>
    public static Engine Level(string _Scene)
    {
        var engine = Shell();
        engine.Scenes.LoadNow(_Scene);
        engine.Step(Dt);
        UIManager.s_IsPaused = false;
        return engine;
    }
}
