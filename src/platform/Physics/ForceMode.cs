namespace Plantas.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector. Every mode acts in the step it is added.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over one physics step (mass and step length apply).</summary>
    Force,
    /// <summary>An acceleration over one physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass applies).</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move along or turn about, in world space.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
