using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Shell;

/// <summary>
/// A static hub for an unpause event. The game wires neither side yet; level code may subscribe to
/// <see cref="OnUnpause"/> and call <see cref="InitUnpause"/>.
/// </summary>
public sealed class EventManager : Component
{
    public delegate void PauseAction();

    static readonly EngineStatic<PauseAction?> s_OnUnpause = new("EventManager.OnUnpause");

    /// <summary>
    /// Subscribers of the running engine. Every static event of the game is written this way: the
    /// delegate lives in an <see cref="EngineStatic{T}"/> named "Type.Event", the event's add and
    /// remove accessors combine into it, and the raiser invokes that engine's delegate. A component
    /// still reads <c>EventManager.OnUnpause += …</c> as a static, but a second engine in the process
    /// neither hears nor keeps this one's subscribers, and they go away with the engine. Outside a
    /// running engine a subscription is dropped.
    /// </summary>
    public static event PauseAction? OnUnpause
    {
        add => s_OnUnpause.Value += value;
        remove => s_OnUnpause.Value -= value;
    }

    /// <summary>Raises <see cref="OnUnpause"/> once, for all subscribers in subscription order; nothing without subscribers.</summary>
    [Uncalled]
    public void InitUnpause() => s_OnUnpause.Value?.Invoke();
}
