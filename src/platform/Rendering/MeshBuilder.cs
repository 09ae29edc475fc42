using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.Rendering;

/// <summary>
/// Builds meshes in code: vertices with normals, triangles, and whole shapes appended under a
/// matrix so a prop made of several parts becomes one mesh (one draw). Triangles are turned to
/// face along their vertices' normals, so callers need not care about winding.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color> _colors = new();
    readonly List<ushort> _indices = new();
    bool _hasColors;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal) => AddVertex(position, normal, Color.White);

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("a mesh holds at most 65,535 vertices");
        if (color != Color.White) _hasColors = true;
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle facing the side its vertex normals point to.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Appends a mesh moved by <paramref name="transform"/> (row-vector, like <see cref="Transform.WorldMatrix"/>), tinted.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int start = _positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var col = mesh.Colors?[i] ?? Color.White;
            if (tint is { } t) col = new Color(col.R * t.R, col.G * t.G, col.B * t.B, col.A * t.A);
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), Vector3.TransformNormal(mesh.Normals[i], normalMatrix), col);
        }
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            AddTriangle(start + mesh.Indices[i], start + mesh.Indices[i + 1], start + mesh.Indices[i + 2]);
    }

    /// <summary>Appends a built-in shape scaled, rotated (Euler degrees) and moved, tinted by a vertex colour.</summary>
    public void Add(PrimitiveShape shape, Vector3 position, Vector3 scale, Vector3 eulerDegrees = default, Color? tint = null) =>
        Add(Mesh.Primitive(shape), Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(eulerDegrees)) * Matrix4x4.CreateTranslation(position), tint);

    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _hasColors ? _colors.ToArray() : null);

    // Built-in shapes -------------------------------------------------------------------------

    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int i0 = b.AddVertex((n - u - v) * 0.5f, n);
            int i1 = b.AddVertex((n + u - v) * 0.5f, n);
            int i2 = b.AddVertex((n + u + v) * 0.5f, n);
            int i3 = b.AddVertex((n - u + v) * 0.5f, n);
            b.AddQuad(i0, i1, i2, i3);
        }
        return b.Build("cube");
    }

    public static Mesh Sphere(int rings = 14, int segments = 24)
    {
        var b = new MeshBuilder();
        b.AddSphereBand(Vector3.Zero, 0.5f, rings, segments, 0, MathF.PI);
        var m = b.Build("sphere");
        m.Deviation = SphereDeviation(0.5f, MathF.PI / rings, segments);
        return m;
    }

    /// <summary>
    /// A sphere of diameter 1 made by splitting each face of an icosahedron into
    /// <paramref name="frequency"/>² triangles and pushing the new corners out onto the sphere. The
    /// triangles come out nearly even, so it is rounder for its triangle count than a lat-long sphere,
    /// whose triangles crowd together at the poles.
    /// </summary>
    public static Mesh Icosphere(int frequency)
    {
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "at least 1");
        const float phi = 1.618034f;
        Span<Vector3> corners =
        [
            new(-1, phi, 0), new(1, phi, 0), new(-1, -phi, 0), new(1, -phi, 0),
            new(0, -1, phi), new(0, 1, phi), new(0, -1, -phi), new(0, 1, -phi),
            new(phi, 0, -1), new(phi, 0, 1), new(-phi, 0, -1), new(-phi, 0, 1),
        ];
        // Turned so one corner is at the top and one at the bottom: a ball resting on the ground touches it.
        var turn = Matrix4x4.CreateRotationZ(-MathF.Atan2(1, phi));
        for (int i = 0; i < corners.Length; i++) corners[i] = Vector3.Transform(corners[i], turn);
        var b = new MeshBuilder();
        var shared = new Dictionary<(int, int, int), int>();
        int Corner(Vector3 p)
        {
            var n = Vector3.Normalize(p);
            var key = ((int)MathF.Round(n.X * 1e5f), (int)MathF.Round(n.Y * 1e5f), (int)MathF.Round(n.Z * 1e5f));
            if (!shared.TryGetValue(key, out int i)) shared[key] = i = b.AddVertex(n * 0.5f, n);
            return i;
        }
        int f = frequency;
        var grid = new int[f + 1, f + 1];
        // The icosahedron's faces are the corner triples two apart from each other (its edge length here).
        for (int a = 0; a < 12; a++)
            for (int c = a + 1; c < 12; c++)
                for (int d = c + 1; d < 12; d++)
                {
                    if (!Edge(corners[a], corners[c]) || !Edge(corners[a], corners[d]) || !Edge(corners[c], corners[d])) continue;
                    Vector3 A = corners[a], B = corners[c], C = corners[d];
                    for (int i = 0; i <= f; i++)
                        for (int j = 0; i + j <= f; j++)
                            grid[i, j] = Corner(A + (B - A) * (i / (float)f) + (C - A) * (j / (float)f));
                    for (int i = 0; i < f; i++)
                        for (int j = 0; i + j < f; j++)
                        {
                            b.AddTriangle(grid[i, j], grid[i + 1, j], grid[i, j + 1]);
                            if (i + j < f - 1) b.AddTriangle(grid[i + 1, j], grid[i + 1, j + 1], grid[i, j + 1]);
                        }
                }
        var m = b.Build("sphere");
        // Every corner is on the sphere and every triangle acute, so each is deepest at its centre of
        // its circumcircle, straight below the sphere's centre's nearest point on its plane.
        float nearest = 0.5f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 p0 = m.Vertices[m.Indices[t]], p1 = m.Vertices[m.Indices[t + 1]], p2 = m.Vertices[m.Indices[t + 2]];
            nearest = MathF.Min(nearest, MathF.Abs(Vector3.Dot(Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0)), p0)));
        }
        m.Deviation = 0.5f - nearest;
        return m;
    }

    static bool Edge(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Distance(a, b) - 2) < 1e-3f;

    /// <summary>
    /// How deep a lat-long band's flat triangles sink below its sphere: a quad's triangle is deepest at
    /// the middle of its long side, half the quad's diagonal from its corners.
    /// </summary>
    static float SphereDeviation(float radius, float ringAngle, int segments)
    {
        float a = MathF.Sin(MathF.PI / segments), b = MathF.Sin(ringAngle / 2);
        return radius * (1 - MathF.Sqrt(MathF.Max(0, 1 - a * a - b * b)));
    }

    /// <summary>How far a regular polygon's sides fall inside its circle.</summary>
    static float ChordDeviation(float radius, int segments) => radius * (1 - MathF.Cos(MathF.PI / segments));

    /// <summary>A lat-long band of a sphere between two polar angles (0 = top).</summary>
    void AddSphereBand(Vector3 centre, float radius, int rings, int segments, float from, float to)
    {
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = from + (to - from) * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(centre + n * radius, n);
            }
        }
        // At a pole a ring's corners meet, so its quads are single triangles.
        bool topPole = from <= 0, bottomPole = to >= MathF.PI;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * (segments + 1) + s, c = a + segments + 1;
                if (r == 0 && topPole) AddTriangle(a, c + 1, c);
                else if (r == rings - 1 && bottomPole) AddTriangle(a, a + 1, c + 1);
                else AddQuad(a, a + 1, c + 1, c);
            }
    }

    public static Mesh Cylinder(int segments = 24)
    {
        var b = new MeshBuilder();
        b.AddTube(0.5f, 0.5f, -0.5f, 0.5f, segments);
        b.AddCap(0.5f, 0.5f, segments, up: true);
        b.AddCap(0.5f, -0.5f, segments, up: false);
        var m = b.Build("cylinder");
        m.Deviation = ChordDeviation(0.5f, segments);
        return m;
    }

    public static Mesh Cone(int segments = 24)
    {
        var b = new MeshBuilder();
        // Normals tilted out of the side so the cone shades round, not faceted.
        float slope = 0.5f; // radius over height
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2 * MathF.PI * s / segments, t1 = 2 * MathF.PI * (s + 1) / segments, tm = (t0 + t1) / 2;
            Vector3 Ring(float t) => new(0.5f * MathF.Cos(t), -0.5f, 0.5f * MathF.Sin(t));
            Vector3 Normal(float t) => Vector3.Normalize(new Vector3(MathF.Cos(t), slope, MathF.Sin(t)));
            int a = b.AddVertex(Ring(t0), Normal(t0));
            int c = b.AddVertex(Ring(t1), Normal(t1));
            int tip = b.AddVertex(new Vector3(0, 0.5f, 0), Normal(tm));
            b.AddTriangle(a, c, tip);
        }
        b.AddCap(0.5f, -0.5f, segments, up: false);
        var m = b.Build("cone");
        m.Deviation = ChordDeviation(0.5f, segments);
        return m;
    }

    /// <param name="rings">Rings of each rounded end.</param>
    public static Mesh Capsule(int segments = 24, int rings = 6)
    {
        var b = new MeshBuilder();
        b.AddSphereBand(new Vector3(0, 0.5f, 0), 0.5f, rings, segments, 0, MathF.PI / 2);
        b.AddTube(0.5f, 0.5f, -0.5f, 0.5f, segments);
        b.AddSphereBand(new Vector3(0, -0.5f, 0), 0.5f, rings, segments, MathF.PI / 2, MathF.PI);
        var m = b.Build("capsule");
        m.Deviation = SphereDeviation(0.5f, MathF.PI / 2 / rings, segments);
        return m;
    }

    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        b.AddQuad(b.AddVertex(new(-0.5f, 0, -0.5f), n), b.AddVertex(new(0.5f, 0, -0.5f), n),
                  b.AddVertex(new(0.5f, 0, 0.5f), n), b.AddVertex(new(-0.5f, 0, 0.5f), n));
        return b.Build("plane");
    }

    /// <summary>A 1 × 1 square in the XY plane facing −Z (toward a camera behind it): particles and billboards.</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        b.AddQuad(b.AddVertex(new(-0.5f, -0.5f, 0), n), b.AddVertex(new(0.5f, -0.5f, 0), n),
                  b.AddVertex(new(0.5f, 0.5f, 0), n), b.AddVertex(new(-0.5f, 0.5f, 0), n));
        return b.Build("quad");
    }

    /// <summary>A flat disc of diameter 1 facing up (blob shadows, hat brims, coins).</summary>
    public static Mesh Disc(int segments = 32)
    {
        var b = new MeshBuilder();
        b.AddCap(0.5f, 0, segments, up: true);
        var m = b.Build("disc");
        m.Deviation = ChordDeviation(0.5f, segments);
        return m;
    }

    public static Mesh Torus(float ring = 0.5f, float tube = 0.15f, int segments = 32, int sides = 12)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float u = 2 * MathF.PI * i / segments;
            var centre = new Vector3(MathF.Cos(u), 0, MathF.Sin(u)) * ring;
            var outward = Vector3.Normalize(centre);
            for (int j = 0; j <= sides; j++)
            {
                float v = 2 * MathF.PI * j / sides;
                var n = outward * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.AddVertex(centre + n * tube, n);
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, c = a + sides + 1;
                b.AddQuad(a, a + 1, c + 1, c);
            }
        var m = b.Build("torus");
        // The ring's chords cut in at the outer edge, where the tube's own facets sink in too.
        m.Deviation = ChordDeviation(ring + tube, segments) + ChordDeviation(tube, sides);
        return m;
    }

    /// <summary>The round side of a cylinder or frustum around Y.</summary>
    public void AddTube(float bottomRadius, float topRadius, float bottom, float top, int segments)
    {
        int start = VertexCount;
        float slope = (bottomRadius - topRadius) / (top - bottom);
        for (int s = 0; s <= segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            var n = Vector3.Normalize(dir + Vector3.UnitY * slope);
            AddVertex(dir * bottomRadius + Vector3.UnitY * bottom, n);
            AddVertex(dir * topRadius + Vector3.UnitY * top, n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2;
            AddQuad(a, a + 2, a + 3, a + 1);
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/>, facing up or down.</summary>
    public void AddCap(float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = AddVertex(new Vector3(0, y, 0), n);
        int first = VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            AddVertex(new Vector3(radius * MathF.Cos(t), y, radius * MathF.Sin(t)), n);
        }
        for (int s = 0; s < segments; s++) AddTriangle(centre, first + s, first + s + 1);
    }
}
