using System.Numerics;

namespace Plantas.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// Axes: +X right, +Y up, +Z forward (left-handed, as level data is authored); positive yaw turns
/// forward toward right. Euler angles are degrees, applied roll (Z), then pitch (X), then yaw (Y):
/// rotation = yaw · pitch · roll. Every place that speaks of "Euler angles" uses this convention.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    int _ownVersion;
    int _worldVersion = -1;
    bool _hasRenderPose;
    Vector3 _renderPosition;
    Quaternion _renderRotation;

    internal Transform(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => Parent == null ? this : Parent.Root;

    /// <summary>
    /// Grows on every change of this transform or an ancestor; lets caches notice moves. It is the sum
    /// of the own change counts up the chain, read in steps of the depth, so a change costs the same
    /// however much hangs below the transform.
    /// </summary>
    public int Version => Parent == null ? _ownVersion : unchecked(_ownVersion + Parent.Version);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>Local-to-world matrix (row vectors: world = local · matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            int version = Version;
            if (_worldVersion != version)
            {
                var local = LocalMatrix;
                _world = Parent == null ? local : local * Parent.WorldMatrix;
                _worldVersion = version;
            }
            return _world;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Rotates a direction from local to world space; scale is ignored.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, in local space unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Turns the forward axis toward <paramref name="target"/>, keeping <paramref name="up"/> (default world up) as up.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Euler.LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Object.Name}' under its own descendant.");
        if (parent != null && parent.Object.IsTemplate != Object.IsTemplate)
            throw new InvalidOperationException("Template objects and scene objects cannot be parented to each other.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        int version = Version;
        Parent?._children.Remove(this);
        Parent = parent;
        KeepVersionGrowing(version);
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        Object.Engine?.World.ParentChanged(Object);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Makes room for <paramref name="count"/> children parented here during play (a bud that will hold a Planta), so that parenting them allocates nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public int GetSiblingIndex() => Parent == null ? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>A descendant by a path of child names separated by '/'; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Object.Name == part && !c.Object.Destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// A pose to draw instead of the simulated one, set by the physics layer to interpolate bodies
    /// between steps. It does not change <see cref="Position"/> or <see cref="Rotation"/>.
    /// </summary>
    public void SetRenderPose(Vector3 position, Quaternion rotation)
    {
        _hasRenderPose = true;
        _renderPosition = position;
        _renderRotation = rotation;
    }

    public void ClearRenderPose() => _hasRenderPose = false;

    /// <summary>The matrix to draw with: the world matrix, with the nearest interpolated pose up the chain applied.</summary>
    public Matrix4x4 RenderMatrix
    {
        get
        {
            if (_hasRenderPose)
                return Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(_renderRotation) * Matrix4x4.CreateTranslation(_renderPosition);
            if (Parent == null) return WorldMatrix;
            if (!Parent.AnyRenderPose()) return WorldMatrix;
            return LocalMatrix * Parent.RenderMatrix;
        }
    }

    bool AnyRenderPose()
    {
        for (var t = this; t != null; t = t.Parent)
            if (t._hasRenderPose) return true;
        return false;
    }

    void MarkDirty() => _ownVersion++;

    /// <summary>After a change of parent: the version goes on from where it was, whatever the new chain adds up to.</summary>
    void KeepVersionGrowing(int _Before) => _ownVersion = unchecked(_Before - (Parent?.Version ?? 0));

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);
    internal void DetachInternal()
    {
        int version = Version;
        Parent = null;
        KeepVersionGrowing(version);
        MarkDirty();
    }
}
