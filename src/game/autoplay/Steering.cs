using System.Numerics;

namespace Plantas.Autoplay;

/// <summary>
/// Finds the way over flat ground (x, z) to a point around rectangles to keep out of (obstacles,
/// a gate the bot does not want, a pad it will not pay). It aims at the goal when the straight line
/// is clear, else at the corner of the first rectangle in the way that makes the shortest way
/// round; a corner stands <see cref="c_Clearance"/> outside the rectangle, which is already grown
/// by the walker's half width.
/// </summary>
public sealed class Steering
{
    const float c_Clearance = 0.5f;

    /// <summary>Rectangles (min, max corners in x, z), grown by the walker's half width.</summary>
    public readonly List<(Vector2 Min, Vector2 Max)> Blocks = new();

    /// <summary>Keeps the walker out of a box: its x–z footprint, grown by <paramref name="_Margin"/>.</summary>
    public void Block(Vector2 _Min, Vector2 _Max, float _Margin) =>
        Blocks.Add((_Min - new Vector2(_Margin), _Max + new Vector2(_Margin)));

    /// <summary>
    /// Keeps the walker and the troop that trails it out of a zone (a shop's circle, a pad, a gate
    /// it does not take): the troop waits <paramref name="_TroopNear"/> to <paramref name="_TroopFar"/>
    /// behind the walker (−z) and <paramref name="_TroopHalfWidth"/> to each side, so the walker
    /// keeps out of the zone and of the stretch in front of it where the troop would stand in it.
    /// </summary>
    public void BlockWithTroop(Vector2 _Min, Vector2 _Max, float _TroopHalfWidth, float _TroopFar, float _Margin)
    {
        var grow = new Vector2(_TroopHalfWidth + _Margin, _Margin);
        Blocks.Add((_Min - grow, _Max + grow + new Vector2(0, _TroopFar)));
    }

    /// <summary>The point to head for now on the way from <paramref name="_From"/> to <paramref name="_To"/>.</summary>
    public Vector2 Waypoint(Vector2 _From, Vector2 _To)
    {
        var goal = _To;
        for (int round = 0; round < 4; round++)
        {
            int hit = FirstBlock(_From, goal, out _);
            if (hit < 0) return goal;
            var (min, max) = Blocks[hit];
            var grown = new Vector2(c_Clearance);
            min -= grown;
            max += grown;
            Vector2 best = goal;
            float bestLength = float.MaxValue;
            foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
            {
                // A corner the walker has reached is behind it: the next one leads on.
                if (Vector2.Distance(_From, corner) < 0.2f) continue;
                if (Crosses(_From, corner, Blocks[hit].Min, Blocks[hit].Max, out _) || InsideAny(corner)) continue;
                float length = Vector2.Distance(_From, corner) + Vector2.Distance(corner, _To);
                if (length < bestLength) { bestLength = length; best = corner; }
            }
            if (bestLength == float.MaxValue) return goal;
            goal = best;
        }
        return goal;
    }

    /// <summary>The block the segment enters first (ignoring any the start stands in), or −1.</summary>
    int FirstBlock(Vector2 _From, Vector2 _To, out float _At)
    {
        int first = -1;
        _At = float.MaxValue;
        for (int i = 0; i < Blocks.Count; i++)
        {
            var (min, max) = Blocks[i];
            if (Inside(_From, min, max) || Inside(_To, min, max)) continue;
            if (Crosses(_From, _To, min, max, out float t) && t < _At) { _At = t; first = i; }
        }
        return first;
    }

    bool InsideAny(Vector2 _P)
    {
        foreach (var (min, max) in Blocks)
            if (Inside(_P, min, max)) return true;
        return false;
    }

    static bool Inside(Vector2 _P, Vector2 _Min, Vector2 _Max) =>
        _P.X > _Min.X && _P.X < _Max.X && _P.Y > _Min.Y && _P.Y < _Max.Y;

    /// <summary>Whether the segment passes through the rectangle's inside, and where it enters (0 to 1 along it).</summary>
    public static bool Crosses(Vector2 _From, Vector2 _To, Vector2 _Min, Vector2 _Max, out float _Enter)
    {
        float t0 = 0, t1 = 1;
        var d = _To - _From;
        _Enter = 0;
        if (!Clip(-d.X, _From.X - _Min.X, ref t0, ref t1) || !Clip(d.X, _Max.X - _From.X, ref t0, ref t1) ||
            !Clip(-d.Y, _From.Y - _Min.Y, ref t0, ref t1) || !Clip(d.Y, _Max.Y - _From.Y, ref t0, ref t1)) return false;
        _Enter = t0;
        return t1 - t0 > 1e-4f;
    }

    static bool Clip(float _P, float _Q, ref float _T0, ref float _T1)
    {
        if (MathF.Abs(_P) < 1e-9f) return _Q > 0;
        float r = _Q / _P;
        if (_P < 0)
        {
            if (r > _T1) return false;
            if (r > _T0) _T0 = r;
        }
        else
        {
            if (r < _T0) return false;
            if (r < _T1) _T1 = r;
        }
        return true;
    }
}
