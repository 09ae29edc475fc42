using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Physics;

/// <summary>
/// What the 3D and 2D rigid bodies share: the poses of the last two physics steps, which the frame
/// in between is drawn from, and a move requested for the next step.
/// </summary>
public abstract class PhysicsBody : Component
{
    private protected float _mass = 1f;
    private protected float _drag;
    private protected float _angularDrag = 0.05f;

    [NotCloned] internal int SyncedVersion;
    [NotCloned] internal Vector3 PrevPosition, CurrPosition;
    [NotCloned] internal Quaternion PrevRotation = Quaternion.Identity, CurrRotation = Quaternion.Identity;
    [NotCloned] internal bool HasMoveTarget;

    /// <summary>Whether the body is in its physics world now.</summary>
    private protected abstract bool Simulated { get; }

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-6f, value); MassChanged(); }
    }

    /// <summary>How fast the body's motion dies away, per second (each world says how exactly).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); DragChanged(); }
    }

    /// <summary>How fast the body's turning dies away, per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); DragChanged(); }
    }

    private protected abstract void MassChanged();
    private protected abstract void DragChanged();

    /// <summary>
    /// Where the body is drawn this frame: between its last two physics steps, as the renderer
    /// shows it. A camera that follows the body uses this, so body and camera move together.
    /// </summary>
    public Vector3 InterpolatedPosition
    {
        get
        {
            var t = Transform;
            if (!Simulated || t.Version != SyncedVersion) return t.Position;
            var e = Object.Engine;
            return e == null ? t.Position : Vector3.Lerp(PrevPosition, CurrPosition, e.Time.InterpolationAlpha);
        }
    }

    /// <summary>The world placed the body where its transform is: both last poses are that one.</summary>
    internal void PlacedAtTransform()
    {
        var t = Transform;
        PrevPosition = CurrPosition = t.Position;
        PrevRotation = CurrRotation = t.Rotation;
        SyncedVersion = t.Version;
    }

    /// <summary>After a step: the pose the step before ended in is the one this frame is drawn from.</summary>
    internal void AdvancePose()
    {
        PrevPosition = CurrPosition;
        PrevRotation = CurrRotation;
    }

    /// <summary>The step moved the body: its transform takes the new pose.</summary>
    internal void Stepped(Vector3 position, Quaternion rotation)
    {
        CurrPosition = position;
        CurrRotation = rotation;
        Transform.SetPositionAndRotation(position, rotation);
        SyncedVersion = Transform.Version;
    }

    /// <summary>
    /// Draws the body between its last two steps (<paramref name="alpha"/> of the way), or where its
    /// transform is when code moved it since or it did not move.
    /// </summary>
    internal void ShowInterpolated(float alpha)
    {
        var t = Transform;
        if (t.Version != SyncedVersion || (PrevPosition == CurrPosition && PrevRotation == CurrRotation))
        {
            t.ClearRenderPose();
            return;
        }
        t.SetRenderPose(Vector3.Lerp(PrevPosition, CurrPosition, alpha), Quaternion.Slerp(PrevRotation, CurrRotation, alpha));
    }
}
