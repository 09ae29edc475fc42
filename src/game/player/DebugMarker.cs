/*
 * Builds a small red, unlit sphere object at a given point and returns it, leaving its removal to
 * the caller.
 */
using System.Numerics;
using Plantas.Platform;

namespace Plantas.Player;

/// <summary>Debug spheres the farm code can drop while tuning reach and ground tests.</summary>
static class DebugMarker
{
    public static SceneObject Sphere(Vector3 _Position)
    {
        var sphere = new SceneObject("Debug Sphere");
        sphere.Transform.Position = _Position;
        sphere.Transform.LocalScale = new Vector3(0.2f);
        var renderer = sphere.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(PrimitiveShape.Sphere);
        renderer.SharedMaterial = MaterialLibrary.GetOrCreate("debug-sphere", Color.Red, ShaderVariant.Unlit);
        // Disabled so that overlap queries, which walk only enabled colliders, cannot pick up the
        // marker.
        sphere.AddComponent<SphereCollider>().Enabled = false;
        return sphere;
    }
}
