using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Physics;

/// <summary>
/// What the 3D and 2D colliders share: the id that orders them within an engine (pairs and events
/// come in that order, the same in every run), the trigger flag, the body they move with, and the
/// transform state their world last placed them by.
/// </summary>
public abstract class PhysicsCollider : Component
{
    internal readonly int Id = (int)(Engine.Current?.NewId() ?? 0);

    /// <summary>Collider order: events and query results come in it.</summary>
    internal static readonly Comparison<PhysicsCollider> ById = (a, b) => a.Id.CompareTo(b.Id);
    bool _isTrigger;

    /// <summary>The largest size or offset a file may give a shape, in units before scaling.</summary>
    public const double MaxFileSize = 100_000;

    // Past about 1e8 units the physics library's tree refuses a shape (and throws inside a step);
    // world scales can multiply a sane size that far, so every built shape is held below this.
    internal const float MaxExtent = 1_000_000f;

    /// <summary>A shape dimension kept finite and between <paramref name="min"/> and <see cref="MaxExtent"/>.</summary>
    internal static float Extent(float value, float min) => float.IsFinite(value) ? Math.Clamp(value, min, MaxExtent) : min;

    /// <summary>The rigid body (3D or 2D) this collider moves with; null when static or not enabled.</summary>
    [NotCloned] internal PhysicsBody? BodyComponent;
    [NotCloned] internal int SyncedVersion;
    [NotCloned] internal Vector3 SyncedScale;

    /// <summary>Grows with every change of what the shape is made from: a kept shape of an older stamp is not used again.</summary>
    [NotCloned] internal int ShapeStamp;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => Set(ref _isTrigger, value);
    }

    /// <summary>Sets something the shape is built from, making the shape again when it changed.</summary>
    protected void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        ShapeStamp++;
        Rebuild();
    }

    private protected abstract void Rebuild();

    /// <summary>Whether the transform moved since the world last placed the shape; <paramref name="rescaled"/> when it needs building again.</summary>
    internal bool MovedSinceSync(out bool rescaled)
    {
        var t = Transform;
        rescaled = false;
        if (t.Version == SyncedVersion) return false;
        rescaled = t.LossyScale != SyncedScale;
        return true;
    }

    /// <summary>Notes the transform the shape was just built or placed by.</summary>
    internal void MarkSynced(bool withScale = false)
    {
        SyncedVersion = Transform.Version;
        if (withScale) SyncedScale = Transform.LossyScale;
    }
}
