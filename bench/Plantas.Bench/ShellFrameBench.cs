/*
 * Builds a small shell scene in code instead of booting the game, then times single frames of it.
 * Loading "Scene0" runs the registered builder, which creates the shell objects and hands the
 * UIManager to the benchmark through a field. Setup then lets the engine settle, starts the
 * level's UI and timer, and warms up with the measured method itself.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Bench;

/// <summary>
/// One frame of a level with the game shell running (HUD, services, countdown, tutorial hand), the
/// pointer held (steering asks the HUD to unpause every frame) and one pooled effect spawned.
/// </summary>
[MemoryDiagnoser]
public class ShellFrameBench
{
    Engine _engine = null!;
    /// <summary>
    /// Set inside the "Scene0" builder, so it is null until LoadNow has run that scene.
    /// </summary>
    UIManager _ui = null!;
    /// <summary>
    /// Spawn point, moved 0.01 along X each frame and not reset between iterations; after the
    /// warm-up it is near 1.2.
    /// </summary>
    Vector3 _at;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        var effect = SceneObject.CreateTemplate("Impact");
        effect.AddComponent<ParticleEffect>();
        _engine.Scenes.Register("Scene0", () => _ =>
        {
            var shell = new SceneObject("Canvas") { Tag = "Canvas" };
            shell.AddComponent<Canvas>();
            shell.AddComponent<LevelManager>();
            shell.AddComponent<DontDestroy>();
            shell.AddComponent<Save>();
            _ui = shell.AddComponent<UIManager>();
            shell.AddComponent<ObjectPool>().pools.Add(new Pool { tag = "Impact", template = effect, size = 20 });
            shell.AddComponent<Utility>();
            shell.AddComponent<EventManager>();
            shell.AddComponent<Shell.Timer>();
            var start = new SceneObject("StartTutorial");
            start.Transform.SetParent(shell.Transform);
            start.AddComponent<RectTransform>();
            var hand = new SceneObject("Hand");
            hand.Transform.SetParent(start.Transform);
            var tutorial = start.AddComponent<Tutorial>();
            tutorial.c_TutorialType = Tutorial.TutorialType.slide;
            tutorial.c_Hand = hand.AddComponent<RectTransform>();
            _ui.c_StartTutorial = start;
        });
        _engine.Scenes.Register("Scene1", () => _ => new SceneObject("Ground"));
        _engine.Scenes.LoadNow("Scene0");
        for (int i = 0; i < 10; i++) _engine.Step(1f / 60f);
        _ui.InitStartTutorial(false);
        _ui.GetComponent<Shell.Timer>()!.OnLoadLevel();
        // 120 warm-up spawns are six times the pool's size of 20, so measuring starts well past
        // the first use of the pool.
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _ui.InitStartTutorial(false);
        _at.X += 0.01f;
        // Spawned before the step, so the new effect is already in the world when this frame runs.
        ObjectPool.Instance!.SpawnFromPool("Impact", _at);
        _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
