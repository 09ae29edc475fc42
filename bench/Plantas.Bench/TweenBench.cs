using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Bench;

/// <summary>
/// One frame of 200 HUD popups animated by the game's <see cref="TweenUI"/>: half slide, half scale,
/// each with its own ease, 0.5 s long and started again by its owner as soon as it ends, so 200
/// tweens are always running and a few new ones start every frame. Steady state should allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int Count = 200;
    static readonly Ease[] s_eases = { Ease.OutBack, Ease.InOutSine, Ease.OutCubic, Ease.OutElastic, Ease.OutBounce };

    Engine _engine = null!;
    readonly List<TweenUI> _tweens = new();

    /// <summary>Starts each popup's tween again once it has ended, as a HUD that keeps popping would.</summary>
    sealed class Restarter : Component
    {
        public List<TweenUI> Tweens = null!;

        protected internal override void OnUpdate()
        {
            for (int i = 0; i < Tweens.Count; i++)
                if (!Tweens[i]._tweenObject.IsRunning) Tweens[i].Animate();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register("Popups", () => _ =>
        {
            var hud = new SceneObject("HUD");
            hud.AddComponent<Canvas>();
            for (int i = 0; i < Count; i++)
            {
                var o = new SceneObject("Popup" + i);
                o.Transform.SetParent(hud.Transform, keepWorldPose: false);
                o.AddComponent<RectTransform>();
                o.AddComponent<TextLabel>().Text = "Great!";
                o.SetActive(false);
                var t = o.AddComponent<TweenUI>();
                t.ui_animation = i % 2 == 0 ? UIAnimation.move : UIAnimation.scale;
                t.easeType = s_eases[i % s_eases.Length];
                // Staggered lengths, so restarts spread over the frames.
                t.duration = 0.5f + i % 7 * 0.05f;
                t.startPositionOffset = true;
                t.from = t.ui_animation == UIAnimation.move ? new Vector3(0, -900, 0) : Vector3.Zero;
                t.to = t.ui_animation == UIAnimation.move ? new Vector3(i, 300, 0) : Vector3.One;
                _tweens.Add(t);
            }
            hud.AddComponent<Restarter>().Tweens = _tweens;
        });
        _engine.Scenes.LoadNow("Popups");
        foreach (var t in _tweens) t.Object.SetActive(true);
        for (int i = 0; i < 240; i++) Frame();
        if (TweenEngine.Of(_engine).RunningCount != Count) throw new InvalidOperationException("not every popup is tweening");
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
