using Engine.UI;

namespace Tacksmith.Content;

/// <summary>
/// The shop's previews, each painted the first time a screen asks for it. Each one's pixels take a quarter of a
/// megabyte of memory, so a game whose shop is never opened holds none of them.
/// </summary>
public sealed class ShopIconSet
{
    readonly Sprite?[] painted = new Sprite?[ShopCatalog.Items.Count];
    // Only the nails' default steel comes from the game's materials: made with the first nail preview.
    ContentAssets? assets;

    /// <summary>The preview of the catalogue item at <paramref name="index"/>, or null outside the catalogue.</summary>
    public Sprite? this[int index]
    {
        get
        {
            if (index < 0 || index >= painted.Length) return null;
            var sprite = painted[index];
            if (sprite == null)
                painted[index] = sprite = ShopIcons.Paint(ShopCatalog.Items[index], assets ??= new ContentAssets());
            return sprite;
        }
    }

    /// <summary>How many previews have been painted so far.</summary>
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
