/*
 * Runs a sale in level 3 with the real content and checks where the coins live and what a restart
 * does to them. The test fills the troop from the pool, puts the farmer on the shop's circle,
 * looks at the coins in mid-flight, then restarts with R and looks at the same canvas again.
 */
using System.Numerics;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Shop;
using Plantas.Tests.Shell;
using Plantas.Troop;

namespace Plantas.Tests.Shop;

/// <summary>The shop in the shipped level 3, behind the shipped shell.</summary>
public class ShopLevelTests
{
    [Fact]
    public void Coins_fly_on_the_HUD_canvas_and_those_in_flight_when_the_level_restarts_go_with_it()
    {
        using var g = new ContentGame(s => s.Set("levelKey", 3));
        Assert.Equal("Scene3", g.Engine.Scenes.ActiveScene.Name);
        g.StartLevel();
        var player = PlayerState.Instance!;
        var troop = player.GetComponent<FollowFormation>()!;
        for (int i = 0; i < 4; i++)
            ObjectPool.Instance!.SpawnFromPool(PoolTags.Planta, player.Transform.Position - new Vector3(0, 1, 3))!.GetComponent<Monster>()!.InitFollowPlayer();
        var shop = g.Engine.World.Objects.Select(o => o.GetComponent<SellTrigger>()).First(s => s != null)!;
        var body = player.GetComponent<Plantas.Platform.Physics.RigidBody>()!;
        body.IsKinematic = true;
        player.Transform.Position = shop.Transform.Position + Vector3.UnitY;
        // Twelve frames must be enough for a sale to begin and few enough that a coin is still in
        // the air; a much longer wait would find landed, inactive coins and fail below.
        g.Step(12);

        var flying = g.UI.Object.Transform;
        var coins = Enumerable.Range(0, flying.ChildCount).Select(flying.GetChild).Where(t => t.Object.Name == "Coin" && t.Object.ActiveSelf).ToList();
        Assert.NotEmpty(coins);
        // On the canvas the coins are laid out in screen pixels like the icon they fly to.
        Assert.All(coins, c => Assert.NotNull(c.Object.GetComponent<RectTransform>()));
        Assert.True(troop.GetFollowCount() < 4);

        g.Tap(Key.R);
        g.StepUntilLoaded();
        g.Step(2);
        // Unlike the search above, this one doesn't ask for active coins, so a switched-off coin
        // left under the canvas would fail it too.
        Assert.DoesNotContain(Enumerable.Range(0, flying.ChildCount).Select(flying.GetChild), t => t.Object.Name == "Coin");
        Assert.Equal(0, g.UI.Score);
    }
}
