namespace Tacksmith;

/// <summary>The shop's three shelves.</summary>
public enum ShopShelf
{
    Hammer = 0,
    Nail = 1,
    Workshop = 2,
}

/// <summary>One thing the shop sells; a price of 0 marks the shelf's default, owned from the start.</summary>
public sealed record ShopItem(string id, string name, ShopShelf shelf, int price)
{
    public bool IsDefault => price == 0;

    /// <summary>The preference key (int, 1 when owned) of a bought item.</summary>
    public string OwnedKey { get; } = "shop.own." + id;

    /// <summary>The price as the shop shows it, made once.</summary>
    public string PriceText { get; } = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// What the shop sells, by shelf, defaults first. Priced against the pay of about 130 coins for a perfect level
/// (100 at full sturdiness plus the next button's 30): the cheapest after three levels, the golden pair for the long run.
/// </summary>
public static class ShopCatalog
{
    public static readonly ShopItem Mallet = new("mallet", "WOODEN MALLET", ShopShelf.Hammer, 0);
    public static readonly ShopItem Steel = new("steel", "STEEL", ShopShelf.Nail, 0);
    public static readonly ShopItem Sky = new("sky", "OPEN SKY", ShopShelf.Workshop, 0);

    public static readonly IReadOnlyList<ShopItem> Items = new[]
    {
        Mallet,
        new ShopItem("rubber", "RUBBER MALLET", ShopShelf.Hammer, 350),
        new ShopItem("claw", "CLAW HAMMER", ShopShelf.Hammer, 450),
        new ShopItem("peen", "BALL-PEEN", ShopShelf.Hammer, 600),
        new ShopItem("sledge", "SLEDGE", ShopShelf.Hammer, 800),
        new ShopItem("golden", "GOLDEN HAMMER", ShopShelf.Hammer, 2400),
        Steel,
        new ShopItem("brass", "BRASS", ShopShelf.Nail, 300),
        new ShopItem("copper", "COPPER", ShopShelf.Nail, 400),
        new ShopItem("iron", "BLACK IRON", ShopShelf.Nail, 550),
        new ShopItem("gilt", "GOLD LEAF", ShopShelf.Nail, 1600),
        Sky,
        new ShopItem("shed", "GARDEN SHED", ShopShelf.Workshop, 500),
        new ShopItem("garage", "GARAGE", ShopShelf.Workshop, 700),
        new ShopItem("attic", "ATTIC", ShopShelf.Workshop, 900),
        new ShopItem("cosy", "COSY ROOM", ShopShelf.Workshop, 1100),
    };

    /// <summary>The shelf's default item.</summary>
    public static ShopItem DefaultOf(ShopShelf shelf) => shelf switch
    {
        ShopShelf.Hammer => Mallet,
        ShopShelf.Nail => Steel,
        _ => Sky,
    };

    /// <summary>The item of this id, or null.</summary>
    public static ShopItem? Find(string id)
    {
        foreach (var item in Items)
            if (item.id == id) return item;
        return null;
    }

    /// <summary>The items of one shelf, in the catalogue's order.</summary>
    public static ShopItem[] Shelf(ShopShelf shelf) => Items.Where(i => i.shelf == shelf).ToArray();
}
