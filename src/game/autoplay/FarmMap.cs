using System.Numerics;
using Plantas.Enemy;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Player;
using Plantas.Shop;
using Plantas.Troop;

namespace Plantas.Autoplay;

/// <summary>
/// A farm level as the bot reads it from the scene graph when play starts: its stops in the order
/// of the way (fields, shops, buy pads, gates, enemy troops, the finish) and the solid things to
/// walk around. Nothing of a level is known beforehand, so a level designer's changes are read
/// the same way.
/// </summary>
public sealed class FarmMap
{
    /// <summary>Footprints bigger than this (square units) are ground or walls along the level, not things in the way.</summary>
    const float c_LargestObstacle = 40;

    public readonly List<FarmStop> Stops = new();
    public readonly Steering Steering = new();

    /// <summary>Half the farmer's width, and a little: how far the bot keeps from obstacles.</summary>
    public const float c_HalfWidth = 0.9f;

    /// <summary>How far the troop reaches behind the farmer and to each side (its slots' grid, walking a little loose).</summary>
    public const float c_TroopFar = 6f, c_TroopHalfWidth = 2.4f;

    /// <summary>Keeps the farmer, and the troop behind it, off a zone of this half size round <paramref name="_Centre"/>.</summary>
    public void KeepTroopOff(Vector3 _Centre, Vector2 _HalfSize)
    {
        var c = new Vector2(_Centre.X, _Centre.Z);
        Steering.BlockWithTroop(c - _HalfSize, c + _HalfSize, c_TroopHalfWidth, c_TroopFar, 0.3f);
    }

    public static FarmMap Read(Engine _Engine, SceneObject _Player)
    {
        var map = new FarmMap();
        var scene = _Player.Scene;
        var pads = new List<(FarmStop Stop, UnlockTrigger Trigger)>();
        var gates = new List<FarmStop>();
        int floor = _Engine.Layers.NameToLayer("Floor");
        foreach (var o in _Engine.World.Objects)
        {
            if (o.Scene != scene || !o.IsAlive || o.IsTemplate) continue;
            var p = o.Transform.Position;
            if (o.GetComponent<GrowTrigger>() is { } field)
                map.Stops.Add(new FarmStop(StopKind.Field, (o.Parent ?? o).Transform.Position, field.Object)
                    { HarvestsLeft = field.HarvestsLeft, Yield = Yield(field) });
            if (o.GetComponent<SellTrigger>() != null && o.ActiveInHierarchy)
            {
                map.Stops.Add(new FarmStop(StopKind.Shop, p, o));
                // Selling is a step into the circle on purpose; otherwise the troop keeps off it.
                map.KeepTroopOff(p, HalfSize(o));
            }
            if (o.GetComponent<UnlockTrigger>() is { m_IsLocked: true } pad && o.ActiveInHierarchy)
            {
                var stop = new FarmStop(StopKind.Pad, p, o) { Size = pad.m_CoinsRemaining };
                map.Stops.Add(stop);
                pads.Add((stop, pad));
            }
            if (o.GetComponent<MultiplyTrigger>() != null) gates.Add(new FarmStop(StopKind.Multiply, p, o));
            if (o.GetComponent<EvolveTrigger>() != null) gates.Add(new FarmStop(StopKind.Evolve, p, o));
            if (o.GetComponent<EnemyTroop>() is { } enemy && o.ActiveInHierarchy && enemy.Count > 0)
                map.Stops.Add(new FarmStop(StopKind.Enemy, p, o) { Size = enemy.Count });
            if (o.GetComponent<FinishLevel>() != null && o.ActiveInHierarchy)
                map.Stops.Add(new FarmStop(StopKind.Finish, p, o));
            if (o.ActiveInHierarchy && o.Layer != floor && !IsCreature(o, _Player)) map.AddObstacle(o);
        }
        map.Stops.AddRange(gates);
        map.Stops.Sort((a, b) => a.Position.Z != b.Position.Z ? a.Position.Z.CompareTo(b.Position.Z) : a.Kind.CompareTo(b.Kind));
        // A gate behind a pad knows its pad by the objects the pad switches on.
        foreach (var gate in gates)
        {
            int i = pads.FindIndex(pd => pd.Trigger.c_ObjectsToBuy.Any(b => b != null && IsUnder(gate.Object, b)));
            if (i < 0) continue;
            gate.Pad = map.Stops.IndexOf(pads[i].Stop);
            pads[i].Stop.GuardsGate = true;
        }
        return map;
    }

    /// <summary>The Plantas a harvest of the field brings on average: each square draws its buds evenly from its range, no more than its bud points.</summary>
    public static float Yield(GrowTrigger _Field)
    {
        float sum = 0;
        foreach (var square in _Field.FieldSquareList)
        {
            if (square?.m_GrowBud is not { } bud) continue;
            int from = bud.c_MinBuds, to = Math.Max(bud.c_MinBuds + 1, bud.c_MaxBuds);
            float buds = 0;
            for (int k = from; k < to; k++) buds += Math.Min(k, bud.c_AllBuds.Length);
            sum += buds / (to - from);
        }
        return sum;
    }

    /// <summary>Half the x–z size of an object's trigger volume.</summary>
    public static Vector2 HalfSize(SceneObject _Object)
    {
        var b = _Object.GetComponent<Collider>()?.Bounds;
        return b == null ? new Vector2(1.3f) : new Vector2(b.Value.Extents.X, b.Value.Extents.Z);
    }

    static bool IsUnder(SceneObject _Object, SceneObject _Ancestor)
    {
        for (var o = _Object; o != null; o = o.Parent)
            if (o == _Ancestor) return true;
        return false;
    }

    static bool IsCreature(SceneObject _Object, SceneObject _Player) =>
        IsUnder(_Object, _Player) || _Object.Tag is Tags.Planta or Tags.Enemy || _Object.GetComponentInParent<EnemyTroop>() != null
        || _Object.GetComponentInParent<Monster>() != null;

    /// <summary>A solid collider standing on the ground joins the things to walk around.</summary>
    void AddObstacle(SceneObject _Object)
    {
        var collider = _Object.GetComponent<Collider>();
        if (collider == null || collider.IsTrigger || !collider.Enabled) return;
        var b = collider.Bounds;
        if (b.Max.Y < 0.3f || b.Min.Y > 2f || b.Size.X * b.Size.Z > c_LargestObstacle) return;
        Steering.Block(new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z), c_HalfWidth);
    }
}
