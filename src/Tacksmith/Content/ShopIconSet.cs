using Engine.UI;

namespace Tacksmith.Content;

/// <summary>
/// The shop's previews, each painted the first time a screen asks for it. Each one's pixels take a quarter of a
/// megabyte of memory, so a game whose shop is never opened holds none of them.
/// </summary>
public sealed class ShopIconSet
{
    readonly Sprite?[] painted = new Sprite?[ShopCatalog.Items.Count];
    Sprite? gift;

    /// <summary>The preview of the catalogue item at <paramref name="index"/>, or null outside the catalogue.</summary>
    public Sprite? this[int index]
    {
        get
        {
            if (index < 0 || index >= painted.Length) return null;
            var sprite = painted[index];
            if (sprite == null)
                painted[index] = sprite = ShopIcons.Paint(ShopCatalog.Items[index]);
            return sprite;
        }
    }

    /// <summary>
    /// The gift card's preview of the item at <paramref name="index"/>: one sprite, painted again for each gift (the
    /// card shows one at a time), so the gifts of a long game hold one preview's memory and one place on the UI's atlas.
    /// </summary>
    public Sprite? Gift(int index)
    {
        if (index < 0 || index >= painted.Length) return null;
        var item = ShopCatalog.Items[index];
        if (gift == null) gift = ShopIcons.Paint(item);
        else ShopIcons.Repaint(gift, item);
        return gift;
    }

    /// <summary>How many of the shop's previews have been painted so far.</summary>
    public int PaintedCount
    {
        get
        {
            int n = 0;
            foreach (var s in painted) if (s != null) n++;
            return n;
        }
    }
}
