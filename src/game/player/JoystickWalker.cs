using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Shell;

namespace Plantas.Player;

/// <summary>
/// Walks its object over the level by the joystick's amount while the level runs, so the level
/// scenes can be played before the player's controller exists; the controller replaces it.
/// Bind the joystick's OnMove to <see cref="Moved"/>. With a dynamic rigid body on the object it
/// walks by the body's velocity, so obstacles stop it; otherwise it moves the transform.
/// </summary>
public sealed class JoystickWalker : Component
{
    /// <summary>Walking speed in units per second at full stick.</summary>
    public float c_Speed = 6;

    Vector2 m_Amount;
    RigidBody? m_Body;

    /// <summary>The joystick's report: x sideways, y forward, length at most 1; (0, 0) when let go.</summary>
    [Uncalled]
    public void Moved(Vector2 _Amount) => m_Amount = _Amount;

    protected override void OnStart()
    {
        m_Body = GetComponent<RigidBody>();
        if (m_Body != null && m_Body.IsKinematic) m_Body = null;
    }

    protected override void OnUpdate()
    {
        // Standing still once the level is won: the finish celebration is not walked out of.
        bool walking = !UIManager.s_IsPaused && !UIManager.s_IsLevelOver && m_Amount != Vector2.Zero;
        var velocity = walking ? new Vector3(m_Amount.X, 0, m_Amount.Y) * c_Speed : Vector3.Zero;
        if (m_Body != null)
        {
            m_Body.Velocity = new Vector3(velocity.X, m_Body.Velocity.Y, velocity.Z);
            return;
        }
        if (walking) Transform.Position += velocity * Time.DeltaTime;
    }
}
