using Plantas.Platform.Core;

namespace Plantas.Shell;

/// <summary>One pool of the <see cref="ObjectPool"/>: <see cref="size"/> copies of <see cref="template"/> spawned under <see cref="tag"/>.</summary>
[Serializable]
public sealed class Pool
{
    public string tag = "";
    public SceneObject? template;
    public int size;
}
