using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Rendering;
using Plantas.Shooter;

namespace Plantas.Autoplay;

/// <summary>
/// Plays the straw shooter by tapping baskets: first the basket whose load falls through the most
/// ×2 bars on its way down (the bars spanning its x), the nearer one to the cup's middle first among
/// equals. Each next tap waits until the last basket shot has slid away (while it hangs there it
/// still takes the taps on its place) and the pearls have lain still for two seconds, as a player
/// watches the pearls land and looks the cup over before choosing again. It taps a basket's middle:
/// a lower basket's aim may reach up over the one above it.
/// </summary>
public sealed class ShooterPlay(Engine _Engine) : LevelPlay
{
    /// <summary>Seconds the pearls must lie still before the next tap: the player's look at the cup.</summary>
    const double c_SettleTime = 2.0;

    /// <summary>Longest wait for a shot basket to slide away (a tap that missed it leaves it hanging).</summary>
    const double c_SlideWait = 3;

    readonly Engine m_Engine = _Engine;
    readonly List<SceneObject> m_Pearls = new();
    ShooterLevel? m_Level;
    ClearObject? m_LastShot;
    double m_ShotAt;
    double m_StillSince = -1;
    bool m_Pressed;

    public override void Play(Controls _Controls, double _Time)
    {
        if (m_Pressed)
        {
            // The tap's second half: let go where it landed.
            _Controls.PointerDown = false;
            m_Pressed = false;
            return;
        }
        _Controls.Release();
        m_Level ??= SceneObject.FindWithTag(Tags.Player)?.GetComponent<ShooterLevel>();
        var controller = m_Level?.c_Controller;
        if (m_Level == null || controller == null || controller.ShotsLeft == 0 || controller.coolDown) return;
        // A basket still hanging where it was shot keeps the taps on its place (and, low in a column, on the column).
        if (m_LastShot != null && m_LastShot.elapsedFrames < m_LastShot.interpolationFramesCount && _Time - m_ShotAt < c_SlideWait)
        {
            m_StillSince = -1;
            return;
        }
        if (PearlsMoving()) { m_StillSince = -1; return; }
        if (m_StillSince < 0) m_StillSince = _Time;
        if (_Time - m_StillSince < c_SettleTime) return;
        var basket = NextBasket();
        var camera = Camera.Main;
        if (basket == null || camera == null) return;
        var point = camera.WorldToScreenPoint(basket.Transform.Position);
        _Controls.Pointer = new Vector2(point.X, point.Y);
        _Controls.PointerDown = true;
        m_Pressed = true;
        m_StillSince = -1;
        m_LastShot = basket;
        m_ShotAt = _Time;
    }

    /// <summary>The unspent basket to shoot next, or null when none is left.</summary>
    ClearObject? NextBasket()
    {
        var bars = new List<(float Min, float Max, float Y)>();
        foreach (var o in m_Engine.World.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<MultiplierBar>() != null)
            {
                var p = o.Transform.Position;
                float half = o.Transform.LossyScale.X * 0.5f;
                bars.Add((p.X - half, p.X + half, p.Y));
            }
        float middle = m_Level!.c_InCup?.Transform.Position.X ?? 0;
        ClearObject? best = null;
        int bestBars = -1;
        float bestOff = float.MaxValue;
        foreach (var basket in m_Level.c_Baskets)
        {
            if (basket == null || basket.elapsedFrames != 0) continue;
            var at = basket.Transform.Position;
            int crossed = bars.Count(b => b.Y < at.Y && at.X >= b.Min - 0.3f && at.X <= b.Max + 0.3f);
            float off = MathF.Abs(at.X - middle);
            if (crossed > bestBars || crossed == bestBars && off < bestOff)
            {
                best = basket;
                bestBars = crossed;
                bestOff = off;
            }
        }
        return best;
    }

    bool PearlsMoving()
    {
        SceneObject.FindAllWithTag(Tags.Boba, m_Pearls);
        bool moving = false;
        foreach (var pearl in m_Pearls)
            if (pearl.GetComponent<RigidBody2D>() is { } body && body.GravityScale != 0 && body.Velocity.LengthSquared() > 0.0625f)
            {
                moving = true;
                break;
            }
        m_Pearls.Clear();
        return moving;
    }
}
