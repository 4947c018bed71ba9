using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// The small pop-up of a free gift: on the start screen after the win that earned it, a card naming the item pops
/// in and goes by itself. It takes no presses, so nothing waits on it.
/// </summary>
public class ShopGift : CanvasElement
{
    public Base card = null!;
    public Text itemText = null!;
    public Image preview = null!;
    public Engine.UI.Sprite?[] icons = Array.Empty<Engine.UI.Sprite?>();
    /// <summary>Seconds the card stays before it goes.</summary>
    public float stayTime = 3f;

    public override void Subscribe()
    {
        Events.AfterGenerationPreReset += OnReset;
        Events.GameStarted += Hide;
    }

    public override void Unsubscribe()
    {
        Events.AfterGenerationPreReset -= OnReset;
        Events.GameStarted -= Hide;
    }

    void OnReset()
    {
        var shop = ShopManager.GetInstance();
        if (!shop.IsAlive() || shop.PendingGift is not ShopItem gift) return;
        shop.PendingGift = null;
        itemText.text = gift.name;
        int index = -1;
        for (int i = 0; i < ShopCatalog.Items.Count; i++) if (ShopCatalog.Items[i] == gift) index = i;
        preview.sprite = index >= 0 && index < icons.Length ? icons[index] : null;
        Show();
    }

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        card.SetScale(0f);
        // After the splash has faded out, so the card is seen whole.
        card.Sequence(card.Delay(0.5f), card.Scale(1f, 0.3f).SetEase(Ease.OutBack), card.Delay(stayTime), card.Scale(0f, 0.2f).SetEase(Ease.InBack))
            .OnComplete(Hide);
    }
}
