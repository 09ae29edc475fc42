/*
 * Builds an unlit sphere object at a given position; the short overload forwards to the full one
 * with red, a fixed name and a scale of 0.2.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;

namespace Plantas.Tools;

/// <summary>Debug spheres the game's code can drop while tuning reach and ground tests; nothing collides with them.</summary>
static class DebugMarker
{
    public static SceneObject Sphere(Vector3 _Position) =>
        Sphere(_Position, Color.Red, "Debug Sphere", 0.2f);

    public static SceneObject Sphere(Vector3 _Position, Color _Color, string _Name, float _Scale = 1f)
    {
        var sphere = new SceneObject(_Name);
        sphere.Transform.Position = _Position;
        sphere.Transform.LocalScale = new Vector3(_Scale);
        var renderer = sphere.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(PrimitiveShape.Sphere);
        // The key holds the colour's hex text, so spheres of one colour ask for the same material
        // and a new colour gets its own.
        renderer.SharedMaterial = Engine.Current!.Materials.GetOrCreate("debug-sphere-" + _Color.ToHex(), _Color, ShaderVariant.Unlit);
        sphere.AddComponent<SphereCollider>().Enabled = false;
        return sphere;
    }
}
