using Plantas.Platform.Core;

namespace Plantas.Shell;

/// <summary>
/// The start of a level for the level data: <see cref="OnLevelStart"/> fires once, before the
/// level's first frame, after the shell's own level start (the score is 0, the start overlay shows,
/// the pools are built). A level binds what it sets up at its start to it (the status runner's
/// fill bar and clothes). A reload of the level fires it again.
/// </summary>
public sealed class LevelStart : Component
{
    public Signal OnLevelStart { get; } = new();

    protected override void OnStart() => OnLevelStart.Invoke();
}
