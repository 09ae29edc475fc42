using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Shell;

namespace Plantas.Tests.Shop;

/// <summary>Paying for a gate on its buy pad: the whole price at once or a coin at a time, and what buying shows.</summary>
public class UnlockTriggerTests
{
    // A multiply gate for sale with its pad at z = 10 and the gate 4 units behind; the farmer waits south of it.
    static ShopGame GateForSale(int price, bool locked = true) => new(new Vector3(0, 1, 2), place: $$"""
        {
          "template": "@templates/gate/MultiplyGateForSale", "position": [0, 0, 10],
          "overrides": { "ForSale/Zone/Trigger": { "UnlockTrigger": { "m_CoinsRemaining": {{price}}, "m_IsLocked": {{(locked ? "true" : "false")}} } } },
        }
        """);

    static readonly Vector3 Pad = new(0, 1, 10);
    static readonly Vector3 Away = new(0, 1, 2);

    static string Label(ShopGame g) => g.Zone.c_CostText!.Text;

    [Theory]
    [InlineData(0, 10, 0, "10", true)]
    [InlineData(3, 10, 0, "7", true)]
    [InlineData(10, 10, 0, "0", false)]
    [InlineData(12, 10, 2, "0", false)]
    [InlineData(0, 0, 0, "0", true)]
    [InlineData(1, 0, 1, "0", false)]
    public void Standing_on_the_pad_pays_the_whole_price_when_the_balance_covers_it_else_a_coin_at_a_time(
        int balance, int price, int left, string label, bool locked)
    {
        using var g = GateForSale(price);
        Assert.Equal(price.ToString(), Label(g));
        g.UI.UpdateScore(balance);
        g.MovePlayer(Pad);
        var seen = new List<int> { g.UI.Score };
        for (int i = 0; i < 60; i++)
        {
            g.H.Step();
            seen.Add(g.UI.Score);
        }
        Assert.Equal(left, g.UI.Score);
        Assert.Equal(label, Label(g));
        Assert.Equal(locked, g.Zone.m_IsLocked);
        // Short of the price, coins go one a step: the balance never drops by more than one at a time.
        if (balance < price)
            for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i - 1] - seen[i], 0, 1);
    }

    [Fact]
    public void A_later_visit_pays_what_is_left_at_once_and_the_gate_is_built()
    {
        using var g = GateForSale(10);
        g.UI.UpdateScore(3);
        g.MovePlayer(Pad);
        g.H.Step(30);
        Assert.Equal("7", Label(g));
        g.MovePlayer(Away);
        g.H.Step(10);

        var gate = g.At("MultiplyGateForSale/Gate")!;
        var forSale = g.At("MultiplyGateForSale/ForSale")!;
        var build = g.At("MultiplyGateForSale/Build")!.GetComponent<ParticleEffect>()!;
        Assert.False(gate.ActiveSelf);
        Assert.True(forSale.ActiveSelf);
        int haptics = g.H.Haptics;

        g.UI.UpdateScore(8);
        g.MovePlayer(Pad);
        Assert.Equal(1, g.UI.Score);
        Assert.Equal("0", Label(g));
        Assert.False(g.Zone.m_IsLocked);
        Assert.True(gate.ActiveSelf);
        Assert.False(forSale.ActiveSelf);
        Assert.True(build.IsPlaying);
        Assert.Equal(haptics + 1, g.H.Haptics);
        Assert.Contains(nameof(Sound.Unlock), g.Sink.Names());
        Assert.Equal(g.UI.c_ScoreRed, g.UI.c_ScoreImage!.Color);

        // Bought for good: the zone takes nothing more.
        g.UI.UpdateScore(20);
        g.H.Step(30);
        Assert.Equal(21, g.UI.Score);
    }

    [Fact]
    public void A_zone_authored_open_shows_its_gate_built_and_takes_no_coins()
    {
        using var g = GateForSale(10, locked: false);
        Assert.True(g.At("MultiplyGateForSale/Gate")!.ActiveSelf);
        Assert.False(g.At("MultiplyGateForSale/ForSale")!.ActiveSelf);
        g.UI.UpdateScore(20);
        g.MovePlayer(Pad);
        g.H.Step(30);
        Assert.Equal(20, g.UI.Score);
        Assert.Equal(0, g.H.Haptics);
        Assert.DoesNotContain(nameof(Sound.Unlock), g.Sink.Names());
    }
}
