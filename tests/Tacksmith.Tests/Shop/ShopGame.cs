using Corvid.UI;
using Engine;
using Engine.UI;
using Tacksmith.Tests.AutoPlay;
using Tacksmith.UI;

namespace Tacksmith.Tests.Shop;

/// <summary>The real game with its shop, pressed through the screen like a player: taps at the buttons' centres.</summary>
sealed class ShopGame : IDisposable
{
    public readonly BotGame game;

    public ShopGame(string? dataFolder = null, FileOps? files = null, int coins = 0, string? assetsFolder = null)
    {
        game = new BotGame(dataFolder, files: files, assetsFolder: assetsFolder);
        if (coins != 0) PlayerPrefs.SetInt(PreferenceKeys.CoinsCountKey, coins);
        // Past the splash, on the start screen.
        game.host.RunUntil(() => Start.IsShown() && !Find<Splash>().IsShown(), 600, what: "the start screen");
    }

    public HeadlessHost host => game.host;
    public static ShopManager Manager => ShopManager.GetInstance();
    public static ShopScreen? Screen => GameObject.FindObjectOfType<ShopScreen>(includeInactive: true);
    public static Start Start => Find<Start>();

    public static T Find<T>() where T : Component => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>Taps the middle of <paramref name="button"/>'s rect, then lets a few frames run.</summary>
    public void Tap(BaseButton button)
    {
        Assert.True(button.isActiveAndEnabled, $"{button.name} is not shown");
        var rt = (RectTransform)button.transform;
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        var at = button.image!.canvas!.CanvasToScreen(new Vec2(bl.X + tr.X, bl.Y + tr.Y) * 0.5f);
        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        host.RunFrames(20);
    }

    /// <summary>The button below <paramref name="root"/> whose click calls <paramref name="method"/>.</summary>
    public static BaseButton ButtonCalling(Component root, string method)
    {
        foreach (var button in root.GetComponentsInChildren<BaseButton>(includeInactive: true))
            foreach (var call in button.onClick.persistentCalls)
                if (call.methodName == method) return button;
        throw new InvalidOperationException($"no button below {root.name} calls {method}");
    }

    public void OpenShop()
    {
        Tap(ButtonCalling(Start, nameof(ShopScreen.Click_Open)));
        Assert.True(Screen!.IsShown());
    }

    /// <summary>Taps the tile that shows <paramref name="item"/> (its shelf must be the one shown).</summary>
    public void TapTile(ShopItem item)
    {
        var screen = Screen!;
        int slot = Array.IndexOf(ShopCatalog.Shelf(item.shelf), item);
        Tap(ButtonCalling(screen.tiles[slot], nameof(ShopTile.Click_Tile)));
    }

    public void Dispose() => game.Dispose();
}
