using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Rendering;

/// <summary>
/// A check of the renderer's axes and light: a white sphere lit from the left in front of the
/// camera, and a red cube at +X. On screen the sphere's left half must be brighter than its right,
/// and the cube must be on the right.
/// </summary>
public static class LightProbe
{
    public const string SceneName = "LightProbe";

    /// <summary>Registers the scene <see cref="SceneName"/> built by <see cref="Build"/>.</summary>
    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, () => _ => Build());

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.AddComponent<Camera>().FieldOfView = 40;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Euler.LookRotation(new Vector3(1, 0, 0.3f), Vector3.UnitY);
        sun.AddComponent<Light>();
        Part("Ball", PrimitiveShape.Sphere, new Material("probe-white") { Color = Color.White, FresnelColor = Color.Clear }, Vector3.Zero, 2);
        Part("RightCube", PrimitiveShape.Cube, new Material("probe-red", ShaderVariant.Unlit) { Color = Color.Red }, new Vector3(2.4f, 0, 0), 0.6f);
    }

    static void Part(string name, PrimitiveShape shape, Material material, Vector3 position, float scale)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(shape);
        r.SharedMaterial = material;
    }
}
