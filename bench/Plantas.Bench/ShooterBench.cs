/*
 * Times two separate workloads, each on its own engine. Settle needs Pour to run before each
 * measured pass, since stepping leaves the bodies settled and a second pass would time a resting
 * pile. LevelFrame needs Boot once, and its passes carry on in the same running level. Boot plays
 * by script: Tap changes the shared Taps source, and stepping the engine delivers that input to
 * the game.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plantas.Platform.Core;
using Plantas.Platform.Data;
using Plantas.Platform.Headless;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Rendering;
using Plantas.Shell;
using Plantas.Shooter;

namespace Plantas.Bench;

/// <summary>
/// The straw shooter's physics and frame. <see cref="Settle"/>: 400 tea drops and 80 pearls (the
/// shipped bodies' sizes, masses and layers) poured into a box 6 units wide and left to settle; one
/// operation is one 2D physics step, measured over the first 150 steps (3 s), from the pour until the
/// pile has come to rest. Goal: under 4 ms a step. <see cref="LevelFrame"/>: "Scene5" booted through
/// the shell, two baskets shot and settled, the level going on; one operation is one frame at 60 Hz.
/// Goal: 0 bytes allocated a frame.
/// </summary>
[MemoryDiagnoser]
public class ShooterBench
{
    const int Steps = 150;
    const int Frames = 600;
    const float Dt = 1f / 60f;

    Engine? _pour;
    Engine _level = null!;

    [IterationSetup(Target = nameof(Settle))]
    public void Pour()
    {
        _pour?.Dispose();
        _pour = new Engine(new EngineOptions { Seed = 1 });
        var content = App.Setup.FindContent(null);
        // The layers must be applied before the NameToLayer lookups below, which depend on the
        // project's names.
        ProjectSettings.Load(content).ApplyLayers(_pour.Layers);
        int cup = _pour.Layers.NameToLayer("Cup");
        void Wall(float x, float y, float w, float h)
        {
            var o = new SceneObject("Wall") { Layer = cup };
            o.Transform.Position = new Vector3(x, y, 0);
            o.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
        }
        Wall(0, -0.25f, 7, 0.5f);
        Wall(-3.25f, 6, 0.5f, 12);
        Wall(3.25f, 6, 0.5f, 12);
        // The trigger spans y 2 to 4 across the box, so some drops start inside it and overlap
        // handling is part of the measured step.
        var pourZone = new SceneObject("Zone") { Layer = _pour.Layers.NameToLayer("PearlZone") };
        pourZone.Transform.Position = new Vector3(0, 3, 0);
        var box = pourZone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(6, 2);
        box.IsTrigger = true;
        pourZone.AddComponent<Overflow>();
        var tea = new Material("tea");
        // Integer division gives the row and the remainder the column: drop 30 is column 6, row 1,
        // at (-1.29, 1.235). The 0.235 spacing exceeds the 0.22 diameter, so no drops overlap at
        // the start.
        for (int i = 0; i < 400; i++)
            Body(Tags.MetaballLiquid, "Liquid", new Vector3(-2.7f + i % 24 * 0.235f, 1 + i / 24 * 0.235f, 0), 0.11f, 0.25f, 0f).AddComponent<MetaballRenderer>().Material = tea;
        // Nine to a row, 0.6 apart for a 0.56 diameter; the lowest row's underside, at 5.72,
        // clears the top drops at 4.87.
        for (int i = 0; i < 80; i++)
            Body(Tags.Boba, "Pearl", new Vector3(-2.6f + i % 9 * 0.6f, 6 + i / 9 * 0.6f, 0), 0.28f, 0.5f, 0.25f).AddComponent<Boba>();
        // The first step after the pour is taken here, outside the measurement.
        _pour.Step(GameTime.FixedStep);
    }

    SceneObject Body(string tag, string layer, Vector3 at, float radius, float mass, float friction)
    {
        var o = new SceneObject(tag) { Tag = tag, Layer = _pour!.Layers.NameToLayer(layer) };
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody2D>();
        rb.Mass = mass;
        rb.FreezeRotation = true;
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.Friction = friction;
        return o;
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Settle()
    {
        for (int i = 0; i < Steps; i++) _pour!.Step(GameTime.FixedStep);
    }

    /// <summary>
    /// Holds its last values until they are changed, so a press lasts as many steps as Down stays
    /// true.
    /// </summary>
    sealed class Taps : IInputSource
    {
        public Vector2 At;
        public bool Down;
        public void Poll(InputState state)
        {
            state.PointerPosition = At;
            state.SetButton(0, Down);
        }
    }

    [GlobalSetup(Target = nameof(LevelFrame))]
    public void Boot()
    {
        var taps = new Taps { At = new Vector2(540, 1500) };
        _level = new Engine(new EngineOptions { Seed = 1 });
        _level.AddInputSource(taps);
        App.Setup.Configure(_level, RunOptions.Parse(new[] { "--headless" }));
        _level.Scenes.LoadNow("Scene0");
        for (int i = 0; i < 30; i++) _level.Step(Dt);
        _level.Scenes.LoadNow("Scene5");
        // One frame pressed, then 40 released, so the press has ended before the next tap.
        void Tap(Vector2 at)
        {
            taps.At = at;
            taps.Down = true;
            _level.Step(Dt);
            taps.Down = false;
            for (int i = 0; i < 40; i++) _level.Step(Dt);
        }
        Tap(new Vector2(540, 1500));
        var camera = Camera.Main!;
        foreach (var name in new[] { "Basket1", "Basket4" })
        {
            var p = camera.WorldToScreenPoint(_level.World.Find(name)!.Transform.Position + new Vector3(0, 0.4f, 0));
            Tap(new Vector2(p.X, p.Y));
        }
        var controller = _level.World.Find("StrawRig")!.GetComponent<Controller>()!;
        // Stops the run if the taps missed, because the benchmark would then measure a level
        // without its pearls in play.
        if (controller.ShotsLeft != 4) throw new InvalidOperationException("the two shots did not fire");
        for (int i = 0; i < 600; i++) _level.Step(Dt);
        if (UIManager.s_IsLevelOver) throw new InvalidOperationException("the level ended");
    }

    // Measured: see bench/README.md.

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LevelFrame()
    {
        for (int i = 0; i < Frames; i++) _level.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Each setup targets one benchmark, so the other engine may still be null here.
        _pour?.Dispose();
        _level?.Dispose();
    }
}
