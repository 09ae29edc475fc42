/*
 * Uploads a mesh the first time its slot is asked for and returns the same slot from then on. A
 * slot is an index into the upload list, so entries must not be removed or reordered before
 * Dispose empties list and dictionary together. Uploading and unloading need the window's GL
 * context.
 */
using System.Numerics;
using Raylib_cs;
using Mesh = Plantas.Platform.Rendering.Mesh;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// The meshes uploaded to the GPU, one per <see cref="Mesh"/> asset, made on first draw and freed with
/// the window. Each gets a slot number, which draw lists sort by.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    readonly Dictionary<Mesh, int> _slots = new(ReferenceEqualityComparer.Instance);
    readonly List<Raylib_cs.Mesh> _uploaded = new();

    public Raylib_cs.Mesh Get(Mesh mesh) => _uploaded[Slot(mesh)];

    public Raylib_cs.Mesh this[int slot] => _uploaded[slot];

    public int Slot(Mesh mesh)
    {
        if (_slots.TryGetValue(mesh, out int slot)) return slot;
        slot = _uploaded.Count;
        // Recorded only once the upload returns, so a mesh whose copy throws takes no slot.
        _uploaded.Add(Upload(mesh));
        _slots[mesh] = slot;
        return slot;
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
        // False asks for static buffers; later edits to the asset's arrays do not reach the GPU,
        // since Slot uploads a mesh once.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Clamping keeps the result within a byte: 1.2 gives 255, and 0.5 gives 127.5, rounded to 128.
    /// </summary>
    static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0, 1) * 255);

    public void Dispose()
    {
        foreach (var m in _uploaded) Raylib.UnloadMesh(m);
        _uploaded.Clear();
        _slots.Clear();
    }
}
