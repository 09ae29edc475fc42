namespace Plantas.Platform.Physics2D;

public enum RigidBodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity, its transform or <see cref="RigidBody2D.MovePosition"/>; pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Never moves by itself.</summary>
    Static,
}

[Flags]
public enum RigidBodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode2D
{
    /// <summary>A force over one physics step (mass and step length apply).</summary>
    Force,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
}
