using Plantas.Platform.Core;
namespace Plantas.Platform.Rendering;

/// <summary>
/// Draws <see cref="Mesh"/> with a material at the object's transform (its interpolated render pose).
/// Assigning <see cref="Material"/> or <see cref="SharedMaterial"/> swaps the look on the same renderer.
/// </summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh;
    Material? _shared;
    [NotCloned] Material? _instance;

    /// <summary>False hides the mesh without disabling the component.</summary>
    public bool Visible = true;

    /// <summary>
    /// This renderer's own material: reading it the first time makes a copy of the shared material,
    /// so changing its colours touches only this renderer. Assigning replaces both.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_instance == null && _shared != null)
                _instance = new Material(_shared);
            return _instance ?? _shared;
        }
        set { _shared = value; _instance = null; }
    }

    /// <summary>The shared asset; changing its colours changes every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _instance = null; }
    }

    /// <summary>What is drawn: the instance when there is one, else the shared material.</summary>
    public Material? DrawnMaterial => _instance ?? _shared;

    protected internal override void OnEnable() => RenderLists.Add(this, Lists);
    protected internal override void OnDisable() => RenderLists.Remove(this, Lists);
    internal override void PrepareAhead() => Object.Engine?.RenderLists.Ready(this);

    List<MeshRenderer> Lists => RenderLists.Of(Object.Engine!).Renderers;
}
