/*
 * Assembles the shop's interface in code, object by object, and hands the screen components
 * references to the parts they update. Build is the way in: it checks the settings first, then
 * makes one icon set, the shop screen, the gift card, the button that opens the shop and a key
 * component, in that order. BuildShop calls Tile once per shelf slot, and the shop and the gift
 * share the one icon set. Nothing here runs per frame; clicks reach the components through method
 * names passed with nameof.
 */
using Corvid.Scriptable;
using Corvid.UI;
using Engine;
using Engine.UI;
using Tacksmith.UI;
using static Tacksmith.Content.GameCanvasBuilder;

namespace Tacksmith.Content;

/// <summary>
/// The shop's screens on the game's canvas: the SHOP button beside SETTINGS on the start screen, the shop itself
/// (a card of three shelves over the lower part of the screen, the scene above it showing what is tried on) and
/// the gift's pop-up. Built only where the settings name a shop; otherwise the start screen is left as it is.
/// </summary>
public static class ShopCanvasBuilder
{
    /// <summary>
    /// Tiles sit two to a row, so six make three rows. Eight would add a row centred 1040 below the
    /// card's top, over the message line and the action button, so raising this means laying out
    /// the card again.
    /// </summary>
    public const int TilesPerShelf = 6;

    /// <summary>The shop screen, or null when the settings have no shop.</summary>
    public static ShopScreen? Build(Transform canvas, Start start)
    {
        var registry = ScriptableManager.scriptables;
        // No registry, no GameSettings entry or a null shopSettings all end here, before any
        // object is made, so callers must expect null.
        if (registry == null || !registry.TryGetValue(typeof(GameSettings), out var s) || ((GameSettings)s).shopSettings == null)
            return null;
        var icons = new ShopIconSet();
        var shop = BuildShop(canvas, start, icons);
        BuildGift(canvas, icons);

        // On SETTINGS' right, which keeps its place.
        PillButton("ShopButton", start.transform, new Vec2(0.5f, 0f), new Vec2(390f, 270f), new Vec2(250f, 130f),
            Palette.Orange, Palette.OrangeShade, "SHOP", 58f, Color.white, shop, nameof(ShopScreen.Click_Open));
        // This sits on the canvas rather than on a screen, so hiding the shop or the start screen
        // does not switch it off.
        var key = canvas.gameObject.AddComponent<ShopKey>();
        key.shop = shop;
        key.start = start;
        return shop;
    }

    static ShopScreen BuildShop(Transform canvas, Start start, ShopIconSet icons)
    {
        var go = Full("Shop", canvas);
        var shop = go.AddComponent<ShopScreen>();
        shop.start = start;
        shop.hideTime = 0.05f;
        shop.icons = icons;

        // A light dim: the scene above the card shows what is tried on. It takes every press off the play field.
        var dim = Full("Background", go.transform);
        Img(dim, new Color(0.08f, 0.06f, 0.12f, 0.3f)).raycastTarget = true;
        shop.background = dim.AddComponent<UIPanel>();

        // Anchor and pivot are both at the bottom centre, so the card stands 40 above the screen's
        // lower edge and a change of height moves only its top.
        var window = Node("Window", go.transform, new Vec2(0.5f, 0f), new Vec2(0f, 40f), new Vec2(1000f, 1180f), new Vec2(0.5f, 0f));
        CardBackground(window);
        shop.window = window.AddComponent<UIPanel>();
        var w = window.transform;

        var title = Node("Title", w, new Vec2(0.5f, 1f), new Vec2(0f, -85f), new Vec2(600f, 110f));
        Label(title, "SHOP", 84f, Palette.Ink);
        RoundButton("CloseButton", w, new Vec2(1f, 1f), new Vec2(-30f, -30f), IconKind.Close, shop, nameof(ShopScreen.Click_Close),
            Palette.Red, Color.white);

        // Tab order here is also the index order of shop.tabFaces. The three centres fall at -315,
        // 0 and 315, leaving 15 between tabs 300 wide.
        var tabs = new[] { ("HAMMERS", nameof(ShopScreen.Click_Hammers)), ("NAILS", nameof(ShopScreen.Click_Nails)), ("WORKSHOPS", nameof(ShopScreen.Click_Workshops)) };
        shop.tabFaces = new Image[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = PillButton("Tab" + tabs[i].Item1, w, new Vec2(0.5f, 1f), new Vec2(-315f + 315f * i, -205f), new Vec2(300f, 100f),
                ShopScreen.TabOff, Palette.PanelShade, tabs[i].Item1, 40f, Palette.Ink, shop, tabs[i].Item2);
            // The lookups depend on the child names PillButton gives, Top with Label under it;
            // renaming either there makes this throw while the shop is being built.
            var top = tab.face.transform.Find("Top")!;
            shop.tabFaces[i] = top.GetComponent<Image>()!;
            var label = top.Find("Label")!.GetComponent<Text>()!;
            label.bestFit = true;
            label.minFontSize = 24f;
        }

        shop.tiles = new ShopTile[TilesPerShelf];
        // The remainder picks the column and the integer division the row: slot 0 lands at (-235,
        // -380), slot 5 at (235, -820).
        for (int i = 0; i < TilesPerShelf; i++)
            shop.tiles[i] = Tile(w, shop, i, new Vec2(i % 2 == 0 ? -235f : 235f, -380f - 220f * (i / 2)));

        var message = Node("Message", w, new Vec2(0.5f, 0f), new Vec2(0f, 225f), new Vec2(900f, 56f));
        shop.messageText = Label(message, "", 42f, ShopScreen.Refused);

        // The label and colours are only the starting look; the button, face and text are kept
        // below so that the screen can change them.
        var action = PillButton("ActionButton", w, new Vec2(0.5f, 0f), new Vec2(0f, 105f), new Vec2(560f, 140f),
            Palette.Green, Palette.GreenShade, ShopScreen.EquippedText, 62f, Color.white, shop, nameof(ShopScreen.Click_Action));
        shop.actionButton = action.button;
        var actionTop = action.face.transform.Find("Top")!;
        shop.actionFace = actionTop.GetComponent<Image>()!;
        shop.actionText = actionTop.Find("Label")!.GetComponent<Text>()!;

        // The question before a purchase, over everything else of the shop.
        var confirm = Full("Confirm", go.transform);
        // The dim covers the whole screen and takes presses, so the tabs, tiles and buttons
        // beneath cannot be pressed while the question is up.
        Img(confirm, Palette.Dim).raycastTarget = true;
        var ask = Node("Window", confirm.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, -100f), new Vec2(860f, 520f));
        CardBackground(ask);
        shop.confirmWindow = ask.AddComponent<UIPanel>();
        var question = Node("Question", ask.transform, new Vec2(0.5f, 1f), new Vec2(0f, -165f), new Vec2(760f, 200f));
        var q = Label(question, "", 54f, Palette.Ink);
        q.horizontalOverflow = HorizontalWrapMode.Wrap;
        shop.confirmText = q;
        PillButton("NoButton", ask.transform, new Vec2(0.5f, 0f), new Vec2(-190f, 110f), new Vec2(320f, 130f),
            Palette.Panel, Palette.PanelShade, "NO", 58f, Palette.Ink, shop, nameof(ShopScreen.Click_No));
        PillButton("YesButton", ask.transform, new Vec2(0.5f, 0f), new Vec2(190f, 110f), new Vec2(320f, 130f),
            Palette.Green, Palette.GreenShade, "YES", 58f, Color.white, shop, nameof(ShopScreen.Click_Yes));
        shop.confirm = confirm;
        // Hidden only once it is fully wired, so the shop opens without the question showing.
        confirm.SetActive(false);
        return shop;
    }

    /// <summary>
    /// Builds one tile as an invisible tap area holding a ring and, over it, a face. The ring is 12
    /// wider than the tile and the face 12 narrower, so a rim of 12 shows on each side.
    /// </summary>
    static ShopTile Tile(Transform window, ShopScreen shop, int slot, Vec2 at)
    {
        var go = Node("Tile" + slot, window, new Vec2(0.5f, 1f), at, new Vec2(450f, 200f));
        // The tile takes the tap; its face is what shrinks while pressed.
        Img(go, Color.white.WithAlpha(0f), 34f).raycastTarget = true;
        var ring = Node("Ring", go.transform, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(462f, 212f));
        var ringImage = Img(ring, Palette.Orange, 40f);
        var faceGo = Full("Face", go.transform);
        var face = Img(faceGo, new Color(0.95f, 0.94f, 0.97f, 1f), 34f);
        ((RectTransform)faceGo.transform).sizeDelta = new Vec2(-12f, -12f);
        var preview = Node("Preview", faceGo.transform, new Vec2(0.5f, 0.5f), new Vec2(-135f, 0f), new Vec2(160f, 160f));
        var previewImage = Img(preview, Color.white);
        previewImage.preserveAspect = true;
        // Across the face the preview ends at -55, where the name begins; below the name the coin
        // ends at -3 and the price starts at 0.
        var name = Node("Name", faceGo.transform, new Vec2(0.5f, 0.5f), new Vec2(80f, 38f), new Vec2(270f, 64f));
        var nameText = Label(name, "", 36f, Palette.Ink, TextAnchor.MiddleLeft);
        nameText.bestFit = true;
        nameText.minFontSize = 24f;
        var coin = Node("Coin", faceGo.transform, new Vec2(0.5f, 0.5f), new Vec2(-30f, -40f), new Vec2(54f, 54f));
        var coinImage = Img(coin, Color.white, 0f, SpriteFactory.Icon(IconKind.Coin));
        var price = Node("Price", faceGo.transform, new Vec2(0.5f, 0.5f), new Vec2(100f, -40f), new Vec2(200f, 64f));
        var priceText = Label(price, "", 44f, Palette.Ink, TextAnchor.MiddleLeft);
        priceText.bestFit = true;
        priceText.minFontSize = 24f;

        var tile = go.AddComponent<ShopTile>();
        tile.screen = shop;
        // The slot equals the tile's index in shop.tiles; keep the two in step.
        tile.slot = slot;
        tile.preview = previewImage;
        tile.ring = ringImage;
        tile.coin = coinImage;
        tile.nameText = nameText;
        tile.priceText = priceText;
        var button = go.AddComponent<ButtonScale>();
        // The preview, name, coin and price are the face's children and shrink with it, while the
        // ring and the tap area keep their size.
        button.target = face;
        button.onClick.AddPersistentListener(tile, nameof(ShopTile.Click_Tile));
        return tile;
    }

    static void BuildGift(Transform canvas, ShopIconSet icons)
    {
        var go = Full("ShopGift", canvas);
        var gift = go.AddComponent<ShopGift>();
        gift.hideTime = 0.05f;
        gift.icons = icons;
        var card = Node("Card", go.transform, new Vec2(0.5f, 1f), new Vec2(0f, -560f), new Vec2(760f, 220f));
        CardBackground(card);
        gift.card = card.AddComponent<UIPanel>();
        var preview = Node("Preview", card.transform, new Vec2(0f, 0.5f), new Vec2(120f, 0f), new Vec2(170f, 170f));
        // White leaves the sprite's own colours untinted; the picture itself is set later, as is
        // the item's name.
        gift.preview = Img(preview, Color.white);
        gift.preview.preserveAspect = true;
        var head = Node("Title", card.transform, new Vec2(0.5f, 0.5f), new Vec2(90f, 42f), new Vec2(520f, 70f));
        Label(head, "FREE GIFT!", 58f, Palette.Gold);
        var item = Node("Item", card.transform, new Vec2(0.5f, 0.5f), new Vec2(90f, -40f), new Vec2(520f, 64f));
        gift.itemText = Label(item, "", 46f, Palette.Ink);
    }
}
