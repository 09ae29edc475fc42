using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Tests.Shop;

/// <summary>Selling the troop at the shop: one Planta a sale, newest first, five flying coins each.</summary>
public class SellTriggerTests
{
    // The shop's circle centre; the farmer stands on it, its troop waits south of it.
    static readonly Vector3 Circle = new(0, 0, 10);
    const string Shop = """{ "template": "@templates/shop/Shop", "position": [0, 0, 10] }""";

    /// <summary>The farmer steps onto the circle with a troop of <paramref name="plantas"/> (returned in joining order) behind.</summary>
    static ShopGame StandingInTheShop(int plantas, out List<Monster> troop, bool coinPool = true)
    {
        var g = new ShopGame(new Vector3(0, 1, -6), coinPool: coinPool, place: Shop);
        troop = g.Join(plantas);
        g.H.Step(60);
        g.MovePlayer(Circle + Vector3.UnitY);
        return g;
    }

    [Fact]
    public void A_player_standing_still_with_three_Plantas_makes_three_sales_newest_first_worth_fifteen_coins()
    {
        using var g = StandingInTheShop(3, out var m);

        g.H.StepUntil(() => g.Troop.GetFollowCount() == 0, 600);
        g.H.StepUntil(() => g.UI.Score == 15 && g.CoinsInFlight().Count == 0, 600);
        g.H.Step(120);
        Assert.Equal(15, g.UI.Score);
        // The sold Plantas walked off to the counter and vanished.
        Assert.All(m, x => Assert.False(x.Object.ActiveSelf));
        Assert.False(g.Shop.m_CoolDown);
        Assert.Equal("15", g.UI.c_ScoreText!.Text);
        // Each sale's coins rise a semitone a coin: 0 to 4 steps, three times.
        var pitches = g.Sink.Played.Where(p => p.Name == nameof(Sound.Coin)).Select(p => p.Pitch).ToList();
        Assert.Equal(15, pitches.Count);
        var rising = Enumerable.Range(0, 5).Select(Sounds.PitchOf).ToList();
        for (int sale = 0; sale < 3; sale++) Assert.Equal(rising, pitches.Skip(sale * 5).Take(5));
    }

    [Fact]
    public void Sales_take_the_newest_Planta_each_time()
    {
        using var g = StandingInTheShop(3, out var m);
        g.H.StepUntil(() => g.Troop.GetFollowCount() < 3, 60);
        Assert.Equal(new[] { m[0], m[1] }, g.Troop.m_FollowerList);
        g.H.StepUntil(() => g.Troop.GetFollowCount() < 2, 60);
        Assert.Equal(new[] { m[0] }, g.Troop.m_FollowerList);
    }

    /// <summary>The share of the way from the keeper's screen point to the icon a coin has covered.</summary>
    static float Fraction(Vector3 start, Vector3 end, Vector3 at) => Vector3.Dot(at - start, end - start) / (end - start).LengthSquared();

    /// <summary>
    /// A shop with one Planta in the troop and the farmer (and so the camera) standing still south of
    /// the circle; the test sends a visitor into the circle to start the sale.
    /// </summary>
    static (ShopGame, Monster Visitor) WaitingBesideTheShop()
    {
        var g = new ShopGame(new Vector3(0, 1, 6), place: Shop);
        g.Join(1);
        var visitor = Plantas.Tests.Farm.FarmScenes.Planta(new Vector3(6, 0, 10));
        g.H.Step(120);
        return (g, visitor);
    }

    [Fact]
    public void At_a_constant_fiftieth_of_a_second_a_coin_passes_nine_tenths_on_its_eleventh_move_and_counts_on_the_next()
    {
        var (g, visitor) = WaitingBesideTheShop();
        using var _ = g;
        var start = g.Camera.WorldToScreenPoint(g.Shop.c_ShopKeeper!.Position);
        visitor.Transform.Position = Circle;
        var end = g.CoinIcon.Transform.Position;

        // The sale starts in a physics step: the first coin moves at once there, and again at the end
        // of that frame; then once at the end of each frame.
        for (int i = 0; i < 10 && g.Troop.GetFollowCount() > 0; i++) g.H.Step(1, 0.02f);
        Assert.Equal(0, g.Troop.GetFollowCount());
        var coin = Assert.Single(g.CoinsInFlight());
        Assert.Same(g.UI.Object.Transform, coin.Transform.Parent);
        var fractions = new List<float> { Fraction(start, end, coin.Transform.Position) };
        while (g.UI.Score == 0 && fractions.Count < 20)
        {
            g.H.Step(1, 0.02f);
            if (g.UI.Score == 0) fractions.Add(Fraction(start, end, coin.Transform.Position));
        }
        // 20% of the remaining way a move: 1 - 0.8^n after n moves, from the second on.
        for (int n = 2; n < fractions.Count + 2; n++) Assert.Equal(1 - MathF.Pow(0.8f, n), fractions[n - 2], 2);
        Assert.Equal(11, fractions.Count + 1);
        Assert.True(fractions[^2] < 0.9f && fractions[^1] > 0.91f);
        Assert.Equal(1, g.UI.Score);
        Assert.False(coin.ActiveSelf);
    }

    [Fact]
    public void At_a_tenth_of_a_second_a_frame_a_coin_lands_on_the_icon_at_once_and_counts_a_frame_later()
    {
        var (g, visitor) = WaitingBesideTheShop();
        using var _ = g;
        visitor.Transform.Position = Circle;
        g.H.Step(1, 0.1f);
        Assert.Equal(0, g.Troop.GetFollowCount());
        var coin = Assert.Single(g.CoinsInFlight());
        Assert.Equal(g.CoinIcon.Transform.Position, coin.Transform.Position);
        Assert.Equal(0, g.UI.Score);
        g.H.Step(1, 0.1f);
        Assert.False(coin.ActiveSelf);
        // The second coin started in this frame, landed at once and counted at its end too.
        Assert.Equal(2, g.UI.Score);
        g.H.Step(3, 0.1f);
        Assert.Equal(5, g.UI.Score);
    }

    [Fact]
    public void Without_a_coin_pool_a_sale_still_pays_its_coins()
    {
        using var g = StandingInTheShop(1, out _, coinPool: false);
        g.H.StepUntil(() => g.UI.Score == 5, 120);
        Assert.Empty(g.CoinsInFlight());
    }

    [Fact]
    public void The_circle_lights_on_each_entry_and_turns_white_on_any_exit_though_someone_is_still_inside()
    {
        using var g = new ShopGame(new Vector3(0, 1, -6), place: Shop);
        var shop = g.Shop;
        var circle = shop.c_ShopCircleImage!;
        Assert.Equal(Color.White, circle.Color);
        // A Planta that is no follower stands in as a second visitor; with an empty troop nothing sells.
        var visitor = Plantas.Tests.Farm.FarmScenes.Planta(new Vector3(0.8f, 0, -6));
        g.H.Step(1, 0.02f);

        g.MovePlayer(Circle + Vector3.UnitY);
        Assert.Equal(shop.c_InsideTrigger, circle.Color);
        visitor.Transform.Position = Circle + new Vector3(0.8f, 0, 0);
        g.H.Step(2, 0.02f);
        visitor.Transform.Position = new Vector3(0.8f, 0, -6);
        g.H.Step(2, 0.02f);
        Assert.Equal(Color.White, circle.Color);
        g.H.Step(10, 0.02f);
        Assert.Equal(Color.White, circle.Color);

        visitor.Transform.Position = Circle + new Vector3(0.8f, 0, 0);
        g.H.Step(2, 0.02f);
        Assert.Equal(shop.c_InsideTrigger, circle.Color);
        Assert.Equal(0, g.UI.Score);
        Assert.False(shop.m_CoolDown);
    }

    [Fact]
    public void A_shop_switched_off_in_the_middle_of_a_sale_sells_again_when_switched_on()
    {
        using var g = StandingInTheShop(2, out _);
        g.H.StepUntil(() => g.Shop.m_CoolDown, 60);
        var shop = g.Shop;
        shop.Object.SetActive(false);
        Assert.False(shop.m_CoolDown);
        shop.Object.SetActive(true);
        g.H.StepUntil(() => g.Troop.GetFollowCount() == 0, 120);
    }
}
