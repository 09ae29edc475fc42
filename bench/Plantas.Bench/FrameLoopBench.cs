/*
 * Measures one engine step over a scene of 1,000 groups with 10 children, each child carrying a
 * Ticker. Setup registers and loads that scene, then steps it 120 times, so Frame measures a scene
 * already running. Frame advances the same engine on each call, so its state carries over from one
 * measurement to the next.
 */
using BenchmarkDotNet.Attributes;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;

namespace Plantas.Bench;

/// <summary>One frame of a scene of 10,000 components, each with a per-frame handler and a looping timed task.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    Engine _engine = null!;

    sealed class Ticker : Component
    {
        public int Frames;
        public int Ticks;

        protected internal override void OnStart() => StartTask(Loop());
        protected internal override void OnUpdate() => Frames++;

        IEnumerator<Wait> Loop()
        {
            // Endless, so no task ends during the run; at 1/60 s per step the timed wait alone
            // spans about three frames.
            while (true)
            {
                Ticks++;
                yield return Wait.Seconds(0.05f);
                yield return Wait.NextFrame;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register("Bench", () => _ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var parent = new SceneObject("Group" + i);
                for (int j = 0; j < 10; j++)
                {
                    var o = new SceneObject("Item" + j);
                    o.Transform.SetParent(parent.Transform);
                    o.AddComponent<Ticker>();
                }
            }
        });
        _engine.Scenes.LoadNow("Bench");
        for (int i = 0; i < 120; i++) _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
