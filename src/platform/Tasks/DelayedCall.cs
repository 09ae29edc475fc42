using Plantas.Platform.Core;

namespace Plantas.Platform.Tasks;

/// <summary>
/// A timed task made once and started again and again: it waits its seconds (game time, or real
/// time when made unscaled), then makes its call. Started with <see cref="Component.RunTask"/> it allocates nothing, so short timed
/// effects that come with every pickup, hit or popup cost no garbage. <see cref="Restart"/> begins
/// the wait again (a streak timer); <see cref="Start"/> leaves a running wait alone.
/// </summary>
public sealed class DelayedCall : IEnumerator<Wait>
{
    readonly Component _owner;
    readonly Action _call;
    readonly bool _unscaled;
    float _seconds;
    bool _waited;
    // Tasks of this routine not ended yet: two for a moment when the call starts it again.
    int _live;
    bool _calling;

    /// <param name="owner">The component whose task it is: the call is not made once it is switched off or removed.</param>
    /// <param name="unscaled">Waits real seconds, whatever the time scale (a pause that sets it to 0).</param>
    public DelayedCall(Component owner, Action call, bool unscaled = false)
    {
        _owner = owner;
        _call = call;
        _unscaled = unscaled;
    }

    /// <summary>True from the start until the call is made or the task is stopped.</summary>
    public bool Running => _live > 0 && !_calling;

    /// <summary>Makes the call <paramref name="seconds"/> from now, unless a wait is already running.</summary>
    public void Start(float seconds)
    {
        if (Running) return;
        _seconds = seconds;
        _waited = false;
        _owner.RunTask(this);
    }

    /// <summary>Makes the call <paramref name="seconds"/> from now, dropping a wait already running.</summary>
    public void Restart(float seconds)
    {
        Stop();
        Start(seconds);
    }

    /// <summary>Drops a running wait: no call is made.</summary>
    public void Stop()
    {
        if (Running) _owner.StopTask(this);
    }

    public Wait Current => _unscaled ? Wait.UnscaledSeconds(_seconds) : Wait.Seconds(_seconds);
    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (!_waited)
        {
            _waited = true;
            _live++;
            return true;
        }
        _calling = true;
        try { _call(); }
        finally { _calling = false; }
        return false;
    }

    public void Reset() => _waited = false;

    /// <summary>Its task ended: the call was made, or the task was stopped (its component switched off, or <see cref="Stop"/>).</summary>
    public void Dispose()
    {
        if (_live > 0) _live--;
    }
}
