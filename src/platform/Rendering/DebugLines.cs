using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Rendering;

/// <summary>Lines game code draws for a developer to see (a ground check's reach, a ray's path).</summary>
public static class DebugDraw
{
    /// <summary>A line in world space, drawn over the scene with the frame (see <see cref="DebugLines"/>).</summary>
    public static void Line(Vector3 from, Vector3 to, Color color) =>
        DebugLines.Of(Engine.Running).Add(new DebugLine(from, to, color));

    public static void Ray(Vector3 from, Vector3 direction, Color color) => Line(from, from + direction, color);
}

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// The debug lines of one engine. A line drawn during a frame shows in that frame only; a line drawn
/// in a physics step shows until the next physics step ends, so checks that run every step do not
/// flicker in frames without a step, and stay on screen while the game is paused. The
/// window draws them over the scene, hidden by nothing; headless they are only kept (tests read
/// <see cref="Shown"/>). Nothing is allocated once the lists have grown.
/// </summary>
public sealed class DebugLines : IEngineModule
{
    readonly Engine _engine;
    readonly List<DebugLine> _frame = new();
    List<DebugLine> _stepShown = new();
    List<DebugLine> _stepNext = new();
    readonly List<DebugLine> _shown = new();

    DebugLines(Engine engine) => _engine = engine;

    public static DebugLines Of(Engine engine) => engine.GetOrAddModule(e => new DebugLines(e));

    public void Add(in DebugLine line)
    {
        if (_engine.Time.InFixedStep) _stepNext.Add(line);
        else _frame.Add(line);
    }

    /// <summary>The lines to draw now: those of the last physics step that drew any, then this frame's.</summary>
    public IReadOnlyList<DebugLine> Shown
    {
        get
        {
            _shown.Clear();
            _shown.AddRange(_stepShown);
            _shown.AddRange(_frame);
            return _shown;
        }
    }

    void IEngineModule.FrameStart() => _frame.Clear();

    void IEngineModule.PhysicsStep(float dt)
    {
        if (_stepNext.Count == 0 && _stepShown.Count == 0) return;
        (_stepShown, _stepNext) = (_stepNext, _stepShown);
        _stepNext.Clear();
    }
}
