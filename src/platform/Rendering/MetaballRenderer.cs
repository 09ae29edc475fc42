using Plantas.Platform.Core;

namespace Plantas.Platform.Rendering;

/// <summary>
/// Draws its object as one drop of a liquid: every enabled metaball of the same material melts into
/// one soft body, so many small physics particles read as a single pour (the backend sums a soft
/// falloff of each drop into a screen-sized field and shades where the field passes a threshold).
/// The material's "_Color" is the body's colour, its "_SurfaceColor" the lighter line along the top
/// surface. Drops lie in the plane of their own depth; the body is drawn after opaque meshes, so what
/// stands in front of that plane (a pearl's near half) shows through it.
/// </summary>
public sealed class MetaballRenderer : Component
{
    public const string SurfaceProperty = "_SurfaceColor";

    /// <summary>The liquid's look, shared by all its drops.</summary>
    public Material? Material;

    /// <summary>Reach of one drop's falloff in world units; the body edge sits at about 0.6 of it around a lone drop.</summary>
    public float Radius = 0.3f;

    protected internal override void OnEnable() => RenderLists.Add(this, Lists);
    protected internal override void OnDisable() => RenderLists.Remove(this, Lists);

    List<MetaballRenderer> Lists => RenderLists.Of(Object.Engine!).Metaballs;
}
