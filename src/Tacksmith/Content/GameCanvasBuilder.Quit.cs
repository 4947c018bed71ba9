using Corvid.UI;
using Engine;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Content;

public static partial class GameCanvasBuilder
{
    /// <summary>"Quit?" with YES and NO on a small card; the dim around it closes it when clicked.</summary>
    static QuitPopUp BuildQuitPopUp(Transform canvas)
    {
        var go = Screen("QuitPopUp", canvas);
        var popUp = go.AddComponent<QuitPopUp>();
        popUp.hideTime = 0.1f;

        var dim = Full("Background", go.transform);
        Img(dim, Palette.Dim).raycastTarget = true;
        popUp.background = dim.AddComponent<UIPanel>();

        var window = Node("Window", go.transform, new Vec2(0.5f, 0.5f), new Vec2(0f, 40f), new Vec2(760f, 480f));
        CardBackground(window);
        // The card takes its own clicks, so only a click beside it counts as outside (and the pad's focus never
        // rings the whole dim).
        Img(window, Color.white.WithAlpha(0f), 60f).raycastTarget = true;
        popUp.holder = window.AddComponent<UIPanel>();
        dim.AddComponent<ClickOutside>().popUp = popUp;

        var title = Node("Title", window.transform, new Vec2(0.5f, 1f), new Vec2(0f, -130f), new Vec2(640f, 120f));
        Label(title, "Quit?", 96f, Palette.Ink);

        PillButton("YesButton", window.transform, new Vec2(0.5f, 0f), new Vec2(-170f, 130f), new Vec2(300f, 140f),
            Palette.Red, new Color(0.65f, 0.15f, 0.12f, 1f), "YES", 64f, Color.white, popUp, nameof(QuitPopUp.Click_Yes));
        PillButton("NoButton", window.transform, new Vec2(0.5f, 0f), new Vec2(170f, 130f), new Vec2(300f, 140f),
            Palette.Green, Palette.GreenShade, "NO", 64f, Color.white, popUp, nameof(QuitPopUp.Click_No));
        return popUp;
    }
}
