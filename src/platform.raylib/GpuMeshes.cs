using System.Numerics;
using Raylib_cs;
using Mesh = Plantas.Platform.Rendering.Mesh;

namespace Plantas.Platform.RaylibBackend;

/// <summary>The meshes uploaded to the GPU, one per <see cref="Mesh"/> asset, made on first draw and freed with the window.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    readonly Dictionary<Mesh, Raylib_cs.Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Raylib_cs.Mesh Get(Mesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Upload(mesh);
        _uploaded[mesh] = gpu;
        return gpu;
    }

    static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        var m = new Raylib_cs.Mesh(mesh.Vertices.Length, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        mesh.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        mesh.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        if (mesh.Colors != null)
        {
            m.AllocColors();
            var colors = m.ColorsAs<byte>();
            for (int i = 0; i < mesh.Colors.Length; i++)
            {
                var c = mesh.Colors[i];
                colors[i * 4] = ToByte(c.R);
                colors[i * 4 + 1] = ToByte(c.G);
                colors[i * 4 + 2] = ToByte(c.B);
                colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0, 1) * 255);

    public void Dispose()
    {
        foreach (var m in _uploaded.Values) Raylib.UnloadMesh(m);
        _uploaded.Clear();
    }
}
