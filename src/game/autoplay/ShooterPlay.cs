using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Rendering;
using Plantas.Shooter;

namespace Plantas.Autoplay;

/// <summary>
/// Plays the straw shooter by tapping baskets: first the basket whose load falls through the most
/// ×2 bars on its way down (the bars spanning its x), the nearer one to the cup's middle first among
/// equals; each next tap waits until the last load has settled, as a player watches the pearls
/// land before choosing again.
/// </summary>
public sealed class ShooterPlay(Engine _Engine) : LevelPlay
{
    /// <summary>Seconds the pearls must lie still before the next tap.</summary>
    const double c_SettleTime = 0.6;

    readonly Engine m_Engine = _Engine;
    readonly List<SceneObject> m_Pearls = new();
    ShooterLevel? m_Level;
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
        if (PearlsMoving()) { m_StillSince = -1; return; }
        if (m_StillSince < 0) m_StillSince = _Time;
        if (_Time - m_StillSince < c_SettleTime) return;
        var basket = NextBasket();
        var camera = Camera.Main;
        if (basket == null || camera == null) return;
        var aim = basket.Object.GetComponentInChildren<Collider>();
        var point = camera.WorldToScreenPoint(aim?.Bounds.Center ?? basket.Transform.Position);
        _Controls.Pointer = new Vector2(point.X, point.Y);
        _Controls.PointerDown = true;
        m_Pressed = true;
        m_StillSince = -1;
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
