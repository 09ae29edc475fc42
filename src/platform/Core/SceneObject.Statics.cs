using Plantas.Platform.Loop;
namespace Plantas.Platform.Core;

public sealed partial class SceneObject
{
    static SceneGraph Graph => Engine.Running.World;

    /// <summary>First active object with the tag, in creation order; null when none.</summary>
    public static SceneObject? FindWithTag(string tag) => Graph.FindWithTag(tag);

    /// <summary>Appends every active object with the tag, in creation order.</summary>
    public static void FindAllWithTag(string tag, List<SceneObject> results) => Graph.FindAllWithTag(tag, results);

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Graph.FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>
    /// An active object by name, or by a path of names from a root ("Canvas/Hud/Score").
    /// A leading '/' anchors the path at a root.
    /// </summary>
    public static SceneObject? Find(string nameOrPath) => Graph.Find(nameOrPath);

    /// <summary>
    /// Copies <paramref name="template"/> and its children with their components and field values.
    /// References inside the copied hierarchy point into the copy. The copy's creation and enabled
    /// handlers run before this returns, once the whole hierarchy is built.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
        => Graph.Instantiate(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Graph.Instantiate(template, parent, position, rotation);

    /// <summary>Marks the object and its children for removal at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.Destroyed) return;
        if (obj.Engine == null) { obj.Destroyed = true; return; }
        obj.Engine.World.MarkDestroy(obj);
    }

    /// <summary>Removes a component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        if (component.Object.Engine == null) { component.Destroyed = true; component.Object.ComponentList.Remove(component); return; }
        component.Object.Engine.World.MarkDestroy(component);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Engine == null) return;
        obj.Engine.World.MakePersistent(obj.Transform.Root.Object);
    }
}
