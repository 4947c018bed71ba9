using Corvid.Core;
using Engine;

namespace Corvid.DevPanel;

/// <summary>
/// Shows its notice while the developer panel has the game paused, so a frozen picture reads as a pause and not a
/// hang. It follows the manager's state every frame (updates run at any time scale), so a reset that ends the
/// pause quietly takes the notice away too. Where a card it must keep clear of is on screen, it sits above it.
/// </summary>
public class DevPanelPauseNotice : Base
{
    public GameObject notice = null!;
    /// <summary>Cards the notice never covers; each is laid out unscaled (its pop-in scale is left out).</summary>
    public RectTransform[] keepClearOf = Array.Empty<RectTransform>();
    /// <summary>Canvas units between the notice and a card below it.</summary>
    public float gap = 40f;

    Vec2 home;
    bool homeTaken;

    protected override void Update()
    {
        var manager = DevPanelManager.GetInstance();
        bool paused = manager.IsAlive() && manager.IsGamePaused();
        if (notice.activeSelf != paused) notice.SetActive(paused);
        if (paused) Place();
    }

    void Place()
    {
        if (transform is not RectTransform rt) return;
        if (!homeTaken) { home = rt.anchoredPosition; homeTaken = true; }
        rt.anchoredPosition = home;
        var box = LayoutBox(rt);
        float lift = 0f;
        for (int i = 0; i < keepClearOf.Length; i++)
        {
            var card = keepClearOf[i];
            if (card == null || !card.gameObject.activeInHierarchy) continue;
            var c = LayoutBox(card);
            bool overlaps = box.xMin < c.xMax && c.xMin < box.xMax && box.yMin < c.yMax + gap && c.yMin < box.yMax;
            if (overlaps) lift = MathF.Max(lift, c.yMax + gap - box.yMin);
        }
        if (lift > 0f) rt.anchoredPosition = home + new Vec2(0f, lift);
    }

    /// <summary>The rect in canvas units about its pivot's place, without its own scale.</summary>
    public static Rect LayoutBox(RectTransform rt)
    {
        var r = rt.rect;
        var p = rt.position;
        return new Rect(p.X + r.x, p.Y + r.y, r.width, r.height);
    }
}
