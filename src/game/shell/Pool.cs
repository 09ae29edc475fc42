using Plantas.Platform.Core;

namespace Plantas.Shell;

/// <summary>One pool of the <see cref="ObjectPool"/>: <see cref="size"/> copies of <see cref="template"/> spawned under <see cref="tag"/>.</summary>
[Serializable]
public sealed class Pool
{
    public string tag = "";
    public SceneObject? template;
    /// <summary>Most copies one record makes: they all exist at once, from every level load on.</summary>
    public const int MaxSize = 1000;

    /// <summary>Copies made at each level load, 0 to <see cref="MaxSize"/>.</summary>
    [Bounded(0, MaxSize)] public int size;
}
