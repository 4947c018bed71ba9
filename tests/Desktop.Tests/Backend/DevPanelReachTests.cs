/*
 * Plays the real game on a headless host to check that the developer panel can be worked by each
 * kind of input. A test first calls Boot, which creates the host for its window size, loads the
 * game scene and lets it run for three seconds. From then on Pad feeds gamepad states and steps
 * the host, while pointer, wheel and key input is set on the host and takes effect when the test
 * steps it. Clickable raycasts at a button's centre, and the first test uses it to tell when
 * scrolling has gone far enough.
 */
using Corvid;
using Corvid.DevPanel.UI;
using Engine;
using Engine.Raylib;
using Engine.UI;
using Tacksmith;
using Tacksmith.Content;

namespace Desktop.Tests.Backend;

/// <summary>
/// The developer panel of the real game, on the play area of a tall and of a wide window: every one of the 36
/// levels can be brought into view and chosen, by the wheel, a drag, the arrow keys or the pad.
/// </summary>
public sealed class DevPanelReachTests : IDisposable
{
    /// <summary>
    /// Null until Boot runs, since its size depends on the test case. Boot stores it before it
    /// starts the content, so Dispose still releases it when a later step throws.
    /// </summary>
    HeadlessHost? host;
    readonly GamepadInput pad = new();

    public void Dispose() => host?.Dispose();

    (HeadlessHost host, PlayArea area) Boot(int windowWidth, int windowHeight)
    {
        // The host gets the size of the fitted area, not of the window: 1280 by 720 gives an area
        // 720 high and 405 wide.
        var area = PlayArea.Fit(windowWidth, windowHeight);
        host = new HeadlessHost(area.Width, area.Height);
        GameContent.Startup(Path.Combine(AppContext.BaseDirectory, "assets"));
        SceneManager.LoadScene(GameScene.Name);
        host.RunSeconds(3f);
        return (host, area);
    }

    /// <summary>
    /// One press and release: the state for one frame, then an empty pad for the next, so that
    /// calling it again with the same state is a new press.
    /// </summary>
    void Pad(PlayArea area, GamepadState state)
    {
        for (int i = 0; i < 2; i++)
        {
            // Both keys go up before the pad is applied, as from a window with nothing pressed, so
            // neither stays held from an earlier frame.
            host!.World.input.SetKey(KeyCode.D, false);
            host.World.input.SetKey(KeyCode.Escape, false);
            pad.Apply(host.World.input, host.World, area, i == 0 ? state : default, host.DefaultDt);
            host.Step();
        }
    }

    static Vec2 CentreOnScreen(RectTransform rt, Canvas canvas)
    {
        // The midpoint of two opposite corners is the centre wherever the pivot lies: (10, 20) and
        // (110, 60) give (60, 40), which the canvas then turns into screen pixels.
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        return canvas.CanvasToScreen(new Vec2((bl.X + tr.X) / 2f, (bl.Y + tr.Y) / 2f));
    }

    /// <summary>Whether a click at the button's centre would reach it: in the list's view and on top.</summary>
    bool Clickable(DevPanelLevelButton button, Canvas canvas)
    {
        var es = host!.World.FindSystem<EventSystem>()!;
        var hit = es.Raycast(CentreOnScreen((RectTransform)button.transform, canvas));
        // The ray may land on a child of the button, so the button is looked up from the hit
        // object. No hit, or a hit on something else, counts as not clickable.
        return hit != null && hit.GetComponentInParent<DevPanelLevelButton>() == button;
    }

    [Theory]
    [InlineData(540, 960, "wheel")]
    [InlineData(540, 960, "pad")]
    [InlineData(540, 960, "drag")]
    [InlineData(540, 960, "keys")]
    [InlineData(1280, 720, "wheel")]
    [InlineData(1280, 720, "pad")]
    public void Level_36_can_be_brought_into_view_and_chosen(int windowWidth, int windowHeight, string how)
    {
        var (h, area) = Boot(windowWidth, windowHeight);
        h.Input.SetKey(KeyCode.D, true);
        h.Step();
        h.Input.SetKey(KeyCode.D, false);
        h.RunFrames(10);
        var panel = GameObject.FindObjectOfType<DevPanel>()!;
        var canvas = panel.GetComponentInParent<Canvas>()!;
        var buttons = panel.GetComponentsInChildren<DevPanelLevelButton>();
        Assert.Equal(36, buttons.Length);
        // Button levels count from 0, so 35 is level 36; LevelsManager.GetLevel, checked at the
        // end, counts from 1.
        var last = buttons.Single(b => b.Level == 35);
        // Were the button in view already, the scrolling loop would end at once and prove nothing.
        Assert.False(Clickable(last, canvas), "Level 36 shows before any scrolling");
        var list = (RectTransform)panel.levelButtonScrollView.parent!;
        var listCentre = CentreOnScreen(list, canvas);

        // Counting starts after Boot, so what start-up generates is left out and the first count
        // comes from choosing the level.
        int generations = 0;
        Events.Generation += () => generations++;
        if (how == "pad")
        {
            // Down the rows, then along the last one; the focus takes the list along.
            for (int i = 0; i < 60 && !ReferenceEquals(pad.Focus?.Handler, last); i++)
            {
                var before = pad.Focus?.Handler;
                Pad(area, new GamepadState { Down = true });
                if (ReferenceEquals(pad.Focus?.Handler, before)) Pad(area, new GamepadState { Right = true });
            }
            Assert.Same(last, pad.Focus?.Handler);
            // Having the focus is not enough: the list must also have scrolled until the button
            // can be clicked.
            Assert.True(Clickable(last, canvas));
            Pad(area, new GamepadState { Confirm = true });
        }
        else
        {
            for (int i = 0; i < 200 && !Clickable(last, canvas); i++)
            {
                switch (how)
                {
                    case "wheel":
                        h.Input.SetPointer(listCentre, false);
                        // One notch per round: the delta is set for a single frame and zeroed for
                        // the next. The pointer is placed over the list first.
                        h.Input.mouseScrollDelta = new Vec2(0f, -1f);
                        h.Step();
                        h.Input.mouseScrollDelta = Vec2.Zero;
                        h.Step();
                        break;
                    case "drag":
                        h.PointerDown(listCentre);
                        h.Step();
                        // Screen y grows upwards, so this drags up in five steps of a twentieth of
                        // the height: 48 pixels each and 240 in all when the area is 960 high.
                        for (int k = 1; k <= 5; k++) { h.PointerMove(listCentre + new Vec2(0f, area.Height * 0.05f * k)); h.Step(); }
                        h.PointerUp();
                        h.RunFrames(30);
                        Assert.True(panel.IsShown(), "a drag that began on a level chose it");
                        break;
                    case "keys":
                        h.Input.SetKey(KeyCode.DownArrow, true);
                        h.Step();
                        h.Input.SetKey(KeyCode.DownArrow, false);
                        h.Step();
                        break;
                }
            }
            Assert.True(Clickable(last, canvas), $"Level 36 never came into view by {how}");
            // Lets any leftover scrolling run out before the centre is measured, so the click
            // lands where the button has come to rest.
            h.RunFrames(30);
            var at = CentreOnScreen((RectTransform)last.transform, canvas);
            h.PointerDown(at);
            h.Step();
            h.PointerUp();
            h.Step();
        }
        h.RunUntil(() => generations == 1, 600, what: "the reset into Level 36");
        h.RunSeconds(3f);
        Assert.Equal(36, LevelsManager.GetLevel());
    }

    /// <summary>
    /// Walks the panel by pad alone and closes it, then answers the quit question once with NO and
    /// once with a second Back.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_pad_reaches_PAUSE_and_CLOSE_and_the_quit_question_answers_to_it(int windowWidth, int windowHeight)
    {
        var (h, area) = Boot(windowWidth, windowHeight);
        Pad(area, new GamepadState { Start = true });
        h.RunFrames(10);
        var panel = GameObject.FindObjectOfType<DevPanel>()!;
        var reached = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            Pad(area, new GamepadState { Down = true });
            if (pad.Focus is { } f) reached.Add(f.Handler.name);
        }
        // Wherever the forty Downs end, one Right must leave the focus on CloseButton, because the
        // Confirm below presses whatever has the focus.
        Pad(area, new GamepadState { Right = true });
        if (pad.Focus is { } g) reached.Add(g.Handler.name);
        Assert.Contains("PauseButton", reached);
        Assert.Contains("CloseButton", reached);
        Assert.Equal("CloseButton", pad.Focus?.Handler.name);
        Pad(area, new GamepadState { Confirm = true });
        h.RunFrames(20);
        Assert.False(panel.IsShown());

        // B on the start screen asks; the pad's focus answers NO, and B again after asking quits.
        Pad(area, new GamepadState { Back = true });
        h.RunSeconds(0.5f);
        var quit = GameObject.FindObjectOfType<Tacksmith.UI.QuitPopUp>()!;
        Assert.True(quit.IsShown());
        Assert.False(h.World.quitRequested);
        // Stops as soon as NO has the focus, within three moves, since a further Right could leave
        // it again.
        for (int i = 0; i < 3 && pad.Focus?.Handler.name != "NoButton"; i++) Pad(area, new GamepadState { Right = true });
        Assert.Equal("NoButton", pad.Focus?.Handler.name);
        Pad(area, new GamepadState { Confirm = true });
        h.RunSeconds(0.3f);
        Assert.False(quit.IsShown());
        Assert.False(h.World.quitRequested);
        // The question was answered with NO, so this Back has to ask afresh; only the next one,
        // half a second later, may request the quit.
        Pad(area, new GamepadState { Back = true });
        h.RunSeconds(0.5f);
        Pad(area, new GamepadState { Back = true });
        Assert.True(h.World.quitRequested);
    }
}
