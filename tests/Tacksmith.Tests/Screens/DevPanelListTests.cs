using Corvid.DevPanel.UI;
using Engine;
using Engine.UI;
using TestSupport;

namespace Tacksmith.Tests.Screens;

/// <summary>The developer panel as built for the game: its level list, its buttons and what a pause leaves behind.</summary>
public sealed class DevPanelListTests : IDisposable
{
    readonly CanvasDriver c = new(levels: 36);

    public DevPanelListTests() => c.Load();

    public void Dispose() => c.Dispose();

    [Fact]
    public void A_jump_after_PAUSE_brings_the_power_bar_and_the_replay_button_back()
    {
        c.Click("Start/PlayButton");
        c.w.RunSeconds(0.5f);
        c.Key(KeyCode.D);
        c.Click("DevPanel/PauseButton");
        c.w.RunSeconds(0.2f);
        Assert.False(c.Find("Game/Power").activeSelf);

        c.Key(KeyCode.D);
        Assert.True(c.Find("DevPanel/ResumeButton").activeSelf);
        var second = c.Find("DevPanel/Levels/Content").GetComponentsInChildren<DevPanelLevelButton>()[1];
        c.Click((RectTransform)second.transform);
        c.w.RunSeconds(2f);
        Assert.Equal(2, LevelsManager.GetLevel());
        Assert.False(c.dev.IsGamePaused());
        Assert.False(c.Find("PauseNotice/Notice").activeSelf);

        c.Click("Start/PlayButton");
        c.w.RunSeconds(0.5f);
        Assert.True(c.Find("Game/Power").activeSelf);
        Assert.True(c.Find("Game/ReplayButton").activeSelf);
        c.Key(KeyCode.D);
        Assert.True(c.Find("DevPanel/PauseButton").activeSelf);
        Assert.False(c.Find("DevPanel/ResumeButton").activeSelf);
    }

    /// <summary>
    /// At every scroll position from the top to the end of the list: the level buttons show only inside the list's
    /// box, which keeps clear of the title, the PAUSE and CLOSE buttons and the version label, all on screen.
    /// </summary>
    [Fact]
    public void The_list_scrolls_inside_its_own_box_clear_of_the_buttons_and_the_labels_around_it()
    {
        c.Key(KeyCode.D);
        var list = c.Rect("DevPanel/Levels");
        var scroll = list.GetComponent<ScrollRect>()!;
        Assert.NotNull(list.GetComponent<RectMask2D>());
        var around = new ScreenLayout()
            .Add("list", list)
            .Add("DEVELOPER", c.TextOf("DevPanel/Title"))
            .Add("hint", c.TextOf("DevPanel/Hint"))
            .Add("PAUSE", c.Rect("DevPanel/PauseButton"))
            .Add("CLOSE", c.Rect("DevPanel/CloseButton"))
            .Add("version", c.TextOf("DevPanel/BuildNumber"));
        around.AssertApart();
        foreach (var (name, box) in around.Boxes) ScreenLayout.AssertInside(name, box, new Rect(0f, 0f, 1080f, 1920f), 10f);
        Assert.StartsWith("v", c.TextOf("DevPanel/BuildNumber").text);

        var thumb = c.Rect("DevPanel/ScrollBar/Thumb");
        float lastThumbY = float.MaxValue;
        for (int step = 0; step < 100 && scroll.normalizedPosition.Y > 0f; step++)
        {
            c.w.RunSeconds(0.05f);
            // The thumb goes down as the list goes on.
            float thumbY = ScreenLayout.BoxOf(thumb).yMin;
            Assert.True(thumbY <= lastThumbY + 0.01f, $"thumb at {thumbY} after {lastThumbY}");
            lastThumbY = thumbY;
            scroll.MoveBy(new Vec2(0f, 50f));
        }
        c.w.host.Step();
        Assert.Equal(0f, scroll.normalizedPosition.Y, 3);
        Assert.Equal(ScreenLayout.BoxOf(c.Rect("DevPanel/ScrollBar")).yMin, ScreenLayout.BoxOf(thumb).yMin, 0);
    }
}
