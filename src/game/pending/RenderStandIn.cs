// Stand-ins for the renderer's mesh renderer and material while they are built on their own branch.
namespace Plantas.Platform;

public sealed class Material : IAsset
{
    public Material(string name) => Name = name;
    public string Name { get; }
    public Color Color = Color.White;
}

public class MeshRenderer : Component
{
    public Material? Material { get => SharedMaterial; set => SharedMaterial = value; }
    public Material? SharedMaterial { get; set; }
}
