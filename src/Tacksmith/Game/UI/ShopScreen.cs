using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>One place on a shelf of the shop: its preview, name and price, and the ring that marks the choice.</summary>
public class ShopTile : Base
{
    public ShopScreen screen = null!;
    public int slot;
    public Image preview = null!;
    public Image ring = null!;
    public Image coin = null!;
    public Text nameText = null!;
    public Text priceText = null!;

    public void Click_Tile() => screen.Select(slot);
}

/// <summary>
/// The shop, opened from the start screen: three shelves (hammers, nails, workshops) of tiles with a preview and a
/// price. A tile chosen is tried on in the scene behind; the button below buys it (asking once), equips it, or
/// says it is worn. A purchase the wallet cannot pay is refused with a shake and a line, and spends nothing.
/// Keys: arrows choose, Tab or 1–3 change shelf, Return presses the button (or the question's YES), Esc goes back.
/// </summary>
public class ShopScreen : CanvasElement
{
    public Start? start;
    public Base background = null!;
    public Base window = null!;
    public ShopTile[] tiles = Array.Empty<ShopTile>();
    public Image[] tabFaces = Array.Empty<Image>();
    public Text actionText = null!;
    public Image actionFace = null!;
    public BaseButton actionButton = null!;
    public Text messageText = null!;
    public GameObject confirm = null!;
    public Base confirmWindow = null!;
    public Text confirmText = null!;
    /// <summary>Preview of each catalogue item, in the catalogue's order.</summary>
    public Tacksmith.Content.ShopIconSet? icons;

    public static readonly Color TabOn = new(1f, 0.6f, 0.16f, 1f), TabOff = new(0.9f, 0.89f, 0.93f, 1f);
    public static readonly Color Buy = new(0.35f, 0.8f, 0.36f, 1f), Worn = new(0.84f, 0.82f, 0.88f, 1f), Short = new(0.7f, 0.68f, 0.74f, 1f);
    public static readonly Color Ink = new(0.22f, 0.19f, 0.27f, 1f), Refused = new(0.93f, 0.32f, 0.27f, 1f);

    public const string EquippedText = "EQUIPPED", EquipText = "EQUIP", OwnedText = "OWNED";
    public const string NotEnoughText = "Not enough coins yet";

    /// <summary>The background's authored alpha, taken at creation: the alpha it dims in to.</summary>
    public float backgroundFade;

    ShopShelf shelf;
    ShopItem[] shown = Array.Empty<ShopItem>();
    ShopItem? selected;
    readonly ShopItem[][] shelves = { ShopCatalog.Shelf(ShopShelf.Hammer), ShopCatalog.Shelf(ShopShelf.Nail), ShopCatalog.Shelf(ShopShelf.Workshop) };
    readonly Dictionary<ShopItem, (string buy, string ask)> texts = new();

    public ShopShelf CurrentShelf => shelf;
    public ShopItem? Selected => selected;
    public bool IsAsking => confirm.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        backgroundFade = background.GetFade();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var item in ShopCatalog.Items)
            texts[item] = ("BUY " + item.PriceText, string.Format(inv, "Buy {0} for {1} coins?", item.name, item.PriceText));
    }

    public override void Subscribe() => Events.AfterGenerationReset += Hide;
    public override void Unsubscribe() => Events.AfterGenerationReset -= Hide;

    static ShopManager Shop => ShopManager.GetInstance();

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        confirm.SetActive(false);
        messageText.text = "";
        ShowShelf(ShopShelf.Hammer);
        Shop.Browsing = true;
        if (start.IsAlive()) start!.Hide();
        background.SetFade(0f);
        background.Sequence(background.Fade(backgroundFade, 0.2f).SetEase(Ease.InSine));
        window.SetScale(0.6f);
        window.Sequence(window.Scale(1f, 0.25f).SetEase(Ease.OutBack));
    }

    protected override void OnStartHiding()
    {
        base.OnStartHiding();
        Shop.Browsing = false;
        Shop.ClearPreview();
        if (start.IsAlive()) start!.Show();
    }

    public void Click_Open()
    {
        Show();
        Events.RequestClickSound.Call();
        Events.RequestContiniousRigidVibration.Call();
    }

    public void Click_Close()
    {
        Hide();
        Events.RequestClickSound.Call();
    }

    /// <summary>Esc: the question first, then the shop.</summary>
    public void Back()
    {
        if (IsAsking) Click_No();
        else Click_Close();
    }

    public void Click_Hammers() => ClickShelf(ShopShelf.Hammer);
    public void Click_Nails() => ClickShelf(ShopShelf.Nail);
    public void Click_Workshops() => ClickShelf(ShopShelf.Workshop);

    void ClickShelf(ShopShelf s)
    {
        if (IsAsking) return;
        ShowShelf(s);
        Events.RequestClickSound.Call();
    }

    public void ShowShelf(ShopShelf s)
    {
        shelf = s;
        shown = shelves[(int)s];
        Shop.ClearPreview();
        selected = Shop.Equipped(s);
        messageText.text = "";
        Refresh();
    }

    public void Select(int slot)
    {
        if (IsAsking || slot < 0 || slot >= shown.Length) return;
        selected = shown[slot];
        messageText.text = "";
        Shop.SetPreview(selected);
        Events.RequestClickSound.Call();
        Refresh();
    }

    /// <summary>The button under the shelf: equip what is owned, ask before buying, refuse what the wallet cannot pay.</summary>
    public void Click_Action()
    {
        if (selected == null || IsAsking) return;
        var shop = Shop;
        if (shop.IsEquipped(selected)) return;
        if (shop.IsOwned(selected))
        {
            shop.Equip(selected);
            Events.RequestClickSound.Call();
        }
        else if (!shop.CanAfford(selected))
        {
            messageText.text = NotEnoughText;
            actionButton.Shake();
            Events.RequestRigidVibration.Call();
        }
        else
        {
            confirmText.text = texts[selected].ask;
            confirm.SetActive(true);
            confirmWindow.SetScale(0.6f);
            confirmWindow.Sequence(confirmWindow.Scale(1f, 0.2f).SetEase(Ease.OutBack));
            Events.RequestClickSound.Call();
        }
        Refresh();
    }

    public void Click_Yes()
    {
        if (!IsAsking || selected == null) return;
        confirm.SetActive(false);
        if (Shop.Buy(selected) == PurchaseResult.Bought) Events.RequestSuccessVibro.Call();
        else messageText.text = NotEnoughText;
        Refresh();
    }

    public void Click_No()
    {
        if (!IsAsking) return;
        confirm.SetActive(false);
        Events.RequestClickSound.Call();
    }

    protected override void Update()
    {
        if (IsAsking)
        {
            if (Input.GetKeyDown(KeyCode.Return)) Click_Yes();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Tab)) ClickShelf((ShopShelf)(((int)shelf + 1) % 3));
        if (Input.GetKeyDown(KeyCode.Alpha1)) ClickShelf(ShopShelf.Hammer);
        if (Input.GetKeyDown(KeyCode.Alpha2)) ClickShelf(ShopShelf.Nail);
        if (Input.GetKeyDown(KeyCode.Alpha3)) ClickShelf(ShopShelf.Workshop);
        int at = selected == null ? 0 : Array.IndexOf(shown, selected);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Select(at - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Select(at + 1);
        if (Input.GetKeyDown(KeyCode.UpArrow)) Select(at - 2);
        if (Input.GetKeyDown(KeyCode.DownArrow)) Select(at + 2);
        if (Input.GetKeyDown(KeyCode.Return)) Click_Action();
    }

    /// <summary>Every tile, tab and the button as the wallet and the store stand now.</summary>
    public void Refresh()
    {
        var shop = Shop;
        for (int t = 0; t < tabFaces.Length; t++) tabFaces[t].color = t == (int)shelf ? TabOn : TabOff;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            bool used = i < shown.Length;
            tile.gameObject.SetActive(used);
            if (!used) continue;
            var item = shown[i];
            tile.preview.sprite = IconOf(item);
            tile.nameText.text = item.name;
            bool owned = shop.IsOwned(item);
            tile.coin.enabled = !owned;
            tile.priceText.text = owned ? (shop.IsEquipped(item) ? EquippedText : OwnedText) : item.PriceText;
            tile.priceText.color = owned || shop.CanAfford(item) ? Ink : Refused;
            tile.ring.enabled = item == selected;
        }
        if (selected == null) return;
        if (shop.IsEquipped(selected)) { actionText.text = EquippedText; actionFace.color = Worn; }
        else if (shop.IsOwned(selected)) { actionText.text = EquipText; actionFace.color = Buy; }
        else { actionText.text = texts[selected].buy; actionFace.color = shop.CanAfford(selected) ? Buy : Short; }
    }

    Engine.UI.Sprite? IconOf(ShopItem item)
    {
        int index = -1;
        for (int i = 0; i < ShopCatalog.Items.Count; i++) if (ShopCatalog.Items[i] == item) index = i;
        return icons?[index];
    }
}

/// <summary>The keyboard's way into the shop: S on the start screen opens it.</summary>
public class ShopKey : Component
{
    public ShopScreen shop = null!;
    public Start start = null!;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.S) && start.IsShown() && !shop.IsShown()) shop.Click_Open();
    }
}
