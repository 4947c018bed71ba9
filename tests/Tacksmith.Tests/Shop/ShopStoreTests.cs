/*
 * Checks what the shop writes to prefs.json and what it makes of that file when a game starts on
 * it. Tests that need a known store prepare a folder under one temporary root, run a ShopGame on
 * it, and look either at the live ShopManager or at a store read back from disk. Writes go through
 * the shared DiskWriter, so it must be flushed before files are read or removed. Kills are
 * simulated by FaultyFiles, which dies at a chosen write.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Tests.Support;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.Shop;

/// <summary>What the shop keeps in the preferences store: across restarts, through kills, damaged entries and gifts.</summary>
public sealed class ShopStoreTests : IDisposable
{
    /// <summary>
    /// The GUID gives every instance of the class its own root, so tests do not meet each other's
    /// preferences.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tacksmith-shop-" + Guid.NewGuid().ToString("N"));

    public ShopStoreTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // Queued writes must land before the folder goes, or they would aim at a path that no
        // longer exists. A delete that fails with an IOException does not fail the test.
        DiskWriter.Shared.Flush();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    static ShopItem Item(string id) => ShopCatalog.Find(id)!;

    /// <summary>
    /// Makes a named folder below the root; with prefs left null there is no prefs.json, as on a
    /// first start.
    /// </summary>
    string Folder(string name, string? prefs = null)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        if (prefs != null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        return dir;
    }

    /// <summary>
    /// Reads the folder into a fresh store, apart from the running game's values in memory. Without
    /// the flush it could miss writes still queued.
    /// </summary>
    static PreferencesStore Stored(string dir)
    {
        DiskWriter.Shared.Flush();
        return PreferencesStore.InFolder(dir);
    }

    [Fact]
    public void What_is_owned_and_equipped_comes_back_after_a_restart_and_is_worn_in_play()
    {
        var dir = Folder("restart");
        // The using block ends the first game before the second opens the same folder, which makes
        // this a restart.
        using (var g = new ShopGame(dir, coins: 2000))
        {
            Assert.Equal(PurchaseResult.Bought, ShopGame.Manager.Buy(Item("sledge")));
            Assert.Equal(PurchaseResult.Bought, ShopGame.Manager.Buy(Item("copper")));
            Assert.Equal(PurchaseResult.Bought, ShopGame.Manager.Buy(Item("garage")));
            // Bought, then put back on the shelf's default: owned stays, equipped follows.
            Assert.True(ShopGame.Manager.Equip(ShopCatalog.Steel));
            g.host.Step();
        }
        // No coins are passed this time, so ShopGame sets no balance and the one asserted comes
        // from disk: 2000 - 1900 = 100.
        using (var g = new ShopGame(dir))
        {
            g.host.RunFrames(2);
            var m = ShopGame.Manager;
            Assert.Equal(2000 - 800 - 400 - 700, g.game.Balance);
            Assert.All(new[] { "sledge", "copper", "garage" }, id => Assert.True(m.IsOwned(Item(id))));
            Assert.False(m.IsOwned(Item("claw")));
            Assert.Same(Item("sledge"), m.Equipped(ShopShelf.Hammer));
            Assert.Same(ShopCatalog.Steel, m.Equipped(ShopShelf.Nail));
            Assert.Same(Item("garage"), m.Equipped(ShopShelf.Workshop));
            // Worn in play: the hammer's model is the sledge's, the garage stands around the work.
            var holder = GameObject.FindObjectOfType<Hammer>()!.shakeHolder.transform;
            Assert.Contains(Enumerable.Range(0, holder.childCount), i => holder.GetChild(i).name == "Collar");
            Assert.Equal("garage", GameObject.FindObjectOfType<WorkshopBackdrop>()!.Shown?.id);
        }
    }

    [Fact]
    public void Buying_without_the_shop_or_twice_spends_nothing()
    {
        using var g = new ShopGame(coins: 1000);
        var m = ShopGame.Manager;
        Assert.True(m.CanAfford(Item("claw")));
        Assert.Equal(PurchaseResult.Bought, m.Buy(Item("claw")));
        Assert.Equal(PurchaseResult.AlreadyOwned, m.Buy(Item("claw")));
        // The default mallet counts as owned although nobody bought it.
        Assert.Equal(PurchaseResult.AlreadyOwned, m.Buy(ShopCatalog.Mallet));
        Assert.Equal(550, g.game.Balance);
        // The claw took 450 of the 1000 coins, and the 550 left do not pay for the peen. An item
        // not owned cannot be equipped either, so the claw stays on.
        Assert.False(m.CanAfford(Item("peen")));
        Assert.Equal(PurchaseResult.NotEnoughCoins, m.Buy(Item("peen")));
        Assert.False(m.Equip(Item("peen")));
        Assert.Equal(550, g.game.Balance);
        Assert.Same(Item("claw"), m.Equipped(ShopShelf.Hammer));
    }

    [Fact]
    public void A_kill_at_any_write_of_a_purchase_keeps_the_coins_or_the_item_never_both_nor_neither()
    {
        using var quiet = new LogCapture();
        const string before = """{"coins": {"type": "int", "value": 1000}, "level": {"type": "int", "value": 3}}""";
        var claw = Item("claw");
        (int coins, bool owned, string equipped) Read(PreferencesStore s) =>
            (s.GetInt(PreferenceKeys.CoinsCountKey), s.GetInt(claw.OwnedKey) == 1, s.GetString("shop.eq.hammer", "mallet"));

        // Runs one game on the folder, buys the claw and closes the game. If the kill already fell
        // during start-up, no purchase is tried and the store must still read as it did before.
        void BuyThrough(string dir, FaultyFiles files)
        {
            using var g = new ShopGame(dir, files);
            // What start-up wrote is on disk first, so the purchase's commit is one of its own (never folded into it).
            DiskWriter.Shared.Flush();
            if (files.Dead) return;
            ShopGame.Manager.Buy(claw);
            g.host.RunFrames(3);
        }

        // A run without a kill comes first, to show that the purchase does reach the disk whole:
        // 1000 - 450 = 550, owned and equipped.
        var clean = new FaultyFiles();
        var cleanDir = Folder("clean", before);
        BuyThrough(cleanDir, clean);
        Assert.Equal((550, true, "claw"), Read(Stored(cleanDir)));

        int k = 1;
        var seen = new HashSet<(int, bool, string)>();
        // Kills the first write, then the second, and so on, each time in a new folder with the
        // same starting store. The loop ends at the first k beyond the number of writes a run
        // makes, when nothing dies.
        for (; ; k++)
        {
            var dir = Folder("k" + k, before);
            var killed = new FaultyFiles { DieAt = k };
            BuyThrough(dir, killed);
            // The fatal write may still be queued, so Dead is settled only after the flush.
            DiskWriter.Shared.Flush();
            if (!killed.Dead) break;
            // Read answers "mallet" when no hammer entry is stored, so an untouched store gives
            // (1000, false, "mallet").
            var left = Read(Stored(dir));
            Assert.True(left == (1000, false, "mallet") || left == (550, true, "claw"),
                $"killed at write {k} ({killed.Writes[^1].Op} {Path.GetFileName(killed.Writes[^1].Path)}): the store holds {left}");
            seen.Add(left);
        }
        // Kills fell both before the purchase's commit and after it.
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// In the last case brass is owned, but it belongs to the nail shelf, so the hammer shelf must
    /// still refuse it.
    /// </summary>
    [Theory]
    // A shop entry of the wrong kind, naming nothing, or naming an item not owned: that shelf goes back to its default.
    [InlineData("""{"type": "int", "value": 3}""")]
    [InlineData("""{"type": "string", "value": "no such hammer"}""")]
    [InlineData("""{"type": "string", "value": "golden"}""")]
    [InlineData("""{"type": "string", "value": "brass"}""")]
    public void A_damaged_shop_entry_falls_back_to_the_default_and_loses_nothing_else(string hammerEntry)
    {
        using var log = new LogCapture();
        // With two dollar signs, single braces are plain JSON and the doubled ones insert
        // hammerEntry.
        var dir = Folder("damaged", $$"""
            {"coins": {"type": "int", "value": 777}, "level": {"type": "int", "value": 5},
             "shop.own.brass": {"type": "int", "value": 1}, "shop.eq.nail": {"type": "string", "value": "brass"},
             "shop.eq.hammer": {{hammerEntry}}}
            """);
        using var g = new ShopGame(dir);
        var m = ShopGame.Manager;
        Assert.Same(ShopCatalog.Mallet, m.Equipped(ShopShelf.Hammer));
        Assert.Same(Item("brass"), m.Equipped(ShopShelf.Nail));
        Assert.Equal(777, g.game.Balance);
        // The stored level counts levels won, so 5 means the sixth is next.
        Assert.Equal(6, LevelsManager.GetLevel());
        // The damage is reported once, by key, on a single line.
        var warning = Assert.Single(log.Entries, e => e.Message.Contains("shop.eq.hammer", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', warning.Message);
    }

    [Fact]
    public void Every_eighth_level_won_gives_the_cheapest_item_not_owned_once_and_shows_it_on_the_next_start_screen()
    {
        var dir = Folder("gift");
        using var g = new ShopGame(dir);
        var m = ShopGame.Manager;
        Assert.Equal(8, g.game.settings.shopSettings!.giftEveryLevels);
        // Brass, the cheapest, is owned already: the gift is the next one up.
        PlayerPrefs.SetInt(Item("brass").OwnedKey, 1);
        // Six levels won, so the bot's next two are the seventh, which gives nothing, and the
        // eighth, which does.
        PlayerPrefs.SetInt(PreferenceKeys.LevelKey, 6);
        using var bot = new AutoPlayer(g.host, AutoPlayPower.Perfect);
        var seventh = bot.PlayLevel();
        Assert.False(m.IsOwned(Item("rubber")));

        var eighth = bot.PlayLevel();
        Assert.Equal(8, eighth.level);
        Assert.True(m.IsOwned(Item("rubber")));
        // A gift costs nothing and is not put on by itself.
        Assert.Equal(seventh.earned + eighth.earned, g.game.Balance);
        Assert.Same(ShopCatalog.Mallet, m.Equipped(ShopShelf.Hammer));
        var popUp = ShopGame.Find<ShopGift>();
        Assert.True(popUp.IsShown());
        Assert.Equal("RUBBER MALLET", popUp.itemText.text);
        g.host.RunSeconds(5f);
        Assert.False(popUp.IsShown());

        // The eighth level won again (a jump back through the developer panel) gives nothing more.
        PlayerPrefs.SetInt(PreferenceKeys.LevelKey, 7);
        // With the level set back to 7, this is the eighth again. The number kept under GiftKey
        // stays 8.
        bot.PlayLevel();
        Assert.False(m.IsOwned(Item("copper")));
        Assert.Equal(8, Stored(dir).GetInt(ShopManager.GiftKey));
    }

    [Fact]
    public void Without_the_shops_settings_the_start_screen_has_play_and_settings_only_where_they_always_were()
    {
        // Works on a copy of the assets, as the settings file is about to be rewritten.
        var assets = Path.Combine(root, "assets");
        CopyTree(GameContent.DefaultAssetsFolder, assets);
        var file = Path.Combine(assets, "settings", "GameSettings.json");
        var text = File.ReadAllText(file);
        // Cuts the block with the comma before it, so the JSON stays valid. The pattern stops at
        // the first closing brace: it needs shopSettings to hold no nested object and not to be
        // the first property. The NotEqual below fails if nothing matched.
        var stripped = Regex.Replace(text, @",\s*""shopSettings""\s*:\s*\{[^}]*\}", "");
        Assert.NotEqual(text, stripped);
        File.WriteAllText(file, stripped);

        // Far more coins than the claw costs, so the refusal below can come only from the missing
        // shop.
        using var g = new ShopGame(assetsFolder: assets, coins: 5000);
        Assert.Null(g.game.settings.shopSettings);
        Assert.Null(ShopGame.Screen);
        Assert.Null(GameObject.FindObjectOfType<ShopGift>(includeInactive: true));
        var start = ShopGame.Start;
        var buttons = start.GetComponentsInChildren<Corvid.UI.BaseButton>(includeInactive: true);
        Assert.Equal(new[] { "PlayButton", "SettingsButton" }, buttons.Select(b => b.name).Order());
        Assert.Equal(new Vec2(0f, 270f), ((RectTransform)start.transform.Find("SettingsButton")!).anchoredPosition);
        // Nothing to buy, nothing stored, and the plain sky around the work.
        Assert.Equal(PurchaseResult.ShopClosed, ShopGame.Manager.Buy(Item("claw")));
        Assert.Equal(5000, g.game.Balance);
        Assert.Empty(GameObject.FindObjectOfType<WorkshopBackdrop>()!.rooms);
    }

    /// <summary>
    /// Creates the folders before copying, since File.Copy makes none. The search for directories
    /// does not return the top folder itself, so that one is created separately.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }
}
