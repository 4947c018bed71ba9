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
                var direct = ShopIcons.Paint(items[i], new ContentAssets());
                Assert.Equal("Shop " + items[i].id, shown.name);
                Assert.Equal(direct.texture.pixels, shown.texture.pixels);
            }
        }
        Assert.Equal(ShopCatalog.Items.Count, icons.PaintedCount);
    }
}
