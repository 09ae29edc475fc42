using System.Numerics;
using Raylib_cs;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// Mesh instances gathered for one pass of a frame and sent as instanced draws: each run of one mesh
/// and one program in the list's order goes out as a single DrawMeshInstanced. Sorted by mesh, the
/// opaque pass needs one draw per mesh shape; sorted far to near, blended meshes keep their order
/// (instances draw in order) and still share a draw where neighbours match. Grows, never shrinks:
/// nothing is allocated once it has reached the scene's size.
/// </summary>
internal sealed unsafe class DrawList
{
    struct Item
    {
        public long Key;
        public float Depth;
        public Matrix4x4 Instance;
    }

    // Cached: sorting through a lambda made on the spot would allocate a delegate every frame.
    static readonly Comparison<Item> s_byMeshNearFirst = (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Depth.CompareTo(b.Depth);
    static readonly Comparison<Item> s_farToNear = (a, b) => b.Depth.CompareTo(a.Depth);

    Item[] _items = new Item[256];
    Matrix4x4[] _batch = new Matrix4x4[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <param name="slot">The mesh's slot in <see cref="GpuMeshes"/>.</param>
    /// <param name="instance">The instance as <see cref="LitShader.Pack"/> makes it.</param>
    /// <param name="depth">Distance along the camera's forward, for sorting.</param>
    /// <param name="radius">How big the instance is in the world, for sorting.</param>
    public void Add(int slot, bool lit, in Matrix4x4 instance, float depth, float radius = 0)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var it = ref _items[Count++];
        it.Key = ((long)SizeClass(radius) << 40) | ((long)(lit ? 0 : 1) << 32) | (uint)slot;
        it.Depth = depth;
        it.Instance = instance;
    }

    /// <summary>
    /// 0 for everything whose bounding ball's radius is a metre or less (creatures' parts, coins, props' pieces: one
    /// class, so each of their meshes goes out in one draw however its copies differ in size), then
    /// doublings of size from a metre, up to 31.
    /// </summary>
    static int SizeClass(float radius) => radius <= 1f ? 0 : Math.Min(31, (int)MathF.Log2(radius) + 1);

    /// <summary>
    /// From the smallest things to the largest, then by program and mesh, near to far within a mesh.
    /// In these levels the largest meshes are the ground layers under everything, so the creatures and
    /// props standing on them hide parts of them before those parts are shaded. Small things are one
    /// class: split by size, one mesh took a draw per size (a software renderer pays each draw's set-up).
    /// </summary>
    public void SortByMesh() => _items.AsSpan(0, Count).Sort(s_byMeshNearFirst);

    public void SortFarToNear() => _items.AsSpan(0, Count).Sort(s_farToNear);

    /// <summary>Draws the list in its order; returns the number of draw calls and adds the triangles sent.</summary>
    public int Draw(GpuMeshes meshes, ShaderSet shaders, ref int triangles)
    {
        int calls = 0;
        for (int i = 0; i < Count;)
        {
            long key = _items[i].Key;
            int n = 0;
            while (i + n < Count && _items[i + n].Key == key) n++;
            if (_batch.Length < n) _batch = new Matrix4x4[Math.Max(n, _batch.Length * 2)];
            for (int k = 0; k < n; k++) _batch[k] = _items[i + k].Instance;
            var material = ((key >> 32) & 1) == 0 ? shaders.LitMaterial : shaders.UnlitMaterial;
            var mesh = meshes[(int)(uint)key];
            fixed (Matrix4x4* batch = _batch) Raylib.DrawMeshInstanced(mesh, material, batch, n);
            triangles += mesh.TriangleCount * n;
            calls++;
            i += n;
        }
        return calls;
    }
}
