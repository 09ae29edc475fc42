using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;

namespace Plantas.Player;

/// <summary>Raises <see cref="OnGrounded"/> each time its object comes into contact with something on the "Floor" layer.</summary>
public sealed class Grounded : Component, ICollisionEnter
{
    static readonly EngineStatic<GroundAction?> s_OnGrounded = new("Grounded.OnGrounded");

    /// <summary>Raised after the physics step that found a new contact with the floor; callbacks run in subscription order.</summary>
    public static event GroundAction? OnGrounded
    {
        add => s_OnGrounded.Value += value;
        remove => s_OnGrounded.Value -= value;
    }

    public void OnCollisionEnter(Collision _Collision)
    {
        // The layer of the other object, not its tag.
        if (_Collision.Object.Layer == Layers.Current.NameToLayer("Floor")) s_OnGrounded.Value?.Invoke();
    }
}
