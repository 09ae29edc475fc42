using System.Numerics;

namespace Plantas.Player;

/// <summary>
/// A move input: <paramref name="amount"/> x is the pointer's horizontal travel in pixels since the
/// previous frame, y is 0 and z is 1 (a constant forward push); the two speeds are the player's tuning.
/// </summary>
public delegate void InputAction(Vector3 amount, float forwardSpeed, float rotateSpeed);
