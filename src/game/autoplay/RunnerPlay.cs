using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Runner;

namespace Plantas.Autoplay;

/// <summary>
/// Plays the status runner with the stick: the runner runs by itself, and the bot steers toward the
/// better habit of the next pair of gates ahead (the bigger amount: a good habit over a bad one, the
/// smaller loss when both are bad), then back to the middle of the track for the finish.
/// </summary>
public sealed class RunnerPlay(Engine _Engine) : LevelPlay
{
    readonly Engine m_Engine = _Engine;
    List<HabitGate>? m_Gates;
    RunnerMove? m_Runner;

    public override void Play(Controls _Controls, double _Time)
    {
        _Controls.Release();
        m_Runner ??= SceneObject.FindWithTag(Tags.Player)?.GetComponent<RunnerMove>();
        if (m_Runner == null) return;
        m_Gates ??= m_Engine.World.Objects.Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<HabitGate>())
            .OfType<HabitGate>().ToList();
        var at = m_Runner.Transform.Position;
        float target = m_Runner.c_TrackCentre;
        HabitGate? next = null;
        foreach (var gate in m_Gates)
        {
            var z = gate.Transform.Position.Z;
            // A gate the runner's middle has passed is behind it.
            if (z < at.Z - 0.2f) continue;
            if (next == null || z < next.Transform.Position.Z - 0.5f) next = gate;
            else if (MathF.Abs(z - next.Transform.Position.Z) <= 0.5f && gate.Amount > next.Amount) next = gate;
        }
        if (next != null) target = next.Transform.Position.X;
        float error = target - at.X;
        _Controls.Joystick = new Vector2(Math.Clamp(error * 2f, -1f, 1f), 0);
    }
}
