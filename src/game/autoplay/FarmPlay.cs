using System.Numerics;
using Plantas.Enemy;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Player;
using Plantas.Shell;
using Plantas.Shop;
using Plantas.Troop;

namespace Plantas.Autoplay;

/// <summary>
/// Plays a farm level by the stick alone, stop after stop along the way: works each field through
/// seed, water and harvest until the troop is full or the field is spent, sells at a shop what the pads ahead need, stands
/// on the pads it pays, walks through the gates the plan takes (<see cref="Forecast"/>), takes a fight
/// only when the troop is at least as big as the enemy's (else goes back to the last field that
/// still grows, or walks on and says so), and crosses the finish line. While an enemy troop attacks it stands
/// and lets the fight happen.
/// </summary>
public sealed class FarmPlay(Engine _Engine) : LevelPlay
{
    /// <summary>How close the farmer must come to a point it walks to.</summary>
    const float c_Arrive = 0.6f;
    /// <summary>Harvests at one field before the bot moves on even with room in the troop (a field that yields nothing).</summary>
    const int c_MaxHarvests = 8;
    /// <summary>Game seconds the bot gives one stop before it gives it up.</summary>
    const double c_StopTimeLimit = 90;
    /// <summary>Where the farmer stands to sell: this far from the shop circle's centre toward the way, just inside it.</summary>
    const float c_ShopEdge = 1.5f;
    /// <summary>Where the farmer leaves the way for the shop and comes back to it: this far from the circle's centre.</summary>
    const float c_ShopDoor = 5f;
    /// <summary>Seconds the troop's size must hold after an evolve gate before the bot counts on it.</summary>
    const double c_SettleTime = 1.5;

    readonly Engine m_Engine = _Engine;
    FarmMap? m_Map;
    SceneObject? m_Player;
    /// <summary>The farmer's body (the controller's rigid body, or the walker's own object), read for its position.</summary>
    Transform? m_Body;
    FollowFormation? m_Troop;
    TumbrillThirdPersonControllerScript? m_Controller;
    UIManager? c_UIManager;
    int m_Index;
    double m_StopStart;
    int m_Step;
    int m_Harvests;
    FieldAction m_LastAction;
    int m_SellTo = -1;
    double m_StillSince = -1;
    int m_SettledTroop = -1;
    double m_SettledSince = -1;
    Vector3 m_LastPosition;
    double m_LastMoveCheck;
    double m_SidestepUntil;
    Vector2 m_Sidestep;

    public override void Play(Controls _Controls, double _Time)
    {
        if (m_Map == null && !Begin()) { _Controls.Release(); return; }
        _Controls.PointerDown = false;
        if (UnderAttack())
        {
            _Controls.Joystick = Vector2.Zero;
            return;
        }
        while (m_Index < m_Map!.Stops.Count && m_Map.Stops[m_Index].Done) GoTo(m_Index + 1, _Time);
        if (m_Index >= m_Map.Stops.Count)
        {
            // Past every stop and still playing: on toward where the level ends.
            _Controls.Joystick = Walk(Position() + new Vector3(0, 0, 5), _Time);
            return;
        }
        var stop = m_Map.Stops[m_Index];
        if (_Time - m_StopStart > c_StopTimeLimit)
        {
            Remark($"gave up on the {stop}");
            stop.Done = true;
            return;
        }
        _Controls.Joystick = stop.Kind switch
        {
            StopKind.Field => Field(stop, _Time),
            StopKind.Shop => Shop(stop, _Time),
            StopKind.Pad => Pad(stop, _Time),
            StopKind.Multiply or StopKind.Evolve => Gate(stop, _Time),
            StopKind.Enemy => Enemy(stop, _Time),
            _ => Finish(stop, _Time),
        };
    }

    bool Begin()
    {
        // A farmer of the game, or the plain walker of a level still being built.
        m_Player = PlayerState.Instance?.Object ?? SceneObject.FindWithTag(Tags.Player);
        if (m_Player == null) return false;
        m_Troop = m_Player.GetComponent<FollowFormation>();
        m_Controller = m_Player.GetComponent<TumbrillThirdPersonControllerScript>();
        m_Body = m_Controller?.Player?.Transform ?? m_Player.Transform;
        m_Map = FarmMap.Read(m_Engine, m_Player);
        m_StopStart = Time.GameTime;
        return true;
    }

    void GoTo(int _Index, double _Time)
    {
        m_Index = _Index;
        m_StopStart = _Time;
        m_Step = 0;
        m_Harvests = 0;
        m_SellTo = -1;
        m_StillSince = -1;
        m_SettledSince = -1;
    }

    Vector3 Position() => m_Body!.Position;
    int Troop() => m_Troop?.GetFollowCount() ?? 0;
    int MaxTroop() => m_Troop?.c_MaxSlots ?? 20;
    int Coins() => Find.OnShell(ref c_UIManager)?.Score ?? 0;

    int Levels()
    {
        int sum = 0;
        if (m_Troop?.m_FollowerList is { } list)
            foreach (var m in list) sum += (int)m.m_Level + 1;
        return sum;
    }

    /// <summary>Which Plantas of the troop, oldest first, a multiply gate has copied already (bit i for the i-th).</summary>
    ulong Copied()
    {
        ulong mask = 0;
        if (m_Troop?.m_FollowerList is { } list)
            for (int i = 0; i < list.Count && i < 64; i++)
                if (list[i].m_IsMultiplied) mask |= 1UL << i;
        return mask;
    }

    bool UnderAttack()
    {
        foreach (var s in m_Map!.Stops)
            if (s.Kind == StopKind.Enemy && s.Object.ActiveInHierarchy && s.Object.GetComponent<EnemyTroop>() is { IsAttack: true, Count: > 0 })
                return true;
        return false;
    }

    /// <summary>The plan from the current stop on, from the real troop, balance and gates.</summary>
    Forecast.Plan Plan()
    {
        foreach (var s in m_Map!.Stops)
        {
            if (s.Kind is StopKind.Multiply or StopKind.Evolve && s.Pad >= 0)
                s.Open = s.Object.ActiveInHierarchy;
            if (s.Kind == StopKind.Enemy && s.Object.GetComponent<EnemyTroop>() is { } e) s.Size = e.Count;
            if (s.Kind == StopKind.Field && s.Object.GetComponent<GrowTrigger>() is { } f) s.HarvestsLeft = f.HarvestsLeft;
        }
        return Forecast.Best(m_Map.Stops, m_Index, Troop(), Levels(), Coins(), MaxTroop(), Copied());
    }

    // ---- fields

    Vector2 Field(FarmStop _Stop, double _Time)
    {
        var trigger = _Stop.Object.GetComponent<GrowTrigger>()!;
        if (trigger.m_FieldAction == FieldAction.harvest && m_LastAction != FieldAction.harvest) m_Harvests++;
        m_LastAction = trigger.m_FieldAction;
        bool full = !(m_Troop?.FollowSlotsAvailable() ?? false);
        if (full || trigger.Spent || m_Harvests > c_MaxHarvests)
        {
            if (!full && !trigger.Spent) Remark($"{_Stop.Object.Parent?.Name ?? "a field"} gave too little");
            _Stop.Done = true;
            return Vector2.Zero;
        }
        var wanted = trigger.m_FieldAction switch
        {
            FieldAction.seed => GrowState.none,
            FieldAction.water => GrowState.leaves,
            _ => GrowState.bud,
        };
        var here = Position();
        FieldGrow? nearest = null;
        float best = float.MaxValue;
        foreach (var square in trigger.FieldSquareList)
        {
            if (square == null || square.m_GrowState != wanted) continue;
            float d = Flat(square.Transform.Position - here).LengthSquared();
            if (d < best) { best = d; nearest = square; }
        }
        // Every square done: the field moves on to its next step in a moment.
        if (nearest == null) return Walk(_Stop.Position, _Time, c_Arrive);
        return Walk(nearest.Transform.Position, _Time, 0.3f);
    }

    // ---- the shop

    Vector2 Shop(FarmStop _Stop, double _Time)
    {
        var here = Position();
        // From the way straight to the circle's edge and back: the troop, waiting south of the
        // farmer, stays out of the circle, and only the farmer sells. The way passes a shop 4.4
        // from the circle's centre on the side of the level's middle (the finish); the farmer
        // turns off a little beyond it, clear of the troop's reach.
        float away = _Stop.Position.X <= WayX() ? 1 : -1;
        var door = _Stop.Position + new Vector3(away * c_ShopDoor, 0, 0);
        var edge = _Stop.Position + new Vector3(away * c_ShopEdge, 0, 0);
        switch (m_Step)
        {
            case 0:
                if (m_SellTo < 0)
                {
                    int sell = Plan().Sell.GetValueOrDefault(m_Index);
                    if (sell == 0) { _Stop.Done = true; return Vector2.Zero; }
                    m_SellTo = Troop() - sell;
                }
                if (Near(here, door, 0.4f)) m_Step = 1;
                return Walk(door, _Time, 0.3f);
            case 1:
                if (Troop() <= m_SellTo) { m_Step = 2; return Walk(door, _Time); }
                return Walk(edge, _Time, 0.2f);
            default:
                if (Near(here, door, 0.4f)) _Stop.Done = true;
                return Walk(door, _Time, 0.3f);
        }
    }

    /// <summary>The x of the level's middle: where the finish line is crossed.</summary>
    float WayX()
    {
        foreach (var s in m_Map!.Stops)
            if (s.Kind == StopKind.Finish) return s.Position.X;
        return 0;
    }

    // ---- buy pads

    Vector2 Pad(FarmStop _Stop, double _Time)
    {
        var trigger = _Stop.Object.GetComponent<UnlockTrigger>()!;
        if (!trigger.m_IsLocked) { _Stop.Done = true; return Vector2.Zero; }
        if (m_Step == 0)
        {
            if (!Plan().Buy.Contains(m_Index))
            {
                // Not worth its price: walk round it so it takes nothing.
                m_Map!.KeepTroopOff(_Stop.Position, FarmMap.HalfSize(_Stop.Object));
                _Stop.Done = true;
                return Vector2.Zero;
            }
            m_Step = 1;
        }
        // Standing on it while the coins fly in; a balance that stays empty ends the visit.
        if (Coins() == 0)
        {
            if (m_StillSince < 0) m_StillSince = _Time;
            else if (_Time - m_StillSince > 3)
            {
                Remark($"could not pay the pad at z {_Stop.Position.Z:F0}");
                _Stop.Done = true;
            }
        }
        else m_StillSince = -1;
        return Walk(_Stop.Position, _Time, 0.3f);
    }

    // ---- gates

    Vector2 Gate(FarmStop _Stop, double _Time)
    {
        bool open = _Stop.Object.ActiveInHierarchy;
        if (m_Step == 0)
        {
            bool take = open && (_Stop.Kind == StopKind.Multiply || Plan().Pass.Contains(m_Index));
            if (!take)
            {
                if (open) m_Map!.KeepTroopOff(_Stop.Position, FarmMap.HalfSize(_Stop.Object));
                _Stop.Done = true;
                return Vector2.Zero;
            }
            m_Step = 1;
        }
        // Through the middle and on until the troop behind has walked through it too (a Planta left
        // standing in an evolve gate merges again).
        var before = _Stop.Position - new Vector3(0, 0, 2);
        var after = _Stop.Position + new Vector3(0, 0, _Stop.Kind == StopKind.Evolve ? FarmMap.c_TroopFar + 2 : 3);
        var here = Position();
        if (m_Step == 1 && (Near(here, before, 1.0f) || here.Z > before.Z)) m_Step = 2;
        if (m_Step == 2 && here.Z >= after.Z - 0.5f) m_Step = 3;
        if (m_Step == 3)
        {
            // Merged Plantas walk over to their partners and are absorbed a little later: the
            // troop's size is known once it has held still for a moment.
            // Copies at a multiply gate join as their Plantas walk through, so its count settles too.
            if (Settled(_Time)) _Stop.Done = true;
            return Vector2.Zero;
        }
        return Walk(m_Step == 1 ? before : after, _Time);
    }

    /// <summary>True once the troop's size has not changed for <see cref="c_SettleTime"/>.</summary>
    bool Settled(double _Time)
    {
        int troop = Troop();
        if (troop != m_SettledTroop || m_SettledSince < 0)
        {
            m_SettledTroop = troop;
            m_SettledSince = _Time;
        }
        return _Time - m_SettledSince >= c_SettleTime;
    }

    // ---- enemy troops

    Vector2 Enemy(FarmStop _Stop, double _Time)
    {
        var enemy = _Stop.Object.GetComponent<EnemyTroop>();
        if (enemy == null || !_Stop.Object.ActiveInHierarchy || enemy.Count == 0) { _Stop.Done = true; return Vector2.Zero; }
        int troop = Troop(), size = enemy.Count;
        // Checked all the way in, until the troop charges: a merge or a sale may still shrink the troop.
        if (!enemy.IsAttack && !Forecast.TakesFight(troop, size))
        {
            int field = LastFieldBefore(m_Index);
            if (field >= 0 && troop < MaxTroop())
            {
                Remark($"went back to grow for the troop of {size}");
                m_Map!.Stops[field].Done = false;
                GoTo(field, _Time);
                return Vector2.Zero;
            }
            if (m_Step == 0) Remark($"met a troop of {size} with {troop}");
            m_Step = 1;
        }
        return Walk(_Stop.Position, _Time);
    }

    /// <summary>The nearest field behind that still grows: a spent one is not worth the walk back.</summary>
    int LastFieldBefore(int _Index)
    {
        for (int i = _Index - 1; i >= 0; i--)
            if (m_Map!.Stops[i].Kind == StopKind.Field && m_Map.Stops[i].Object.GetComponent<GrowTrigger>() is { Spent: false }) return i;
        return -1;
    }

    // ---- the finish

    Vector2 Finish(FarmStop _Stop, double _Time) => Walk(_Stop.Position + new Vector3(0, 0, 3), _Time);

    // ---- walking

    static Vector3 Flat(Vector3 _V) => new(_V.X, 0, _V.Z);
    static Vector2 Flat2(Vector3 _V) => new(_V.X, _V.Z);
    static bool Near(Vector3 _A, Vector3 _B, float _Radius) => Flat(_A - _B).Length() <= _Radius;

    /// <summary>The stick's amount that walks the farmer toward <paramref name="_Target"/> round what is in the way; slows down on arrival.</summary>
    Vector2 Walk(Vector3 _Target, double _Time, float _Arrive = c_Arrive)
    {
        var here = Position();
        var to = Flat2(_Target);
        var from = Flat2(here);
        float distance = Vector2.Distance(from, to);
        if (distance <= _Arrive * 0.5f) return Vector2.Zero;
        var waypoint = m_Map!.Steering.Waypoint(from, to);
        var direction = Vector2.Normalize(waypoint - from);
        Unstick(here, _Time, ref direction);
        float speed = Math.Clamp(distance / 1.5f, 0.35f, 1f);
        return Stick(direction, speed);
    }

    // A farmer that has not moved for a second while walking is caught on something: it steps
    // sideways for a moment.
    void Unstick(Vector3 _Here, double _Time, ref Vector2 _Direction)
    {
        if (_Time < m_SidestepUntil)
        {
            _Direction = Vector2.Normalize(_Direction + m_Sidestep * 1.5f);
            return;
        }
        if (_Time - m_LastMoveCheck < 1) return;
        bool stuck = Flat(_Here - m_LastPosition).Length() < 0.4f;
        m_LastPosition = _Here;
        m_LastMoveCheck = _Time;
        if (!stuck) return;
        // Left and right by turns, so a second try goes the other way.
        m_Sidestep = (m_Engine.Time.FrameCount / 60 % 2 == 0 ? 1 : -1) * new Vector2(_Direction.Y, -_Direction.X);
        m_SidestepUntil = _Time + 0.7;
    }

    /// <summary>World direction (x, z) to the stick's amount: for the farmer turned into the camera's frame, the forward part undoing the controller's response curve.</summary>
    Vector2 Stick(Vector2 _Direction, float _Speed)
    {
        // A plain walker goes by the world's axes; the farmer by the camera's.
        if (m_Controller == null) return _Direction * _Speed;
        var camera = SceneObject.FindWithTag(Tags.MainCamera);
        var forward = camera != null ? Flat(camera.Transform.Forward) : Vector3.UnitZ;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        var d = new Vector3(_Direction.X, 0, _Direction.Y) * _Speed;
        float x = Vector3.Dot(d, right), f = Vector3.Dot(d, forward);
        float power = m_Controller?.MovePower is > 0 and var p ? p : 1;
        float y = MathF.Sign(f) * MathF.Pow(MathF.Abs(f), 1 / power);
        return new Vector2(x, y);
    }
}
