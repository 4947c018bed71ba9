using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine;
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
    public Tacksmith.Content.ShopIconSet? icons;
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
        preview.sprite = icons?.Gift(index);
        Show();
    }

    float shownFor;
    bool going;

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        shownFor = 0f;
        going = false;
        card.SetScale(0f);
    }

    // Timed by hand rather than by a sequence: it may end during play, where nothing may be made or thrown away.
    const float Wait = 0.5f, PopIn = 0.3f, PopOut = 0.2f;

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        float t = shownFor - Wait;
        float scale = t < 0f ? 0f
            : t < PopIn ? EaseOutBack(t / PopIn)
            : t < PopIn + stayTime ? 1f
            : 1f - Mathf.Clamp01((t - PopIn - stayTime) / PopOut);
        card.SetScale(scale);
        if (going || t < PopIn + stayTime + PopOut) return;
        going = true;
        Hide();
    }

    static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
