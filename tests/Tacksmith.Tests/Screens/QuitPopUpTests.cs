/*
 * Tests the question asked before the game quits, on the real canvas through CanvasDriver. Each
 * test starts from the loaded start screen and sends keys or clicks, with time run between them
 * for the pop-up to move. Two things are read back: whether the question is shown, and whether the
 * host was asked to quit.
 */
using Engine;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

public sealed class QuitPopUpTests : IDisposable
{
    readonly CanvasDriver c = new();
    readonly QuitPopUp quit;

    public QuitPopUpTests()
    {
        c.Load();
        // The pop-up starts hidden, so the search has to include inactive objects.
        quit = GameObject.FindObjectOfType<QuitPopUp>(includeInactive: true)!;
    }

    public void Dispose() => c.Dispose();

    bool Quitting => c.w.host.World.quitRequested;

    [Fact]
    public void Escape_on_the_start_screen_asks_first_and_a_second_escape_quits()
    {
        Assert.False(quit.IsShown());
        c.Key(KeyCode.Escape);
        Assert.True(quit.IsShown());
        Assert.False(Quitting);
        Assert.Equal("Quit?", c.TextOf("QuitPopUp/Window/Title").text);
        c.w.RunSeconds(0.5f);
        c.Key(KeyCode.Escape);
        Assert.True(Quitting);
    }

    /// <summary>
    /// The last two places are not paths but labels for fixed canvas points: (540, 1700) lies off
    /// the card, and (540, 1060) on it, clear of both buttons.
    /// </summary>
    [Theory]
    [InlineData("QuitPopUp/Window/YesButton", "quits")]
    [InlineData("QuitPopUp/Window/NoButton", "closes")]
    [InlineData("beside the card", "closes")]
    [InlineData("the card between its buttons", "stays")]
    public void YES_quits_and_NO_or_a_click_beside_the_card_closes_the_question(string where, string outcome)
    {
        c.Key(KeyCode.Escape);
        c.w.RunSeconds(0.5f);
        if (where == "beside the card") c.ClickAt(new Vec2(540f, 1700f));
        else if (where == "the card between its buttons") c.ClickAt(new Vec2(540f, 960f + 40f + 60f));
        else c.Click(where);
        c.w.RunSeconds(0.3f);
        Assert.Equal(outcome == "quits", Quitting);
        // Only closing hides the question; after YES it is still shown while the quit is under
        // way.
        Assert.Equal(outcome != "closes", quit.IsShown());
        if (outcome == "closes")
        {
            Assert.True(c.ui.start.IsShown());
            // A closed question must be able to open again on the next Escape.
            c.Key(KeyCode.Escape);
            Assert.True(quit.IsShown());
        }
    }

    /// <summary>
    /// Escape goes to whatever is open first. Each press here closes one panel and must not also
    /// raise the question.
    /// </summary>
    [Fact]
    public void Escape_closes_the_settings_pop_up_and_the_developer_panel_before_it_asks()
    {
        c.Click("Start/SettingsButton");
        c.w.RunSeconds(0.4f);
        c.Key(KeyCode.Escape);
        c.w.RunSeconds(0.3f);
        Assert.False(c.ui.settingsPopUp.IsShown());
        Assert.False(quit.IsShown());

        c.Key(KeyCode.D);
        c.Key(KeyCode.Escape);
        c.w.RunSeconds(0.3f);
        Assert.False(c.ui.devPanel.IsShown());
        Assert.False(quit.IsShown());
        Assert.False(Quitting);
    }
}
