/*
 * Forwards static calls to the 2D world of the running engine and holds no state of its own.
 * Settings are read from and written to that world, and the overloads without a mask search with
 * LayerMask.Everything.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.Physics2D;

/// <summary>2D physics as game code sees it: casts and settings of the running engine's 2D world.</summary>
public static class Physics2D
{
    /// <summary>
    /// Looked up on each use, so calls follow a change of running engine.
    /// </summary>
    static PhysicsWorld2D W => PhysicsWorld2D.Of(Engine.Running);

    public static bool QueriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    public static Vector2 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>
    /// The default infinite length is cut by the world to UnlimitedDistance, 10000 units.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity) =>
        W.Raycast(origin, direction, distance, LayerMask.Everything);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask mask) =>
        W.Raycast(origin, direction, distance, mask);

    public static Collider2D? OverlapPoint(Vector2 point) => W.OverlapPoint(point, LayerMask.Everything);

    public static Collider2D? OverlapPoint(Vector2 point, LayerMask mask) => W.OverlapPoint(point, mask);

    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, LayerMask mask) =>
        W.BoxCast(origin, size, angle, direction, distance, mask);
}
