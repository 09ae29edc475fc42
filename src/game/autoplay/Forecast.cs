namespace Plantas.Autoplay;

/// <summary>
/// The bot's arithmetic of a farm level: how the troop and the coins come out of the stops ahead,
/// for each choice a player has there (how many Plantas to sell at a shop, which pads to pay, which
/// evolve gates to walk through), played on paper to the end of the level. At a field the troop
/// grows back to full with new Plantas of the first level, as the bot works it; a field with a
/// limit of harvests gives no more than its harvests left bring on average, a spent one nothing. The choices are
/// weighed up to the second field ahead (what lies beyond is played with no sale, no pad and no
/// merge, and chosen again on the way). Fights follow the game's rule: the bigger troop wins and a tie goes to the farmer; the beaten
/// creatures join the troop while it has room. A multiply gate copies, while there is room, every
/// Planta that was never copied (a copy, and a Planta copied at an earlier gate, walk through
/// unchanged; a merged Planta counts as new); the troop is followed Planta by Planta, oldest
/// first, and a shop sells the newest. An evolve gate merges pairs, so it halves the count (rounding up).
/// </summary>
public static class Forecast
{
    /// <summary>Coins a sold Planta brings.</summary>
    public const int c_CoinsPerPlanta = 5;

    /// <summary>The choices ahead, and what they lead to at the end of the level.</summary>
    public sealed class Plan
    {
        /// <summary>Plantas to sell at each shop, by stop index.</summary>
        public readonly Dictionary<int, int> Sell = new();
        /// <summary>Pads to pay, by stop index.</summary>
        public readonly HashSet<int> Buy = new();
        /// <summary>Evolve gates to walk through, by stop index.</summary>
        public readonly HashSet<int> Pass = new();
        public bool Wins;
        public int Troop;
        /// <summary>The troop's levels added up: merged Plantas count for the pair they were.</summary>
        public int Levels;
        public int Coins;
        /// <summary>Pads bought that open something other than a gate.</summary>
        public int Structures;
    }

    /// <summary>The index of the second field after <paramref name="_From"/>, or the end: how far the choices are weighed.</summary>
    static int Horizon(IReadOnlyList<FarmStop> _Stops, int _From)
    {
        int fields = 0;
        for (int i = _From + 1; i < _Stops.Count; i++)
            if (_Stops[i].Kind == StopKind.Field && ++fields == 2) return i;
        return _Stops.Count;
    }

    /// <summary>
    /// The best plan for the stops from <paramref name="_From"/>: one that wins every fight, then the
    /// strongest troop at the finish (its levels added up: merged Plantas
    /// copied at a gate are worth more than plain ones), then the biggest, then the most pads bought that open something
    /// other than a gate, then the fewest Plantas sold, then the most coins left. Stops already done are passed by. When no plan wins, the one with the
    /// biggest troop, with <see cref="Plan.Wins"/> false. <paramref name="_Levels"/> is the troop's
    /// levels added up; bit i of <paramref name="_Copied"/> is set when the troop's i-th Planta (oldest
    /// first) has been copied already.
    /// </summary>
    public static Plan Best(IReadOnlyList<FarmStop> _Stops, int _From, int _Troop, int _Levels, int _Coins, int _MaxTroop, ulong _Copied = 0)
    {
        int horizon = Horizon(_Stops, _From), end = _Stops.Count;
        var choices = new List<int>();
        for (int i = _From; i < horizon; i++)
        {
            var s = _Stops[i];
            if (s.Done) continue;
            if (s.Kind is StopKind.Shop or StopKind.Pad or StopKind.Evolve) choices.Add(i);
        }
        Plan? best = null;
        var current = new Plan();
        Search(0);
        return best!;

        void Search(int _Choice)
        {
            if (_Choice == choices.Count)
            {
                if (Run(_Stops, _From, end, _Troop, _Levels, _Coins, _MaxTroop, _Copied, current) && (best == null || Better(current, best)))
                    best = Copy(current);
                return;
            }
            int i = choices[_Choice];
            switch (_Stops[i].Kind)
            {
                case StopKind.Shop:
                    for (int k = 0; k <= _MaxTroop; k++)
                    {
                        current.Sell[i] = k;
                        Search(_Choice + 1);
                    }
                    current.Sell.Remove(i);
                    break;
                case StopKind.Pad:
                    Search(_Choice + 1);
                    current.Buy.Add(i);
                    Search(_Choice + 1);
                    current.Buy.Remove(i);
                    break;
                default:
                    Search(_Choice + 1);
                    current.Pass.Add(i);
                    Search(_Choice + 1);
                    current.Pass.Remove(i);
                    break;
            }
        }
    }

    /// <summary>The game's rule of a fight: the bigger troop wins, a tie goes to the farmer.</summary>
    public static bool TakesFight(int _Troop, int _Enemy) => _Troop >= _Enemy;

    static bool Better(Plan _A, Plan _B)
    {
        if (_A.Wins != _B.Wins) return _A.Wins;
        if (_A.Levels != _B.Levels) return _A.Levels > _B.Levels;
        if (_A.Troop != _B.Troop) return _A.Troop > _B.Troop;
        // What a pad that guards no gate opens is left to the level (a bridge, a shortcut): a player
        // buys it when that costs the troop nothing.
        if (_A.Structures != _B.Structures) return _A.Structures > _B.Structures;
        // Coins are worth nothing once the level is over: sell no more than the plan needs.
        int soldA = _A.Sell.Values.Sum(), soldB = _B.Sell.Values.Sum();
        if (soldA != soldB) return soldA < soldB;
        return _A.Coins > _B.Coins;
    }

    static Plan Copy(Plan _P)
    {
        var c = new Plan { Wins = _P.Wins, Troop = _P.Troop, Levels = _P.Levels, Coins = _P.Coins, Structures = _P.Structures };
        foreach (var (k, v) in _P.Sell) c.Sell[k] = v;
        c.Buy.UnionWith(_P.Buy);
        c.Pass.UnionWith(_P.Pass);
        return c;
    }

    /// <summary>The bits of the first <paramref name="_Count"/> Plantas.</summary>
    static ulong Below(int _Count) => _Count >= 64 ? ulong.MaxValue : (1UL << _Count) - 1;

    static bool Open(FarmStop _Gate, HashSet<int> _Bought) => _Gate.Pad < 0 || _Gate.Open || _Bought.Contains(_Gate.Pad);

    /// <summary>Plays the stretch on paper with the plan's choices and fills in its outcome; false for a plan that cannot be carried out (a pad it cannot pay).</summary>
    static bool Run(IReadOnlyList<FarmStop> _Stops, int _From, int _End, int _Troop, int _Levels, int _Coins, int _Max, ulong _Copied, Plan _Plan)
    {
        int troop = Math.Min(_Troop, 64), coins = _Coins;
        ulong copied = _Copied & Below(troop);
        // The levels as a share of the troop, so copies and sales take the average.
        double levels = Math.Max(_Levels, _Troop);
        bool wins = true;
        int structures = 0;
        var bought = new HashSet<int>();
        for (int i = _From; i < _End; i++)
        {
            var s = _Stops[i];
            if (s.Done) continue;
            double each = troop > 0 ? levels / troop : 1;
            switch (s.Kind)
            {
                case StopKind.Shop:
                    int want = _Plan.Sell.GetValueOrDefault(i);
                    if (want > troop) return false;
                    troop -= want;
                    copied &= Below(troop);
                    levels -= want * each;
                    coins += want * c_CoinsPerPlanta;
                    break;
                case StopKind.Pad:
                    // A pad is paid whole or left alone: paying part and the rest on a later visit
                    // is no plan for one walk along the way.
                    if (!_Plan.Buy.Contains(i)) break;
                    if (coins < s.Size) return false;
                    coins -= s.Size;
                    bought.Add(i);
                    if (!s.GuardsGate) structures++;
                    break;
                case StopKind.Field:
                    if (i == _From) break;
                    int grown = _Max - troop;
                    if (s.HarvestsLeft >= 0) grown = Math.Min(grown, (int)(s.HarvestsLeft * s.Yield));
                    levels += grown;
                    troop += grown;
                    break;
                case StopKind.Multiply:
                    if (!Open(s, bought)) break;
                    int copies = 0, walking = troop;
                    for (int p = 0; p < walking && troop < Math.Min(_Max, 64); p++)
                    {
                        if ((copied & (1UL << p)) != 0) continue;
                        copied |= 1UL << p | 1UL << troop;
                        troop++;
                        copies++;
                    }
                    levels += copies * each;
                    break;
                case StopKind.Evolve:
                    if (Open(s, bought) && _Plan.Pass.Contains(i))
                    {
                        troop -= troop / 2;
                        copied = 0;
                    }
                    break;
                case StopKind.Enemy:
                    if (TakesFight(troop, s.Size))
                    {
                        int joined = Math.Min(s.Size, _Max - troop);
                        troop += joined;
                        levels += joined;
                    }
                    else
                    {
                        wins = false;
                        troop = 0;
                        copied = 0;
                        levels = 0;
                    }
                    break;
            }
        }
        _Plan.Wins = wins;
        _Plan.Troop = troop;
        _Plan.Levels = (int)Math.Round(levels);
        _Plan.Coins = coins;
        _Plan.Structures = structures;
        return true;
    }
}
