using Plantas.Platform.Core;
namespace Plantas.Platform.Tasks;

/// <summary>What a timed task waits for between two of its steps: <c>yield return Wait.Seconds(0.5f);</c></summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly TaskHandle? Other;

    Wait(WaitKind kind, float duration = 0, TaskHandle? other = null)
    {
        Kind = kind;
        Duration = duration;
        Other = other;
    }

    /// <summary>Scaled seconds: stands still while the time scale is 0. Always at least until the next frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Scaled, seconds);

    /// <summary>Real seconds, whatever the time scale. Always at least until the next frame.</summary>
    public static Wait UnscaledSeconds(float seconds) => new(WaitKind.Unscaled, seconds);

    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>After this frame has been drawn.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>After the next physics world step.</summary>
    public static Wait NextPhysicsStep => new(WaitKind.PhysicsStep);

    /// <summary>Until another task has ended (checked with the frame's timed tasks).</summary>
    public static Wait For(TaskHandle task) => new(WaitKind.Task, 0, task);
}

internal enum WaitKind : byte
{
    Scaled,
    Unscaled,
    NextFrame,
    EndOfFrame,
    PhysicsStep,
    Task,
}

/// <summary>A running timed task; stop it with <see cref="Stop"/>.</summary>
public sealed class TaskHandle
{
    internal IEnumerator<Wait>? Routine;
    internal Component? Owner;
    internal WaitKind Kind;
    internal double Until;
    internal long Frame;
    internal long Pass;
    internal TaskHandle? Other;
    // Started with Component.RunTask: nobody outside holds it, so it is used again once it has ended.
    internal bool Reusable;

    /// <summary>True until the task has run to its end or was stopped.</summary>
    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner?.Tasks?.Remove(this);
        (Routine as IDisposable)?.Dispose();
        Routine = null;
        Owner = null;
    }
}
