using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Shell;

namespace Plantas.Player;

/// <summary>
/// Walks its object over the level by the joystick's amount while the level runs, so the level
/// scenes can be played before the player's controller exists; the controller replaces it.
/// Bind the joystick's OnMove to <see cref="Moved"/>.
/// </summary>
public sealed class JoystickWalker : Component
{
    /// <summary>Walking speed in units per second at full stick.</summary>
    public float c_Speed = 6;

    Vector2 m_Amount;

    /// <summary>The joystick's report: x sideways, y forward, length at most 1; (0, 0) when let go.</summary>
    public void Moved(Vector2 _Amount) => m_Amount = _Amount;

    protected override void OnUpdate()
    {
        // Standing still once the level is won: the finish celebration is not walked out of.
        if (UIManager.s_IsPaused || UIManager.s_IsLevelOver || m_Amount == Vector2.Zero) return;
        var step = new Vector3(m_Amount.X, 0, m_Amount.Y) * (c_Speed * Time.DeltaTime);
        Transform.Position += step;
    }
}
