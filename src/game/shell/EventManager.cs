using Plantas.Platform.Core;

namespace Plantas.Shell;

/// <summary>
/// A static hub for an unpause event. The game wires neither side yet; level code may subscribe to
/// <see cref="OnUnpause"/> and call <see cref="InitUnpause"/>.
/// </summary>
public sealed class EventManager : Component
{
    public delegate void PauseAction();

    public static event PauseAction? OnUnpause;

    /// <summary>Raises <see cref="OnUnpause"/> once, for all subscribers in subscription order; nothing without subscribers.</summary>
    public void InitUnpause() => OnUnpause?.Invoke();
}
