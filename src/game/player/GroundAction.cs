namespace Plantas.Player;

/// <summary>A callback of <see cref="Grounded.OnGrounded"/>: no arguments, no result.</summary>
public delegate void GroundAction();
