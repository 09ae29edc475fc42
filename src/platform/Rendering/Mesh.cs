using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Rendering;

/// <summary>
/// Triangles to draw: positions, normals, optional vertex colours and 16-bit indices. A triangle
/// (a, b, c) faces the side where (b − a) × (c − a) points. Built with <see cref="MeshBuilder"/>;
/// the built-in shapes come from <see cref="Primitive"/>. Shared like every asset. The round
/// built-in shapes carry coarser versions of themselves, which the window draws where the shape is
/// small on screen (<see cref="ForScreenSize"/>).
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

    /// <summary>The centre of the bounds and the radius of the ball around them that holds every vertex.</summary>
    public Vector3 BoundsCentre => (BoundsMin + BoundsMax) * 0.5f;
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    /// <summary>
    /// How far, in mesh units, the triangles stray from the smooth shape they stand for (a sphere's
    /// flat facets sink below the true sphere); 0 for shapes that are exact, such as a cube.
    /// </summary>
    public float Deviation { get; internal set; }

    /// <summary>Coarser versions of the same shape, finest first, each straying further (<see cref="Deviation"/>).</summary>
    public IReadOnlyList<Mesh> Coarser => _coarser;
    Mesh[] _coarser = Array.Empty<Mesh>();

    /// <summary>
    /// Strays at most this many pixels from the true shape before a coarser version is chosen: a
    /// pixel, softened by the window's multisampling, cannot be told apart from the round original
    /// (checked on screenshots of the farm levels side by side).
    /// </summary>
    public const float ScreenTolerance = 1f;

    /// <summary>
    /// The coarsest version that strays at most <see cref="ScreenTolerance"/> pixels when one mesh
    /// unit covers <paramref name="pixelsPerUnit"/> pixels; this mesh when none is coarse enough.
    /// </summary>
    public Mesh ForScreenSize(float pixelsPerUnit)
    {
        var chosen = this;
        // Over the array itself: a foreach through the list interface allocates an enumerator.
        foreach (var m in _coarser)
        {
            if (m.Deviation * pixelsPerUnit > ScreenTolerance) break;
            chosen = m;
        }
        return chosen;
    }

    /// <summary>Gives this mesh its coarser versions, finest first (built-in shapes and props built in code).</summary>
    public Mesh WithCoarser(params Mesh[] coarser)
    {
        for (int i = 1; i < coarser.Length; i++)
            if (coarser[i].Deviation < coarser[i - 1].Deviation) throw new ArgumentException("coarser versions go finest first");
        _coarser = coarser;
        return this;
    }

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
        "sphere" => MeshBuilder.Icosphere(5).WithCoarser(MeshBuilder.Icosphere(4), MeshBuilder.Icosphere(3), MeshBuilder.Icosphere(2), MeshBuilder.Icosphere(1)),
        "cylinder" => MeshBuilder.Cylinder().WithCoarser(MeshBuilder.Cylinder(16), MeshBuilder.Cylinder(10), MeshBuilder.Cylinder(6)),
        "capsule" => MeshBuilder.Capsule().WithCoarser(MeshBuilder.Capsule(16, 4), MeshBuilder.Capsule(10, 3), MeshBuilder.Capsule(6, 2)),
        "cone" => MeshBuilder.Cone().WithCoarser(MeshBuilder.Cone(16), MeshBuilder.Cone(10), MeshBuilder.Cone(6)),
        "plane" => MeshBuilder.Plane(),
        "torus" => MeshBuilder.Torus().WithCoarser(MeshBuilder.Torus(segments: 20, sides: 8), MeshBuilder.Torus(segments: 12, sides: 6), MeshBuilder.Torus(segments: 8, sides: 4)),
        "disc" => MeshBuilder.Disc().WithCoarser(MeshBuilder.Disc(20), MeshBuilder.Disc(12), MeshBuilder.Disc(8)),
        "quad" => MeshBuilder.Quad(),
        _ => null,
    };

    public override string ToString() => $"Mesh {Name} ({Vertices.Length} vertices)";
}

/// <summary>The built-in shapes. Each fits a unit box centred on the origin, except the capsule (2 high),
/// the plane, disc and quad (flat, 1 × 1, facing up or back) and the torus (ring radius 0.5, tube 0.15).</summary>
public enum PrimitiveShape { Cube, Sphere, Cylinder, Capsule, Cone, Plane, Torus, Disc, Quad }
