using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Rendering;

/// <summary>
/// A small lit farm corner built in code: a grass strip with stripes and a path over water, a
/// few props, the farmer made of primitives walking on the spot, Plantas of the three levels, an
/// enemy and a looping confetti fountain. It stands in for the boot scene until scene files exist,
/// and it is what the window test and the render benchmark draw.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string LightProbeName = "LightProbe";

    /// <summary>
    /// A white sphere lit from the left in front of the camera, and a red cube at +X: on screen the
    /// sphere's left half must be brighter than its right, and the cube must be on the right.
    /// </summary>
    public static void BuildLightProbe(Scene _)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.AddComponent<Camera>().FieldOfView = 40;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Euler.LookRotation(new Vector3(1, 0, 0.3f), Vector3.UnitY);
        sun.AddComponent<Light>();
        Part(null, "Ball", PrimitiveShape.Sphere, new Material("probe-white") { Color = Color.White, FresnelColor = Color.Clear }, Vector3.Zero, new Vector3(2));
        Part(null, "RightCube", PrimitiveShape.Cube, new Material("probe-red", ShaderVariant.Unlit) { Color = Color.Red }, new Vector3(2.4f, 0, 0), new Vector3(0.6f));
    }

    public static void Build(Scene _)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 7.5f, -9f);
        cam.Transform.LookAt(new Vector3(0, 0.6f, 3f));
        cam.AddComponent<Camera>().FieldOfView = 55;

        var sun = new SceneObject("Sun");
        // High front-left, about 50° up: the light travels right, down and away from the camera.
        sun.Transform.Rotation = Euler.LookRotation(Light.DefaultDirection, Vector3.UnitY);
        sun.AddComponent<Light>();
        new SceneObject("Sky").AddComponent<SkyEnvironment>();

        Ground();
        Props();
        var farmer = Farmer(new Vector3(0, 0, 0.5f));
        farmer.GetComponent<Animator>()!.SetTrigger("Walk");
        Planta(new Vector3(-1.6f, 0, -0.6f), 1).GetComponent<Animator>()!.SetTrigger("Walk");
        Planta(new Vector3(1.7f, 0, -0.4f), 2);
        Planta(new Vector3(0.2f, 0, -1.9f), 3).GetComponent<Animator>()!.SetTrigger("Dance");
        Enemy(new Vector3(2.6f, 0, 6f));

        var fx = new SceneObject("Confetti");
        fx.Transform.Position = new Vector3(-2.5f, 0.2f, 7f);
        var effect = fx.AddComponent<ParticleEffect>();
        ParticlePresets.Apply(effect, ParticlePreset.Confetti);
        effect.Looping = true;
        effect.Duration = 1.2f;
        effect.Burst = 40;
        effect.PlayOnEnable = true;
    }

    /// <summary>A material from content/materials, or one made from the colour when the file is missing.</summary>
    public static Material Mat(string name, string hex, ShaderVariant shader = ShaderVariant.Lit) =>
        Loop.Engine.Current!.Materials.GetOrCreate(name, Color.Hex(hex), shader);

    /// <summary>A child object drawing a built-in shape.</summary>
    public static SceneObject Part(Transform? parent, string name, PrimitiveShape shape, Material mat, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = euler;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(shape);
        r.SharedMaterial = mat;
        return o;
    }

    static SceneObject Pivot(Transform parent, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = position;
        return o;
    }

    static void Ground()
    {
        var grass = Mat("grass", "#7BC850");
        var stripe = Mat("grass-stripe", "#6BB844");
        Part(null, "Water", PrimitiveShape.Plane, Mat("water", "#4FB3E8"), new Vector3(0, -0.6f, 20), new Vector3(200, 1, 200));
        Part(null, "Ground", PrimitiveShape.Cube, grass, new Vector3(0, -0.5f, 20), new Vector3(12, 1, 60));
        for (int i = 0; i < 15; i++)
            Part(null, "Stripe", PrimitiveShape.Plane, stripe, new Vector3(0, 0.005f, -8 + i * 4), new Vector3(12, 1, 2));
        Part(null, "Path", PrimitiveShape.Plane, Mat("path", "#E8D3A2"), new Vector3(0, 0.012f, 20), new Vector3(2.6f, 1, 60));
        var wood = Mat("wood", "#B07A4A");
        for (int i = 0; i < 14; i++)
        {
            float z = -6 + i * 2.5f;
            Part(null, "Post", PrimitiveShape.Cylinder, wood, new Vector3(-5.7f, 0.35f, z), new Vector3(0.18f, 0.7f, 0.18f));
            Part(null, "Post", PrimitiveShape.Cylinder, wood, new Vector3(5.7f, 0.35f, z), new Vector3(0.18f, 0.7f, 0.18f));
        }
        Part(null, "Rail", PrimitiveShape.Cube, wood, new Vector3(-5.7f, 0.5f, 10.25f), new Vector3(0.08f, 0.1f, 32.5f));
        Part(null, "Rail", PrimitiveShape.Cube, wood, new Vector3(5.7f, 0.5f, 10.25f), new Vector3(0.08f, 0.1f, 32.5f));
    }

    static void Props()
    {
        var leaf = Mat("leaf", "#5DBB3F");
        var wood = Mat("wood", "#B07A4A");
        foreach (var (x, z, s) in new[] { (-4f, 4f, 1f), (4.2f, 9f, 1.2f), (-3.8f, 13f, 0.9f), (3.6f, 1.5f, 0.8f) })
        {
            var tree = new SceneObject("Tree");
            tree.Transform.Position = new Vector3(x, 0, z);
            tree.Transform.LocalScale = new Vector3(s);
            Part(tree.Transform, "Trunk", PrimitiveShape.Cylinder, wood, new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f));
            Part(tree.Transform, "Crown", PrimitiveShape.Sphere, leaf, new Vector3(0, 1.5f, 0), new Vector3(1.5f, 1.3f, 1.5f));
            Part(tree.Transform, "Top", PrimitiveShape.Sphere, leaf, new Vector3(0.2f, 2.1f, 0.1f), new Vector3(0.9f));
            Shadow(tree, 1.6f);
        }
        var crate = Part(null, "Crate", PrimitiveShape.Cube, wood, new Vector3(-2.6f, 0.4f, 2.2f), new Vector3(0.8f), new Vector3(0, 20, 0));
        Shadow(crate, 1.2f);
        var soil = Part(null, "Soil", PrimitiveShape.Cube, Mat("soil-wet", "#6B4428"), new Vector3(2.4f, 0.05f, 3.4f), new Vector3(1.8f, 0.12f, 1.8f));
        Part(soil.Transform, "Bud", PrimitiveShape.Sphere, Mat("bud", "#F38BB5"), new Vector3(0, 2.5f, 0), new Vector3(0.25f, 2.5f, 0.25f));
        var coin = Part(null, "Coin", PrimitiveShape.Cylinder, Mat("coin", "#FFD34D"), new Vector3(0, 0.7f, 5f), new Vector3(0.6f, 0.1f, 0.6f), new Vector3(90, 30, 0));
        Part(coin.Transform, "Edge", PrimitiveShape.Torus, Mat("coin-edge", "#E0A800"), Vector3.Zero, new Vector3(1f, 1.6f, 1f));
        Shadow(coin, 0.6f);
        Part(null, "Ring", PrimitiveShape.Torus, Mat("planta-2", "#FFC93C"), new Vector3(-1.6f, 0.2f, 5.5f), new Vector3(1.2f), new Vector3(0, 0, 0));
        Part(null, "Cone", PrimitiveShape.Cone, Mat("enemy-lost", "#3D8BFF"), new Vector3(1.4f, 0.4f, 8.5f), new Vector3(0.8f));
        Part(null, "Capsule", PrimitiveShape.Capsule, Mat("planta-3", "#B57BFF"), new Vector3(-1.2f, 0.6f, 9f), new Vector3(0.6f, 0.3f, 0.6f));
    }

    static void Shadow(SceneObject o, float size)
    {
        var s = o.AddComponent<BlobShadow>();
        s.Size = size;
    }

    /// <summary>The farmer: shirt and overalls, head with a straw hat, swinging arms and legs (named for the animator).</summary>
    public static SceneObject Farmer(Vector3 position)
    {
        var shirt = Mat("farmer-shirt", "#3D8BFF");
        var overalls = Mat("farmer-overalls", "#2F5DA8");
        var skin = Mat("skin", "#F2C7A5");
        var hat = Mat("straw-hat", "#F2D06B");
        var eye = Mat("eye", "#1E2A38", ShaderVariant.Unlit);
        var root = new SceneObject("Farmer");
        root.Transform.Position = position;
        var body = Pivot(root.Transform, "Body", new Vector3(0, 0.5f, 0)).Transform;
        Part(body, "Shirt", PrimitiveShape.Capsule, shirt, new Vector3(0, 0.48f, 0), new Vector3(0.56f, 0.3f, 0.46f));
        Part(body, "Overalls", PrimitiveShape.Capsule, overalls, new Vector3(0, 0.2f, 0), new Vector3(0.62f, 0.22f, 0.52f));
        var head = Pivot(body, "Head", new Vector3(0, 0.92f, 0)).Transform;
        Part(head, "Face", PrimitiveShape.Sphere, skin, new Vector3(0, 0.2f, 0), new Vector3(0.5f));
        Part(head, "EyeL", PrimitiveShape.Sphere, eye, new Vector3(-0.1f, 0.24f, 0.22f), new Vector3(0.07f, 0.09f, 0.05f));
        Part(head, "EyeR", PrimitiveShape.Sphere, eye, new Vector3(0.1f, 0.24f, 0.22f), new Vector3(0.07f, 0.09f, 0.05f));
        Part(head, "Brim", PrimitiveShape.Cylinder, hat, new Vector3(0, 0.38f, 0), new Vector3(0.8f, 0.04f, 0.8f));
        Part(head, "Crown", PrimitiveShape.Cylinder, hat, new Vector3(0, 0.47f, 0), new Vector3(0.38f, 0.18f, 0.38f));
        foreach (var (name, x) in new[] { ("LeftArm", -0.34f), ("RightArm", 0.34f) })
        {
            var arm = Pivot(body, name, new Vector3(x, 0.7f, 0)).Transform;
            Part(arm, "Sleeve", PrimitiveShape.Capsule, shirt, new Vector3(0, -0.2f, 0), new Vector3(0.17f, 0.17f, 0.17f));
            Part(arm, "Hand", PrimitiveShape.Sphere, skin, new Vector3(0, -0.42f, 0), new Vector3(0.17f));
        }
        foreach (var (name, x) in new[] { ("LeftLeg", -0.15f), ("RightLeg", 0.15f) })
        {
            var leg = Pivot(body, name, new Vector3(x, 0.08f, 0)).Transform;
            Part(leg, "Leg", PrimitiveShape.Capsule, overalls, new Vector3(0, -0.2f, 0), new Vector3(0.2f, 0.16f, 0.2f));
            Part(leg, "Boot", PrimitiveShape.Sphere, Mat("soil-wet", "#6B4428"), new Vector3(0, -0.42f, 0.05f), new Vector3(0.2f, 0.14f, 0.28f));
        }
        root.AddComponent<Animator>();
        Shadow(root, 0.9f);
        return root;
    }

    /// <summary>A Planta of level 1–3: round body, dot eyes, leaves or a flower crown on top.</summary>
    public static SceneObject Planta(Vector3 position, int level)
    {
        float size = level switch { 1 => 0.55f, 2 => 0.75f, _ => 0.95f };
        var mat = Mat($"planta-{level}", level switch { 1 => "#9BE15D", 2 => "#FFC93C", _ => "#B57BFF" });
        var leaf = Mat("leaf", "#5DBB3F");
        var eye = Mat("eye", "#1E2A38", ShaderVariant.Unlit);
        var root = new SceneObject($"Planta{level}");
        root.Transform.Position = position;
        var body = Pivot(root.Transform, "Body", Vector3.Zero).Transform;
        Part(body, "Round", PrimitiveShape.Sphere, mat, new Vector3(0, size / 2, 0), new Vector3(size, size * 0.92f, size));
        Part(body, "EyeL", PrimitiveShape.Sphere, eye, new Vector3(-size * 0.17f, size * 0.58f, size * 0.44f), new Vector3(size * 0.12f, size * 0.16f, size * 0.06f));
        Part(body, "EyeR", PrimitiveShape.Sphere, eye, new Vector3(size * 0.17f, size * 0.58f, size * 0.44f), new Vector3(size * 0.12f, size * 0.16f, size * 0.06f));
        var head = Pivot(body, "Head", new Vector3(0, size * 0.92f, 0)).Transform;
        if (level < 3)
        {
            Part(head, "Leaf", PrimitiveShape.Sphere, leaf, new Vector3(0.1f, 0.08f, 0), new Vector3(0.36f, 0.06f, 0.16f), new Vector3(0, 0, 30));
            if (level == 2)
            {
                Part(head, "Leaf2", PrimitiveShape.Sphere, leaf, new Vector3(-0.1f, 0.08f, 0), new Vector3(0.36f, 0.06f, 0.16f), new Vector3(0, 0, -30));
                Part(head, "Bud", PrimitiveShape.Sphere, Mat("bud", "#F38BB5"), new Vector3(0, 0.18f, 0), new Vector3(0.18f, 0.24f, 0.18f));
            }
        }
        else
        {
            var petal = Mat("bud", "#F38BB5");
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6;
                Part(head, "Petal", PrimitiveShape.Sphere, petal, new Vector3(MathF.Cos(a) * 0.16f, 0.1f, MathF.Sin(a) * 0.16f), new Vector3(0.2f, 0.08f, 0.2f));
            }
            Part(head, "Heart", PrimitiveShape.Sphere, Mat("planta-2", "#FFC93C"), new Vector3(0, 0.13f, 0), new Vector3(0.14f));
        }
        root.AddComponent<Animator>();
        Shadow(root, size * 1.1f);
        return root;
    }

    /// <summary>An enemy: the same body in red with a spiky crest.</summary>
    public static SceneObject Enemy(Vector3 position)
    {
        var root = Planta(position, 2);
        root.Name = "Enemy";
        root.Transform.Rotation = Euler.ToQuaternion(0, 180, 0);
        var red = Mat("enemy", "#E5484D");
        var body = root.FindChild("Body")!.Transform;
        body.Find("Round")!.Object.GetComponent<MeshRenderer>()!.SharedMaterial = red;
        var head = body.Find("Head")!;
        for (int i = 0; i < head.ChildCount; i++) head.GetChild(i).Object.SetActive(false);
        for (int i = -1; i <= 1; i++)
            Part(head, "Spike", PrimitiveShape.Cone, red, new Vector3(i * 0.14f, 0.06f, 0), new Vector3(0.14f, 0.24f, 0.14f), new Vector3(0, 0, -i * 20));
        return root;
    }
}
