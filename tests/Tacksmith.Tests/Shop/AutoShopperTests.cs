using Tacksmith.Content;

namespace Tacksmith.Tests.Shop;

/// <summary>The built-in player's shopping: through the shop's own buttons, after each win.</summary>
public sealed class AutoShopperTests
{
    [Fact]
    public void After_each_win_the_player_buys_the_cheapest_item_it_can_and_the_balance_is_earned_minus_prices()
    {
        using var g = new ShopGame(coins: 340);
        var bought = new List<ShopItem>();
        using var bot = new AutoPlayer(g.host, AutoPlayPower.Perfect) { Shop = true, Bought = bought.Add };
        var results = bot.Play(3);
        // 340 and the first win buy brass (300); the next buys the cheapest then affordable, and so on.
        Assert.Equal("BRASS", bought[0].name);
        Assert.Equal(bought.Count, bought.Distinct().Count());
        Assert.All(bought, item => Assert.True(ShopGame.Manager.IsOwned(item)));
        // Each shelf wears the last thing bought for it.
        foreach (var shelf in bought.GroupBy(i => i.shelf))
            Assert.Same(shelf.Last(), ShopGame.Manager.Equipped(shelf.Key));
        Assert.Equal(340 + results.Sum(r => r.earned) - bought.Sum(i => i.price), g.game.Balance);
        g.host.RunFrames(10);
        Assert.Equal(g.game.Balance.ToString(System.Globalization.CultureInfo.InvariantCulture), g.game.CounterText);
        Assert.False(ShopGame.Screen!.IsShown());
        Assert.True(ShopGame.Start.IsShown());
    }
}
