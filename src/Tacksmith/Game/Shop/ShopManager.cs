using Corvid;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine;

namespace Tacksmith;

/// <summary>How a purchase went.</summary>
public enum PurchaseResult
{
    Bought = 0,
    AlreadyOwned = 1,
    NotEnoughCoins = 2,
    ShopClosed = 3,
}

/// <summary>
/// The shop: what the player owns and has equipped, kept in the preferences store one key per item
/// ("shop.own.ID" = 1, "shop.eq.SHELF" = ID), and the spending through the wallet. A purchase takes the coins
/// and marks the item in one frame, so the store's end-of-frame commit writes both or neither. Every few levels
/// won the cheapest item not yet owned is given free. Without the shop's settings nothing here changes anything.
/// </summary>
public class ShopManager : BaseSingleton<ShopManager>
{
    /// <summary>int: the number of levels won when the last gift was given.</summary>
    public const string GiftKey = "shop.gift";

    static readonly string[] EquippedKeys = { "shop.eq.hammer", "shop.eq.nail", "shop.eq.workshop" };

    readonly ShopItem[] equipped = { ShopCatalog.Mallet, ShopCatalog.Steel, ShopCatalog.Sky };
    ShopItem? preview;
    bool warned;

    /// <summary>Grows with every change of what is owned or equipped, so the look can follow without events.</summary>
    public int Revision { get; private set; }

    /// <summary>The last gift, until the pop-up that shows it takes it.</summary>
    public ShopItem? PendingGift { get; set; }

    public ShopSettings? Settings
    {
        get
        {
            var registry = ScriptableManager.scriptables;
            return registry != null && registry.TryGetValue(typeof(GameSettings), out var s) ? ((GameSettings)s).shopSettings : null;
        }
    }

    public bool IsOpen => Settings != null;

    protected override void Awake()
    {
        base.Awake();
        Events.BeforeGenerationReset += OnBeforeGeneration;
        if (IsOpen) StoreEveryKey();
        Reload();
    }

    // Every key the shop will ever write is in the store from the start, so a gift or a purchase only changes
    // values: a store that gains keys makes its commit buffers larger in a later frame, which may be one of play.
    static void StoreEveryKey()
    {
        foreach (var item in ShopCatalog.Items)
            if (!item.IsDefault && !PlayerPrefs.HasKey(item.OwnedKey)) PlayerPrefs.SetInt(item.OwnedKey, 0);
        for (int s = 0; s < EquippedKeys.Length; s++)
            if (!PlayerPrefs.HasKey(EquippedKeys[s])) PlayerPrefs.SetString(EquippedKeys[s], ShopCatalog.DefaultOf((ShopShelf)s).id);
        if (!PlayerPrefs.HasKey(GiftKey)) PlayerPrefs.SetInt(GiftKey, 0);
    }

    protected override void OnDestroy()
    {
        Events.BeforeGenerationReset -= OnBeforeGeneration;
        base.OnDestroy();
    }

    /// <summary>Reads what is equipped from the store; an entry that names nothing owned falls back to the default.</summary>
    public void Reload()
    {
        for (int s = 0; s < equipped.Length; s++)
        {
            var shelf = (ShopShelf)s;
            var fallback = ShopCatalog.DefaultOf(shelf);
            var item = fallback;
            if (IsOpen && PlayerPrefs.HasKey(EquippedKeys[s]))
            {
                var id = PlayerPrefs.GetString(EquippedKeys[s], "");
                var found = ShopCatalog.Find(id);
                if (found != null && found.shelf == shelf && IsOwned(found)) item = found;
                else Warn($"shop: the stored {EquippedKeys[s]} names no owned {shelf.ToString().ToLowerInvariant()}; using {fallback.name}");
            }
            equipped[s] = item;
        }
        Revision++;
    }

    void Warn(string message)
    {
        if (warned) return;
        warned = true;
        Debug.LogWarning(LogText.Plain(message, 200));
    }

    public ShopItem Equipped(ShopShelf shelf) => equipped[(int)shelf];

    /// <summary>What the scene wears on a shelf: the item being tried on in the shop, else the equipped one.</summary>
    public ShopItem Worn(ShopShelf shelf) => preview != null && preview.shelf == shelf ? preview : equipped[(int)shelf];

    /// <summary>Whether the shop screen is open (the scene shows the hammer and a nail up close).</summary>
    public bool Browsing
    {
        get => browsing;
        set { if (browsing != value) { browsing = value; Revision++; } }
    }
    bool browsing;

    /// <summary>Tries an item on in the scene, owned or not; nothing is stored.</summary>
    public void SetPreview(ShopItem? item)
    {
        if (preview == item) return;
        preview = item;
        Revision++;
    }

    public void ClearPreview() => SetPreview(null);

    public bool IsOwned(ShopItem item) => item.IsDefault || PlayerPrefs.GetInt(item.OwnedKey, 0) == 1;

    public bool IsEquipped(ShopItem item) => equipped[(int)item.shelf] == item;

    /// <summary>Whether the wallet holds the item's price.</summary>
    public bool CanAfford(ShopItem item) => CoinsManager.GetInstance().IsCoinsEnough(item.price);

    /// <summary>Buys and equips <paramref name="item"/> when the wallet holds its price; the counter updates at once.</summary>
    public PurchaseResult Buy(ShopItem item)
    {
        if (!IsOpen) return PurchaseResult.ShopClosed;
        if (IsOwned(item)) return PurchaseResult.AlreadyOwned;
        var wallet = CoinsManager.GetInstance();
        if (!wallet.IsCoinsEnough(item.price)) return PurchaseResult.NotEnoughCoins;
        wallet.DecreaseCoins(item.price);
        PlayerPrefs.SetInt(item.OwnedKey, 1);
        Equip(item);
        return PurchaseResult.Bought;
    }

    /// <summary>Equips an owned item; false (and nothing changes) for one not owned.</summary>
    public bool Equip(ShopItem item)
    {
        if (!IsOwned(item)) return false;
        int s = (int)item.shelf;
        equipped[s] = item;
        if (IsOpen) PlayerPrefs.SetString(EquippedKeys[s], item.id);
        Revision++;
        return true;
    }

    /// <summary>The cheapest item not owned whose price the wallet holds, or null.</summary>
    public ShopItem? CheapestAffordable()
    {
        ShopItem? best = null;
        foreach (var item in ShopCatalog.Items)
            if (!IsOwned(item) && CanAfford(item) && (best == null || item.price < best.price)) best = item;
        return best;
    }

    /// <summary>The cheapest item not owned, or null when everything is.</summary>
    public ShopItem? CheapestNotOwned()
    {
        ShopItem? best = null;
        foreach (var item in ShopCatalog.Items)
            if (!IsOwned(item) && (best == null || item.price < best.price)) best = item;
        return best;
    }

    // In the reset that counts a win (its pending level increase is taken in this same frame), so the gift commits
    // with the raised level: a kill keeps both or neither, and a level counts once however often it is won. Not at
    // the win itself: new keys in the store would be garbage in a frame of play.
    void OnBeforeGeneration()
    {
        var settings = Settings;
        if (settings == null || settings.giftEveryLevels <= 0) return;
        int won = PlayerPrefs.GetInt(PreferenceKeys.LevelKey, 0);
        if (won % settings.giftEveryLevels != 0 || won <= PlayerPrefs.GetInt(GiftKey, 0)) return;
        PlayerPrefs.SetInt(GiftKey, won);
        var gift = CheapestNotOwned();
        if (gift == null) return;
        PlayerPrefs.SetInt(gift.OwnedKey, 1);
        PendingGift = gift;
        Revision++;
    }
}
