using Plantas.Platform.Loop;
namespace Plantas.Platform.Core;

/// <summary>A loaded scene. Objects belong to the scene of their root.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistentScene = persistent;
    }

    public string Name { get; }

    /// <summary>Position in the build order, or −1 for a scene outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>True for the holder of the objects that survive scene loads.</summary>
    public bool IsPersistentScene { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Appends the root objects of this scene in creation order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        var graph = Engine.Current?.World;
        if (graph == null) return;
        foreach (var o in graph.Objects)
            if (o.Parent == null && o.Scene == this && !o.Destroyed) results.Add(o);
    }

    public override string ToString() => Name;
}

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
