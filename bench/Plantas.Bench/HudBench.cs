/*
 * Measures a HUD frame in two parts: the engine step, which advances tweens and input, and the
 * overlay pass, which sends its drawing to a NullPainter. Setup builds the scene, adds a HeldDrag
 * as input source, starts two tweens on each HUD child and runs Frame 120 times. The benchmark
 * then repeats that same Frame on the same engine, so the warm-up takes exactly the measured path.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;

namespace Plantas.Bench;

/// <summary>
/// One frame of a busy HUD: 200 elements with images and labels, each under a running tween, a held
/// joystick drag and the overlay drawn into a painter that draws nothing. Steady state should show
/// no allocation.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    Engine _engine = null!;
    readonly NullPainter _painter = new();

    sealed class NullPainter : IUiPainter
    {
        public int Calls;
        /// <summary>
        /// Each drawing method only raises the counter, so the measured cost is that of producing
        /// the calls, not of carrying them out.
        /// </summary>
        public void FillRect(Vector2 topLeft, Vector2 size, Color color, float cornerRadius = 0, float rotationDegrees = 0) => Calls++;
        public void FillSector(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Color color) => Calls++;
        public void FillCircle(Vector2 centre, float radius, Color color) => Calls++;
        public void DrawTexture(string name, Vector2 topLeft, Vector2 size, Color tint, float rotationDegrees = 0) => Calls++;
        public void DrawText(string text, Vector2 topLeft, Vector2 boxSize, float fontSize, Color color, TextAlign align, float outline, Color outlineColor) => Calls++;
        public Vector2 MeasureText(string text, float fontSize) => Vector2.Zero;
    }

    sealed class HeldDrag : IInputSource
    {
        int _frame;

        public void Poll(InputState state)
        {
            _frame++;
            // The button is reported down on every poll, so the press never ends and the drag
            // stays active.
            state.SetButton(0, true);
            // The x position runs from 300 to 399 and then jumps back: frame 99 gives 399, frame
            // 100 gives 300. The pointer thus moves on every poll and the joystick has new input
            // to handle.
            state.PointerPosition = new Vector2(300 + _frame % 100, 1500);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register("Hud", () => _ =>
        {
            var hud = new SceneObject("HUD");
            hud.AddComponent<Canvas>();
            for (int i = 0; i < 200; i++)
            {
                var o = new SceneObject("Item" + i);
                o.Transform.SetParent(hud.Transform, keepWorldPose: false);
                var rt = o.AddComponent<RectTransform>();
                rt.AnchoredPosition = new Vector2(i, -i);
                var img = o.AddComponent<Image>();
                img.Fill = FillMethod.Horizontal;
                img.FillAmount = 0.5f;
                o.AddComponent<TextLabel>().Text = "x" + i;
            }
            new SceneObject("Controls").AddComponent<VirtualJoystick>();
        });
        _engine.Scenes.LoadNow("Hud");
        _engine.AddInputSource(new HeldDrag());
        // The lookup has to follow LoadNow, since the HUD object is created by the scene's build
        // callback.
        var hudObj = SceneObject.Find("HUD")!;
        for (int i = 0; i < hudObj.ChildCount; i++)
        {
            var child = hudObj.GetChild(i);
            // A duration of 1e6 seconds is 60 million steps of 1/60 s, so the tweens are still
            // running however many frames are measured.
            Tween.AnchoredPosition(child.GetComponent<RectTransform>()!, new Vector2(500, 500), 1e6f).SetEase(Ease.InOutSine);
            Tween.LocalScale(child.Transform, new Vector3(2), 1e6f).SetEase(Ease.OutBack);
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _engine.Step(1f / 60f);
        _engine.DrawOverlays(_painter);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
