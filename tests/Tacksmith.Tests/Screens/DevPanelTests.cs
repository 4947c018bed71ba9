/*
 * Tests the developer panel apart from the real canvas: its grid arithmetic, its level buttons,
 * the gesture that opens it, pausing, and the version label. The nested Panel fixture assembles a
 * small world by hand, with one active and one inactive hideable object, and raises SceneLoaded so
 * that the buttons get built. The tests then raise static events or call the panel and its manager
 * directly, step frames, and read back activity, stored level and time scale. Each test disposes
 * its own world.
 */
using Corvid;
using Corvid.DebugPanel.UI;
using Corvid.DevPanel;
using Corvid.DevPanel.UI;
using Engine;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

public sealed class DevPanelTests
{
    /// <summary>
    /// The expected numbers follow from the 100 by 100 spacing. Five buttons in rows of two need
    /// three rows, so the height is 3 * 100 + 50 = 350; the first row has y -300 and each later row
    /// is 100 nearer to zero. Columns are centred on x = 0: two give -50 and 50, three give -100, 0
    /// and 100. The lone fifth button keeps the left column's -50 and is not centred in its row.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { -50f, 50f, -50f, 50f, -50f }, new[] { -300f, -300f, -200f, -200f, -100f }, 350f)]
    [InlineData(4, new[] { -50f, 50f, -50f, 50f }, new[] { -200f, -200f, -100f, -100f }, 250f)]
    [InlineData(3, new[] { -100f, 0f, 100f }, new[] { -100f, -100f, -100f }, 150f)]   // one full row of three
    public void The_level_grid_is_laid_out_row_by_row_from_the_top(int count, float[] xs, float[] ys, float height)
    {
        int inRow = count == 3 ? 3 : 2;
        var positions = new Vec2[count];
        float h = DevPanel.LayoutLevelButtons(count, inRow, new Vec2(100f, -100f), positions);
        Assert.Equal(height, h);
        Assert.Equal(xs, positions.Select(p => p.X));
        Assert.Equal(ys, positions.Select(p => p.Y));
    }

    /// <summary>
    /// A hand-built panel with its manager, a splash and two hideables. B is switched off before
    /// the manager exists, so it stands for a piece that was hidden already and that no resume may
    /// switch on.
    /// </summary>
    sealed class Panel : IDisposable
    {
        public readonly ScreenWorld w;
        public readonly DevPanel panel;
        public readonly DevPanelManager manager;
        public readonly RectTransform content;
        public readonly UIPanel pause, resume;
        public readonly GameObject hideableA, hideableB;

        public Panel(int levels)
        {
            w = new ScreenWorld(levels: levels);
            hideableA = w.UI("HudPiece");
            hideableA.AddComponent<DevPanelHideable>();
            hideableB = w.UI("HiddenPiece");
            hideableB.AddComponent<DevPanelHideable>();
            hideableB.SetActive(false);

            panel = w.Screen<DevPanel>("DevPanel");
            pause = w.Panel("Pause", panel.transform);
            resume = w.Panel("Resume", panel.transform);
            var contentGo = w.UI("Content", panel.transform);
            content = contentGo.GetComponent<RectTransform>()!;
            // The starting size and position are deliberately uneven: width 500 and x 7 must
            // survive the layout, while the height 10 and y 0 must be replaced.
            content.sizeDelta = new Vec2(500f, 10f);
            content.anchoredPosition = new Vec2(7f, 0f);
            var template = GameObject.CreateTemplate("LevelButton", rect: true);
            template.AddComponent<Image>();
            var label = GameObject.CreateUI("Label", template.transform).AddComponent<Text>();
            var button = template.AddComponent<DevPanelLevelButton>();
            button.infoText = label;
            panel.pauseGameButton = pause;
            panel.resumeGameButton = resume;
            panel.buttonsInRow = 2;
            panel.offset = new Vec2(100f, -100f);
            panel.levelButtonTemplate = button;
            panel.levelButtonScrollView = content;

            var splash = w.Screen<Splash>("Splash");
            splash.background = w.Panel("Cover", splash.transform);
            w.Open();
            manager = new GameObject("DevPanelManager").AddComponent<DevPanelManager>();
            // Raised only once the template, the scroll content and the manager are in place,
            // because the buttons are built from them; the two frames let that work finish before
            // a test reads the panel.
            Events.SceneLoaded.Call();
            w.host.RunFrames(2);
        }

        public DevPanelLevelButton[] Buttons => content.GetComponentsInChildren<DevPanelLevelButton>();

        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// Checks that the grid reaches the real buttons and the content. Both the content's height and
    /// its y become 350, while its width and x stay as the fixture set them.
    /// </summary>
    [Fact]
    public void Five_levels_give_labelled_buttons_on_a_350_high_content()
    {
        using var p = new Panel(5);
        var buttons = p.Buttons;
        Assert.Equal(5, buttons.Length);
        Assert.Equal(new[] { "Level 1", "Level 2", "Level 3", "Level 4", "Level 5" }, buttons.Select(b => b.infoText.text));
        Assert.Equal(new[] { -300f, -300f, -200f, -200f, -100f }, buttons.Select(b => b.GetAnchoredPositionY()));
        Assert.Equal(new[] { -50f, 50f, -50f, 50f, -50f }, buttons.Select(b => b.GetAnchoredPositionX()));
        Assert.Equal(new Vec2(500f, 350f), p.content.sizeDelta);
        Assert.Equal(new Vec2(7f, 350f), p.content.anchoredPosition);
        Assert.Equal(1f, buttons[0].GetLocalPositionZ());
    }

    [Fact]
    public void Choosing_a_level_stores_its_index_hides_the_panel_and_resets_through_the_splash()
    {
        using var p = new Panel(4);
        Assert.Equal(4, p.Buttons.Length);
        Assert.Equal(250f, p.content.sizeDelta.Y);

        Events.RequestDebugPanelShow.Call();
        Assert.True(p.panel.IsShown());
        // Recording starts after the panel is shown, so the list holds only what the choice of a
        // level raises.
        p.w.Record(Events.ResetAvailable, Events.RequestReset, Events.RequestSplash, Events.RequestForceReset);
        var third = p.Buttons[2];
        Assert.Equal("Level 3", third.infoText.text);
        third.OnPointerClick(null!);
        Assert.Equal(2, PlayerPrefs.GetInt("level"));
        // RequestForceReset is recorded too but is not in the list yet: the click itself gets only
        // as far as asking for the splash. The forced reset arrives within the next 0.1 seconds.
        Assert.Equal(new[] { "ResetAvailable", "RequestReset", "RequestSplash" }, p.w.raised);
        p.w.RunSeconds(0.1f);
        Assert.False(p.panel.IsShown());
        Assert.Equal(1, p.w.Count("RequestForceReset"));
        // The stored value counts from zero and GetLevel from one, so the third button stores 2
        // and the level reads 3.
        Assert.Equal(3, LevelsManager.GetLevel());
    }

    [Fact]
    public void The_open_gesture_is_three_touches_or_the_D_key_unless_the_panel_is_disabled()
    {
        using var p = new Panel(3);
        int shows = 0;
        Events.RequestDebugPanelShow += () => shows++;
        p.w.host.Input.SetTouch(0, new Vec2(100, 100));
        p.w.host.Input.SetTouch(1, new Vec2(200, 100));
        p.w.host.RunFrames(2);
        Assert.Equal(0, shows);
        // The third touch completes the gesture, which fires again on each frame it is held: three
        // frames give three shows. Two touches gave none.
        p.w.host.Input.SetTouch(2, new Vec2(300, 100));
        p.w.host.RunFrames(3);
        Assert.Equal(3, shows);
        // The touches must go before the key is tried, or they would go on adding shows of their
        // own.
        p.w.host.Input.ReleaseAllTouches();
        p.w.host.Input.SetKey(KeyCode.D, true);
        p.w.host.RunFrames(3);
        Assert.Equal(4, shows);   // the key counts on the frame it goes down
        p.w.host.Input.SetKey(KeyCode.D, false);
        p.w.host.RunFrames(1);

        // With the flag off, the key and three touches together must leave the count at 4.
        p.manager.isDebugPanelActive = false;
        p.w.host.Input.SetKey(KeyCode.D, true);
        p.w.host.Input.SetTouch(0, new Vec2(1, 1));
        p.w.host.Input.SetTouch(1, new Vec2(2, 2));
        p.w.host.Input.SetTouch(2, new Vec2(3, 3));
        p.w.host.RunFrames(3);
        Assert.Equal(4, shows);
    }

    /// <summary>
    /// Resuming has to restore what the pause itself switched off, not switch on all hideables; A
    /// comes back and B, inactive beforehand, stays off.
    /// </summary>
    [Fact]
    public void Pause_hides_the_panel_and_the_active_hideables_and_resume_brings_back_exactly_those()
    {
        using var p = new Panel(3);
        Events.RequestDebugPanelShow.Call();
        Assert.True(p.pause.gameObject.activeSelf);
        Assert.False(p.resume.gameObject.activeSelf);

        p.panel.OnPauseGame();
        Assert.True(p.manager.IsGamePaused());
        Assert.Equal(0f, Time.timeScale);
        // Time scale is 0 by now, so the panel's hiding must not depend on scaled time to finish.
        p.w.RunSeconds(0.05f);
        Assert.False(p.panel.IsShown());
        Assert.False(p.hideableA.activeSelf);
        Assert.False(p.hideableB.activeSelf);

        Events.RequestDebugPanelShow.Call();
        Assert.True(p.resume.gameObject.activeSelf);
        Assert.False(p.pause.gameObject.activeSelf);
        p.panel.OnResumeGame();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(p.hideableA.activeSelf);
        Assert.False(p.hideableB.activeSelf);
    }

    /// <summary>
    /// A forced reset must leave no pause behind, or the next attempt would start with time stopped
    /// and its HUD pieces missing.
    /// </summary>
    [Fact]
    public void A_reset_ends_a_pause_and_brings_back_exactly_what_it_hid()
    {
        using var p = new Panel(3);
        p.manager.PauseGame();
        Assert.False(p.hideableA.activeSelf);
        Events.RequestForceReset.Call();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(p.hideableA.activeSelf);
        Assert.False(p.hideableB.activeSelf);
        // Unpaused already: a later resume changes nothing, and the panel offers PAUSE again.
        p.manager.ResumeGame();
        Assert.False(p.hideableB.activeSelf);
        Events.RequestDebugPanelShow.Call();
        Assert.True(p.pause.gameObject.activeSelf);
    }

    [Fact]
    public void The_build_number_shows_the_version()
    {
        using var host = new HeadlessHost(version: "1.4.2");
        // The object stays inactive until it carries both components, so BuildNumber starts with
        // the Text it writes to already beside it.
        var go = new GameObject("Build");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<BuildNumber>();
        go.SetActive(true);
        Assert.Equal("v1.4.2", text.text);
    }
}
