using System.Numerics;
using Plantas.Autoplay;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Tests.Autoplay;

/// <summary>
/// The bot's choices on a farm level, on paper: which fights it takes, what it sells, which pads it
/// pays and which evolve gates it walks through. Each case is a stretch of stops along the way.
/// </summary>
public class ForecastTests : IDisposable
{
    readonly Engine m_Engine = new();

    public void Dispose() => m_Engine.Dispose();

    /// <summary>Stops from a short text: "shop", "pad 15", "pad 15 bridge" (a pad for something else), "x2" (behind the pad before it), "x2 open", "merge", "enemy 18", "field", "field 1 4" (one harvest left, four Plantas a harvest), "field 0 9" (spent).</summary>
    List<FarmStop> Stops(string _Text)
    {
        var stops = new List<FarmStop>();
        int lastPad = -1;
        foreach (var word in _Text.Split(',', StringSplitOptions.TrimEntries))
        {
            var parts = word.Split(' ');
            var at = new Vector3(0, 0, stops.Count * 10);
            var o = new SceneObject(word);
            FarmStop stop = parts[0] switch
            {
                "shop" => new FarmStop(StopKind.Shop, at, o),
                "pad" => new FarmStop(StopKind.Pad, at, o) { Size = int.Parse(parts[1]), GuardsGate = parts.Length < 3 },
                "x2" => new FarmStop(StopKind.Multiply, at, o) { Pad = parts.Length > 1 ? -1 : lastPad },
                "merge" => new FarmStop(StopKind.Evolve, at, o) { Pad = parts.Length > 1 ? -1 : lastPad },
                "enemy" => new FarmStop(StopKind.Enemy, at, o) { Size = int.Parse(parts[1]) },
                "field" => new FarmStop(StopKind.Field, at, o)
                    { HarvestsLeft = parts.Length > 1 ? int.Parse(parts[1]) : -1, Yield = parts.Length > 2 ? int.Parse(parts[2]) : 0 },
                _ => new FarmStop(StopKind.Finish, at, o),
            };
            if (stop.Kind == StopKind.Pad) lastPad = stops.Count;
            stops.Add(stop);
        }
        return stops;
    }

    [Theory]
    // A fight is taken when the troop is at least as big: a tie goes to the farmer.
    [InlineData("enemy 10, finish", 9, false)]
    [InlineData("enemy 10, finish", 10, true)]
    [InlineData("enemy 10, enemy 12, finish", 10, true)]
    // The small troop joins, and the copy at the gate beats the big one; without the gate the big one wins.
    [InlineData("enemy 5, shop, pad 15, x2, enemy 18, finish", 9, true)]
    [InlineData("enemy 5, shop, enemy 18, finish", 9, false)]
    // A field fills the troop again before the next fight.
    [InlineData("enemy 3, field, enemy 20, finish", 3, true)]
    [InlineData("enemy 3, field, enemy 20, enemy 2, finish", 3, true)]
    public void It_takes_only_fights_the_troop_can_win(string _Stops, int _Troop, bool _Wins)
    {
        var plan = Forecast.Best(Stops(_Stops), 0, _Troop, _Troop, 0, 20);
        Assert.Equal(_Wins, plan.Wins);
    }

    [Theory]
    // A field that regrows fills the troop: no need to pay for the gate.
    [InlineData("shop, pad 15, x2, field, enemy 18, finish", false, 0)]
    // A spent field gives nothing: only the copy at the gate meets the troop of eighteen.
    [InlineData("shop, pad 15, x2, field 0 9, enemy 18, finish", true, 3)]
    // One harvest left brings four: twelve and four are too few, the copy (nine to eighteen) and four are enough.
    [InlineData("shop, pad 15, x2, field 1 4, enemy 18, finish", true, 3)]
    // Two harvests of four: twelve and eight make twenty on their own.
    [InlineData("shop, pad 15, x2, field 2 4, enemy 18, finish", false, 0)]
    public void A_field_with_a_limit_grows_the_troop_only_by_its_harvests_left(string _Stops, bool _BuysGate, int _Sold)
    {
        var plan = Forecast.Best(Stops(_Stops), 0, 12, 12, 0, 20);
        Assert.True(plan.Wins);
        Assert.Equal(_BuysGate, plan.Buy.Contains(1));
        Assert.Equal(_Sold, plan.Sell.GetValueOrDefault(0));
    }

    [Theory]
    // A Planta is copied once: a second gate copies only what joined since, and a merged Planta counts as new.
    [InlineData("x2 open, x2 open, finish", 0UL, 10)]
    [InlineData("x2 open, enemy 3, x2 open, finish", 0UL, 16)]
    [InlineData("x2 open, finish", 0b111UL, 7)]
    [InlineData("x2 open, merge open, x2 open, finish", 0UL, 10)]
    public void A_multiply_gate_copies_each_Planta_only_once(string _Stops, ulong _Copied, int _Troop)
    {
        var stops = Stops(_Stops);
        var plan = Forecast.Best(stops, 0, 5, 5, 0, 20, _Copied);
        Assert.Equal(_Troop, plan.Troop);
    }

    [Fact]
    public void A_spent_field_cannot_save_a_fight_the_gate_is_not_bought_for()
    {
        var plan = Forecast.Best(Stops("shop, field 0 9, enemy 18, finish"), 0, 12, 12, 0, 20);
        Assert.False(plan.Wins);
    }

    [Fact]
    public void It_sells_what_the_pad_needs_and_no_more()
    {
        // Eight, a pad of 10 before a copying gate: two sold pay it, and the six left become twelve.
        var stops = Stops("shop, pad 10, x2, finish");
        var plan = Forecast.Best(stops, 0, 8, 8, 0, 20);
        Assert.Equal(2, plan.Sell[0]);
        Assert.Contains(1, plan.Buy);
        Assert.Equal(12, plan.Troop);
        // Coins already on the counter are spent first.
        Assert.Equal(1, Forecast.Best(stops, 0, 8, 8, 5, 20).Sell[0]);
        // A full troop gains nothing from the gate: nothing is sold.
        var full = Forecast.Best(stops, 0, 20, 20, 0, 20);
        Assert.Equal(0, full.Sell.GetValueOrDefault(0));
        Assert.Equal(20, full.Troop);
    }

    [Fact]
    public void It_keeps_the_Plantas_a_fight_ahead_needs_rather_than_buy_a_gate()
    {
        // Paying the pad (eight sold) and merging would leave six for the troop of eighteen: the
        // plan keeps all twenty and leaves the pad.
        var plan = Forecast.Best(Stops("shop, pad 40, merge, enemy 18, finish"), 0, 20, 20, 0, 20);
        Assert.True(plan.Wins);
        Assert.Equal(0, plan.Sell.GetValueOrDefault(0));
        Assert.Empty(plan.Buy);
    }

    [Fact]
    public void It_merges_before_a_copying_gate_but_not_before_a_fight_it_would_then_lose()
    {
        // Merge then copy: as many Plantas, each of a higher level.
        var copy = Forecast.Best(Stops("merge open, x2 open, finish"), 0, 20, 20, 0, 20);
        Assert.Contains(0, copy.Pass);
        Assert.Equal(20, copy.Troop);
        Assert.Equal(40, copy.Levels);
        // Merging twelve into six before a troop of ten would lose the fight.
        var fight = Forecast.Best(Stops("merge open, enemy 10, finish"), 0, 12, 12, 0, 20);
        Assert.DoesNotContain(0, fight.Pass);
        Assert.True(fight.Wins);
    }

    [Fact]
    public void It_merges_when_a_field_ahead_fills_the_troop_again()
    {
        // Twenty merged into ten of the second level, then ten new ones at the field: stronger than
        // twenty plain ones, and as many at the finish.
        var plan = Forecast.Best(Stops("merge open, field, enemy 20, finish"), 0, 20, 20, 0, 20);
        Assert.Contains(0, plan.Pass);
        Assert.Equal(20, plan.Troop);
        Assert.Equal(30, plan.Levels);
    }

    [Fact]
    public void A_pad_it_cannot_pay_is_left_alone()
    {
        var plan = Forecast.Best(Stops("pad 15, x2, finish"), 0, 6, 6, 10, 20);
        Assert.Empty(plan.Buy);
        Assert.Equal(6, plan.Troop);
        Assert.Equal(10, plan.Coins);
    }

    [Fact]
    public void A_pad_for_something_else_is_bought_when_it_costs_the_troop_nothing()
    {
        Assert.Contains(0, Forecast.Best(Stops("pad 10 bridge, finish"), 0, 8, 8, 10, 20).Buy);
        // Paying it would take two Plantas: kept.
        Assert.Empty(Forecast.Best(Stops("shop, pad 10 bridge, finish"), 0, 8, 8, 0, 20).Buy);
    }
}
