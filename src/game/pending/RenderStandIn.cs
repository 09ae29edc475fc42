// Stand-ins for the renderer's mesh renderer and material while they are built on their own branch.
using System.Numerics;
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

public class Camera : Component
{
    public static Camera? Main => SceneObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
    public Vector3 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y, 1);
}
