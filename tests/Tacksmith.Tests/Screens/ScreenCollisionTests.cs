using Engine;
using Engine.UI;
using TestSupport;

namespace Tacksmith.Tests.Screens;

/// <summary>
/// Cards and titles never collide or run over their cards. The canvas is scaled uniformly into every window's
/// play area, so what holds in canvas units holds at every window size.
/// </summary>
public sealed class ScreenCollisionTests : IDisposable
{
    readonly CanvasDriver c = new();

    public ScreenCollisionTests() => c.Load();

    public void Dispose() => c.Dispose();

    /// <summary>Canvas units a title keeps from its card's sides, and from its top and bottom (the measured line carries the descender's room).</summary>
    const float TitleMargin = 50f, TitleMarginAbove = 20f;

    void Bring(string screen)
    {
        switch (screen)
        {
            case "start": break;
            case "success":
                c.Click("Start/PlayButton");
                Corvid.Events.FurnitureFinishAnimation.Call();
                c.w.RunSeconds(1.6f);
                Assert.True(c.ui.success.IsShown());
                break;
            case "lose":
                c.Click("Start/PlayButton");
                Corvid.Events.GameLosed.Call();
                c.w.RunSeconds(1f);
                Assert.True(c.ui.lose.IsShown());
                break;
            case "settings":
                c.Click("Start/SettingsButton");
                c.w.RunSeconds(0.5f);
                break;
            case "quit":
                c.Key(KeyCode.Escape);
                c.w.RunSeconds(0.5f);
                break;
            default: throw new ArgumentException(screen);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    [InlineData(0f)]
    public void Every_result_title_sits_inside_the_success_card_with_margins(float sturdy)
    {
        Bring("success");
        c.ui.success.UpdateTitle(sturdy);
        var title = c.TextOf("Success/Holder/Title");
        ScreenLayout.AssertInside($"\"{title.text}\"", ScreenLayout.InkOf(title), ScreenLayout.BoxOf(c.Rect("Success/Holder")), TitleMargin, TitleMarginAbove);
    }

    [Theory]
    [InlineData("lose", "Lose/Holder", "Lose/Holder/Title")]
    [InlineData("lose", "Lose/Holder", "Lose/Holder/Subtitle")]
    [InlineData("settings", "SettingsPopUp/Window", "SettingsPopUp/Window/Title")]
    [InlineData("quit", "QuitPopUp/Window", "QuitPopUp/Window/Title")]
    [InlineData("start", "PauseNotice/Notice", "PauseNotice/Notice/Title")]
    [InlineData("start", "PauseNotice/Notice", "PauseNotice/Notice/How")]
    public void Every_other_title_sits_inside_its_card_with_margins(string screen, string card, string title)
    {
        Bring(screen);
        if (card.StartsWith("PauseNotice", StringComparison.Ordinal))
        {
            c.dev.PauseGame();
            c.w.RunSeconds(0.1f);
        }
        var text = c.TextOf(title);
        float margin = title.EndsWith("How", StringComparison.Ordinal) || title.EndsWith("Subtitle", StringComparison.Ordinal) ? 30f : TitleMargin;
        ScreenLayout.AssertInside($"\"{text.text}\"", ScreenLayout.InkOf(text), ScreenLayout.BoxOf(c.Rect(card)), margin, TitleMarginAbove);
    }

    /// <summary>What is on screen beside the paused notice, per screen: it may cover the 3D view, not these.</summary>
    [Theory]
    [InlineData("start", "Start/LevelText", "Start/PlayButton", "Start/SettingsButton")]
    [InlineData("success", "Success/Holder")]
    [InlineData("lose", "Lose/Holder")]
    [InlineData("settings", "SettingsPopUp/Window")]
    [InlineData("quit", "QuitPopUp/Window")]
    public void The_paused_notice_never_covers_a_card_or_a_title(string screen, params string[] shown)
    {
        Bring(screen);
        c.dev.PauseGame();
        c.w.RunSeconds(0.2f);
        var notice = c.Rect("PauseNotice/Notice");
        Assert.True(notice.gameObject.activeInHierarchy);
        var layout = new ScreenLayout().Add("PAUSED", notice);
        foreach (var path in shown)
        {
            if (c.Find(path).GetComponent<Text>() is { } text) layout.Add(path, text);
            else layout.Add(path, c.Rect(path));
        }
        layout.AssertApart();
        ScreenLayout.AssertInside("PAUSED", ScreenLayout.BoxOf(notice), new Rect(0f, 0f, 1080f, 1920f), 20f);
    }

    [Fact]
    public void The_layout_check_catches_an_overlap_and_a_title_running_over_its_card()
    {
        var found = new ScreenLayout().Add("a", new Rect(0, 0, 100, 100)).Add("b", new Rect(99, 50, 10, 10)).Add("c", new Rect(100, 0, 5, 5)).Overlaps();
        Assert.Equal("a [0..100 x 0..100] overlaps b [99..109 x 50..60]", Assert.Single(found));
        Bring("success");
        var title = c.TextOf("Success/Holder/Title");
        title.text = "KEEP PRACTISING EVERY DAY";
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() =>
            ScreenLayout.AssertInside("title", ScreenLayout.InkOf(title), ScreenLayout.BoxOf(c.Rect("Success/Holder")), TitleMargin));
    }
}
