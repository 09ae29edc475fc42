using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Rendering;

/// <summary>
/// Triangles to draw: positions, normals, optional vertex colours and 16-bit indices. A triangle
/// (a, b, c) faces the side where (b − a) × (c − a) points. Built with <see cref="MeshBuilder"/>;
/// the built-in shapes come from <see cref="Primitive"/>. Shared like every asset.
/// </summary>
public sealed class Mesh : IAsset
{
    static readonly ProcessCache<string, Mesh?> s_builtIn = new(Build, StringComparer.Ordinal);

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, ushort[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes");
        foreach (var i in indices)
            if (i >= vertices.Length) throw new ArgumentException($"index {i} past the {vertices.Length} vertices");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = vertices.Length == 0 ? Vector3.Zero : max;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    public Color[]? Colors { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>A built-in shape by kind; each is built once and shared.</summary>
    public static Mesh Primitive(PrimitiveShape shape) => Named(shape.ToString().ToLowerInvariant())!;

    /// <summary>
    /// A built-in shape by name ("cube", "sphere", "cylinder", "capsule", "cone", "plane", "torus",
    /// "disc", "quad"); null when unknown. Built once per process and shared: never change one.
    /// </summary>
    public static Mesh? Named(string name) => s_builtIn[name];

    static Mesh? Build(string name) => name switch
    {
        "cube" => MeshBuilder.Cube(),
        "sphere" => MeshBuilder.Sphere(),
        "cylinder" => MeshBuilder.Cylinder(),
        "capsule" => MeshBuilder.Capsule(),
        "cone" => MeshBuilder.Cone(),
        "plane" => MeshBuilder.Plane(),
        "torus" => MeshBuilder.Torus(),
        "disc" => MeshBuilder.Disc(),
        "quad" => MeshBuilder.Quad(),
        _ => null,
    };

    public override string ToString() => $"Mesh {Name} ({Vertices.Length} vertices)";
}

/// <summary>The built-in shapes. Each fits a unit box centred on the origin, except the capsule (2 high),
/// the plane, disc and quad (flat, 1 × 1, facing up or back) and the torus (ring radius 0.5, tube 0.15).</summary>
public enum PrimitiveShape { Cube, Sphere, Cylinder, Capsule, Cone, Plane, Torus, Disc, Quad }
