using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Services;

namespace Plantas.Crowd;

/// <summary>
/// Makes a loose limb (a rigid body held by the configurable joint on this object) follow the pose
/// of an animated limb: every frame the joint's target rotation is set so that its drive turns the
/// limb to the animated limb's local rotation, measured from the pose the limb had when it started.
/// The animated limb and this one share a parent, so the same local rotation means the same pose.
/// With <see cref="c_MirrorRotation"/> the target is the inverse of the animated limb's world rotation.
/// </summary>
public sealed class CopyMotion : Component
{
    public const string MissingJointLine = "Configurable Joint Check: ";
    public const string WorldSpaceLine = "CopyMotion: the joint is configured in world space; this drive works in local space and is not meant for it.";

    /// <summary>The animated limb to copy.</summary>
    public Transform? c_TargetLimb;
    [NotCloned] internal ConfigurableJoint? c_ConfigurableJoint;
    public bool c_MirrorRotation;
    /// <summary>This object's local rotation before its first frame.</summary>
    [NotCloned] internal Quaternion c_InitialJointRotation = Quaternion.Identity;

    protected override void OnStart()
    {
        c_ConfigurableJoint = GetComponent<ConfigurableJoint>();
        c_InitialJointRotation = Transform.LocalRotation;
    }

    protected override void OnUpdate()
    {
        var joint = c_ConfigurableJoint;
        if (c_MirrorRotation)
        {
            if (joint != null && c_TargetLimb != null) joint.TargetRotation = Quaternion.Inverse(c_TargetLimb.Rotation);
            return;
        }
        if (joint == null)
        {
            Log.Line(MissingJointLine + Name);
            return;
        }
        if (c_TargetLimb == null) return;
        // Every frame, like the missing joint's line; both go with the rest of the log when it is off.
        if (joint.ConfiguredInWorldSpace) Log.Warning(WorldSpaceLine);
        var j = joint.Frame;
        var limb = c_TargetLimb.LocalRotation;
        joint.TargetRotation = Quaternion.Normalize(Quaternion.Inverse(j) * (Quaternion.Inverse(limb) * c_InitialJointRotation) * j);
    }
}
