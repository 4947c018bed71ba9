/*
 * Drives the shop through taps and keys and checks what the player would then see, own and have
 * left to spend. ShopGame starts the game and turns a tap into a pointer press on the button's
 * centre; ShopManager then tells what is worn, owned and equipped, and ShopScreen what is selected
 * or asked. Worn and equipped are separate states: trying an item on changes the first, buying it
 * changes both.
 */
using Tacksmith.UI;

namespace Tacksmith.Tests.Shop;

/// <summary>The shop as a player meets it: through its buttons on the real game's screen.</summary>
public sealed class ShopScreenTests
{
    static ShopItem Item(string id) => ShopCatalog.Find(id)!;

    [Fact]
    public void A_tile_tapped_is_tried_on_and_bought_after_one_question_and_the_counter_shows_the_new_balance_at_once()
    {
        using var g = new ShopGame(coins: 1000);
        g.OpenShop();
        var screen = ShopGame.Screen!;
        Assert.False(ShopGame.Start.IsShown());
        var claw = Item("claw");
        g.TapTile(claw);
        Assert.Same(claw, screen.Selected);
        // Tried on, not bought: the scene wears it, the store holds nothing.
        Assert.Same(claw, ShopGame.Manager.Worn(ShopShelf.Hammer));
        Assert.Same(ShopCatalog.Mallet, ShopGame.Manager.Equipped(ShopShelf.Hammer));

        // The action button raises the question and takes no coins yet; the purchase waits for
        // Click_Yes below.
        g.Tap(screen.actionButton);
        Assert.True(screen.IsAsking);
        Assert.Equal("Buy CLAW HAMMER for 450 coins?", screen.confirmText.text);
        Assert.Equal(1000, g.game.Balance);

        g.Tap(ShopGame.ButtonCalling(screen, nameof(ShopScreen.Click_Yes)));
        Assert.False(screen.IsAsking);
        Assert.Equal(550, g.game.Balance);
        Assert.Equal("550", g.game.CounterText);
        Assert.True(ShopGame.Manager.IsOwned(claw));
        Assert.Same(claw, ShopGame.Manager.Equipped(ShopShelf.Hammer));
        Assert.Equal(ShopScreen.EquippedText, screen.actionText.text);
    }

    [Fact]
    public void A_purchase_the_wallet_cannot_pay_is_refused_without_a_question_and_spends_nothing()
    {
        // One coin short of the claw's price of 450, the nearest balance that must be refused.
        using var g = new ShopGame(coins: 449);
        g.OpenShop();
        var screen = ShopGame.Screen!;
        g.TapTile(Item("claw"));
        Assert.Equal("BUY 450", screen.actionText.text);
        g.Tap(screen.actionButton);
        Assert.False(screen.IsAsking);
        Assert.Equal(ShopScreen.NotEnoughText, screen.messageText.text);
        Assert.Equal(449, g.game.Balance);
        Assert.False(ShopGame.Manager.IsOwned(Item("claw")));
    }

    [Fact]
    public void Closing_the_shop_takes_off_what_was_tried_on_and_brings_the_start_screen_back()
    {
        using var g = new ShopGame(coins: 0);
        g.OpenShop();
        var screen = ShopGame.Screen!;
        // The workshop shelf has to be shown first, since TapTile turns an item into a slot number
        // and taps whatever tile is there.
        g.Tap(ShopGame.ButtonCalling(screen, nameof(ShopScreen.Click_Workshops)));
        g.TapTile(Item("attic"));
        Assert.Same(Item("attic"), ShopGame.Manager.Worn(ShopShelf.Workshop));
        g.Tap(ShopGame.ButtonCalling(screen, nameof(ShopScreen.Click_Close)));
        Assert.False(screen.IsShown());
        Assert.True(ShopGame.Start.IsShown());
        Assert.Same(ShopCatalog.Sky, ShopGame.Manager.Worn(ShopShelf.Workshop));
    }

    [Fact]
    public void The_hammer_unseen_on_the_start_screen_is_shown_off_while_the_shop_is_open_whichever_model_it_wears()
    {
        using var g = new ShopGame(coins: 0);
        var hammer = ShopGame.Find<Hammer>();
        // Looks the renderers up anew at each call, because trying a hammer on can replace its
        // model. All is true for an empty sequence, hence the NotEmpty before it.
        bool Drawn()
        {
            var parts = hammer.GetComponentsInChildren<Engine.Rendering.Renderer>();
            Assert.NotEmpty(parts);
            return parts.All(r => r.enabled);
        }
        bool Hidden() => hammer.GetComponentsInChildren<Engine.Rendering.Renderer>().All(r => !r.enabled);

        Assert.True(Hidden(), "the hammer waits unseen beside the play area");
        g.OpenShop();
        Assert.True(Drawn(), "the worn mallet is shown off in the shop");
        g.TapTile(Item("claw"));
        Assert.True(Drawn(), "a model built for a hammer tried on is shown off too");
        g.Tap(ShopGame.ButtonCalling(ShopGame.Screen!, nameof(ShopScreen.Click_Close)));
        Assert.True(Hidden(), "closed, the start screen's hammer is unseen again, on whatever model it wears");
    }

    [Fact]
    public void Keys_open_choose_buy_and_go_back()
    {
        using var g = new ShopGame(coins: 500);
        // Can be fetched before the shop is open, as ShopGame.Screen also finds inactive objects.
        var screen = ShopGame.Screen!;
        // Holds the key for one frame, then gives the screen 20 frames to react before the next
        // assertion.
        void Press(Engine.KeyCode key)
        {
            g.host.Input.SetKey(key, true);
            g.host.Step();
            g.host.Input.SetKey(key, false);
            g.host.RunFrames(20);
        }
        Press(Engine.KeyCode.S);
        Assert.True(screen.IsShown());
        Press(Engine.KeyCode.Tab);
        Assert.Equal(ShopShelf.Nail, screen.CurrentShelf);
        Press(Engine.KeyCode.RightArrow);
        Assert.Same(Item("brass"), screen.Selected);
        Press(Engine.KeyCode.Return);
        Assert.True(screen.IsAsking);
        // Escape goes back one level at a time: here it drops the question and leaves the shop
        // open, and the last one closes the shop.
        Press(Engine.KeyCode.Escape);
        Assert.False(screen.IsAsking);
        Assert.True(screen.IsShown());
        // The first Return asks again, the second answers yes: 500 - 300 leaves 200.
        Press(Engine.KeyCode.Return);
        Press(Engine.KeyCode.Return);
        Assert.True(ShopGame.Manager.IsOwned(Item("brass")));
        Assert.Equal(200, g.game.Balance);
        Press(Engine.KeyCode.Escape);
        Assert.False(screen.IsShown());
    }
}
