/*
 * Checks that shop pictures are painted late and match, pixel for pixel, what ShopIcons.Paint
 * makes for the same item. The first test walks the real game's shelves and reads PaintedCount as
 * the measure of work done. The second asks a bare icon set for gift pictures, with no game
 * running.
 */
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.Shop;

public sealed class ShopPreviewTests
{
    [Fact]
    public void Previews_are_painted_when_their_shelf_is_first_shown_and_look_as_painted_directly()
    {
        using var shop = new ShopGame();
        var icons = ShopGame.Screen!.icons!;
        Assert.Equal(0, icons.PaintedCount);

        shop.OpenShop();
        var screen = ShopGame.Screen!;
        var hammers = ShopCatalog.Shelf(ShopShelf.Hammer);
        Assert.Equal(hammers.Length, icons.PaintedCount);
        var first = screen.tiles[0].preview.sprite;
        Assert.NotNull(first);

        screen.ShowShelf(ShopShelf.Nail);
        screen.ShowShelf(ShopShelf.Hammer);
        // Going back to the hammers adds nothing to the count: it is the sum of two shelves,
        // though three were shown.
        Assert.Equal(hammers.Length + ShopCatalog.Shelf(ShopShelf.Nail).Length, icons.PaintedCount);
        Assert.Same(first, screen.tiles[0].preview.sprite);

        // Each shelf's previews are the pictures the painter makes for their items.
        foreach (var shelf in new[] { ShopShelf.Hammer, ShopShelf.Nail, ShopShelf.Workshop })
        {
            screen.ShowShelf(shelf);
            var items = ShopCatalog.Shelf(shelf);
            for (int i = 0; i < items.Length; i++)
            {
                var shown = screen.tiles[i].preview.sprite!;
                var direct = ShopIcons.Paint(items[i]);
                Assert.Equal("Shop " + items[i].id, shown.name);
                Assert.Equal(direct.texture.pixels, shown.texture.pixels);
            }
        }
        // Calling ShopIcons.Paint directly does not raise the count, and the three shelves
        // together cover the whole catalogue.
        Assert.Equal(ShopCatalog.Items.Count, icons.PaintedCount);
    }

    [Fact]
    public void The_gift_card_paints_each_gift_over_one_sprite_leaving_the_shops_previews_unpainted()
    {
        var icons = new ShopIconSet();
        // A room after a hammer: nothing of the hammer may be left under the room.
        int hammer = 1, room = ShopCatalog.Items.Count - 1;
        Assert.NotEqual(ShopCatalog.Items[hammer].shelf, ShopCatalog.Items[room].shelf);
        var first = icons.Gift(hammer)!;
        Assert.Equal(ShopIcons.Paint(ShopCatalog.Items[hammer]).texture.pixels, first.texture.pixels);
        // Taken before the second call because first and second are the same sprite, so the old
        // revision would otherwise be lost.
        int revision = first.texture.revision;

        var second = icons.Gift(room)!;
        Assert.Same(first, second);
        Assert.Equal("Shop " + ShopCatalog.Items[room].id, second.name);
        Assert.Equal(ShopIcons.Paint(ShopCatalog.Items[room]).texture.pixels, second.texture.pixels);
        Assert.True(second.texture.revision > revision, "a repainted preview must be uploaded again");
        Assert.Equal(0, icons.PaintedCount);
        // Count is one past the last index: no such item, so no sprite.
        Assert.Null(icons.Gift(ShopCatalog.Items.Count));
    }
}
