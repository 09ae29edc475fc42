using Plantas.Platform.Core;

namespace Plantas.Tools;

/// <summary>A pair of scene objects a developer names for a copy between them; nothing acts on it.</summary>
[Serializable]
public sealed class GameData
{
    public SceneObject? CopyFrom;
    public SceneObject? CopyTo;
}
