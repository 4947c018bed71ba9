/*
 * Plays through the real game canvas and checks what a player would see. GameCanvasTests builds
 * the canvas on a four-level world, loads the scene, then clicks and presses keys, running time
 * between steps so that transitions finish before anything is read. GameCanvasAllocationTests
 * steps the same canvas frame by frame and requires that no managed memory is allocated.
 * GameCanvasPoolTests builds it without registering templates first and checks that hit texts
 * still appear. A world is made and disposed for each test.
 */
using Corvid;
using Corvid.DevPanel;
using Engine;
using Engine.UI;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

/// <summary>The real canvas of the game scene, driven by pointer clicks and keys as a player would.</summary>
public sealed class GameCanvasTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor's body, so the world and its registered
    /// templates exist by the time the canvas is built.
    /// </summary>
    readonly ScreenWorld w = new(levels: 4, addResources: GameCanvasBuilder.RegisterTemplates);
    readonly GameCanvasBuilder.GameCanvas ui;
    readonly DevPanelManager dev;

    public GameCanvasTests()
    {
        ui = GameCanvasBuilder.Build();
        dev = new GameObject("DevPanelManager").AddComponent<DevPanelManager>();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Aims at the middle of the target's rectangle and presses there as a pointer would, so a
    /// button that is covered or misplaced makes the test fail. Down and up are separated by a
    /// frame.
    /// </summary>
    void Click(string path)
    {
        var target = Find(path);
        var rt = (RectTransform)target.transform;
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        var canvas = ui.manager.Canvas!;
        var at = canvas.CanvasToScreen(new Vec2((bl.X + tr.X) / 2f, (bl.Y + tr.Y) / 2f));
        w.host.PointerDown(at);
        w.host.Step();
        w.host.PointerUp();
        w.host.Step();
    }

    GameObject Find(string path) => CanvasDriver.FindBelow(ui.manager.transform, path);

    void Key(KeyCode key)
    {
        w.host.Input.SetKey(key, true);
        w.host.Step();
        w.host.Input.SetKey(key, false);
        w.host.Step();
    }

    /// <summary>
    /// Stands in for the scene load; the second that follows is the time the splash needs to give
    /// way to the start screen. Tests call it themselves, so one of them can look at the canvas
    /// before the load.
    /// </summary>
    void Load()
    {
        Events.SceneLoaded.Call();
        w.RunSeconds(1f);
    }

    /// <summary>
    /// The first checks come before Load on purpose: built screens must be hidden until the load
    /// opens some of them.
    /// </summary>
    [Fact]
    public void Every_screen_starts_hidden_and_the_scene_load_opens_on_the_start_screen()
    {
        Assert.Equal(11, ui.manager.canvasElements.Length);
        Assert.All(ui.manager.canvasElements, e => Assert.False(e.IsShown(), e.name));
        Load();
        Assert.False(ui.splash.IsShown());
        Assert.True(ui.start.IsShown());
        Assert.True(ui.settings.IsShown());
        Assert.True(ui.coins.IsShown());
        Assert.Equal("LEVEL 1", Find("Start/LevelText").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_play_button_starts_the_attempt_and_the_hud_takes_over()
    {
        Load();
        Click("Start/PlayButton");
        Assert.True(GameManager.IsGameStarted());
        w.RunSeconds(0.5f);
        Assert.True(ui.game.IsShown());
        Assert.False(ui.start.IsShown());
        Assert.False(ui.settings.IsShown());
        Assert.Equal(1, w.haptics.Count(HapticPreset.RigidImpact));

        Click("Game/ReplayButton");
        // Replay goes back through a reset, so it gets longer than the half second that the change
        // to the HUD needed.
        w.RunSeconds(1.5f);
        Assert.False(GameManager.IsGameStarted());
        Assert.True(ui.start.IsShown());
    }

    /// <summary>
    /// The start screen and the coin counter leave while the pop-up is open and return when it
    /// closes.
    /// </summary>
    [Fact]
    public void The_settings_pop_up_opens_from_the_start_screen_and_closes_with_its_button_or_escape()
    {
        Load();
        Click("Start/SettingsButton");
        w.RunSeconds(0.5f);
        Assert.True(ui.settingsPopUp.IsShown());
        Assert.False(ui.start.IsShown());
        Assert.False(ui.coins.IsShown());

        Click("SettingsPopUp/Window/CloseButton");
        w.RunSeconds(0.3f);
        Assert.False(ui.settingsPopUp.IsShown());
        Assert.True(ui.start.IsShown());
        Assert.True(ui.coins.IsShown());

        Click("Start/SettingsButton");
        // Escape comes right after the click, with no wait for the pop-up to finish opening. It
        // must close the pop-up and not pass on as a request to quit.
        Key(KeyCode.Escape);
        w.RunSeconds(0.3f);
        Assert.False(ui.settingsPopUp.IsShown());
        Assert.False(w.host.World.quitRequested);
    }

    [Fact]
    public void The_switches_in_the_pop_up_flip_the_stored_settings()
    {
        Load();
        Click("Start/SettingsButton");
        w.RunSeconds(0.4f);
        Click("SettingsPopUp/Window/VibrationSwitch");
        // The fallback of -1 tells a stored 0 from a setting that was never written. The first
        // click must write 0 and the second 1.
        Assert.Equal(0, PlayerPrefs.GetInt("vibro", -1));
        Click("SettingsPopUp/Window/VibrationSwitch");
        Assert.Equal(1, PlayerPrefs.GetInt("vibro", -1));
    }

    /// <summary>
    /// One press of Escape does one thing: with the menu unfolded it only folds it, and the next
    /// press opens the question. Neither press quits by itself.
    /// </summary>
    [Fact]
    public void The_gear_unfolds_the_menu_escape_folds_it_and_a_second_escape_asks_to_quit()
    {
        Load();
        Click("Settings/GearButton");
        w.RunSeconds(0.3f);
        Assert.False(ui.settings.isFolded);
        Assert.Equal(1f, Find("Settings/Holder/SoundToggle").transform.localScale.X, 2);
        Key(KeyCode.Escape);
        Assert.True(ui.settings.isFolded);
        Assert.False(w.host.World.quitRequested);
        Key(KeyCode.Escape);
        Assert.True(Find("QuitPopUp").activeSelf);
        Assert.False(w.host.World.quitRequested);
    }

    /// <summary>
    /// Follows a win from the last hit to the next level. A single hit of 0.8 shows as 100% on the
    /// card, with 40 coins beside it. The counter must still read 0 while the card is up; it moves
    /// only after NEXT and reads 70 after 1.6 seconds. The further 1.5 seconds let the change to
    /// level two finish.
    /// </summary>
    [Fact]
    public void A_won_level_pays_counts_up_on_the_counter_and_the_next_button_leads_to_level_two()
    {
        Load();
        Click("Start/PlayButton");
        Events.HammerHit.Call(0.8f, new HammerHitInfo { infoTexts = new List<string> { "Perfect!" } });
        Events.FurnitureFinishAnimation.Call();
        w.RunSeconds(1.6f);
        Assert.True(ui.success.IsShown());
        Assert.Equal("40", Find("Success/Holder/CoinsRow/Count").GetComponent<Text>()!.text);
        Assert.Equal("100%", Find("Success/Holder/SturdyPercent").GetComponent<Text>()!.text);
        Assert.Equal("0", ui.coins.text.text!.text);

        Click("Success/Holder/NextButton");
        Assert.True(ui.coinsPickUp.IsShown());
        w.RunSeconds(1.6f);
        Assert.Equal("70", ui.coins.text.text!.text);
        w.RunSeconds(1.5f);
        Assert.Equal(2, LevelsManager.GetLevel());
        Assert.True(ui.start.IsShown());
        Assert.False(ui.success.IsShown());
        Assert.Equal("LEVEL 2", Find("Start/LevelText").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_success_dim_leaves_the_screen_above_the_card_clear_and_shades_the_rest()
    {
        Load();
        Click("Start/PlayButton");
        Events.FurnitureFinishAnimation.Call();
        w.RunSeconds(1.6f);
        Assert.True(ui.success.IsShown());

        var dim = Find("Success/Background");
        var image = dim.GetComponent<Image>()!;
        ((RectTransform)dim.transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        ((RectTransform)Find("Success/Holder").transform).GetWorldCorners(out var cardBottom, out _, out var cardTop, out _);
        // How dark the dim is at a height on the screen: its colour's alpha times the texel drawn there.
        float DimAt(float y)
        {
            // Without a sprite the dim is one flat colour, so its alpha holds at each height.
            float a = image.color.a;
            if (image.sprite is not { } sprite) return a;
            var tex = sprite.texture;
            // Turns the height into a texture row, row 0 being the bottom: halfway up a texture 64
            // rows high gives row 32. At the very top the fraction is 1 and the row would be 64,
            // one past the end, so it is clamped to 63. Reading column 0 alone is enough only for
            // a texture that varies by height and not by width.
            int row = Math.Clamp((int)((y - bl.Y) / (tr.Y - bl.Y) * tex.height), 0, tex.height - 1);
            return a * tex.GetPixel(0, row).a;
        }

        // The finished piece spins above the card's top edge: nothing there may be dimmed.
        for (float y = cardTop.Y; y <= tr.Y; y += 10f)
            Assert.True(DimAt(y) < 0.05f, $"dim {DimAt(y):0.00} at {y:0} above the card's top {cardTop.Y:0}");
        // Beside the lower half of the card the game still recedes behind it.
        for (float y = bl.Y; y <= (cardBottom.Y + cardTop.Y) / 2f; y += 10f)
            Assert.True(DimAt(y) > 0.4f, $"dim {DimAt(y):0.00} at {y:0} beside the card");
    }

    /// <summary>
    /// Jumps to a level through the real list of buttons. The third child is Level 3, stored as
    /// index 2; the spawned object's name counts from zero as well, hence level2, while GetLevel
    /// gives 3.
    /// </summary>
    [Fact]
    public void The_d_key_opens_the_developer_panel_whose_buttons_jump_to_a_level()
    {
        Load();
        Key(KeyCode.D);
        Assert.True(ui.devPanel.IsShown());
        var labels = Find("DevPanel/Levels/Content").GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Equal(new[] { "Level 1", "Level 2", "Level 3", "Level 4" }, labels);

        var third = Find("DevPanel/Levels/Content").transform.GetChild(2).gameObject;
        var rt = (RectTransform)third.transform;
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        w.host.PointerDown(new Vec2((bl.X + tr.X) / 2f, (bl.Y + tr.Y) / 2f));
        w.host.Step();
        w.host.PointerUp();
        w.host.Step();
        Assert.Equal(2, PlayerPrefs.GetInt("level"));
        // The jump resets the game through the splash, so the level and the spawned object are
        // read only after that has had time to run.
        w.RunSeconds(1.5f);
        Assert.False(ui.devPanel.IsShown());
        Assert.Equal(3, LevelsManager.GetLevel());
        Assert.Equal("level2(Clone)", w.generation.GetSpawnedLevel()!.name);
    }

    /// <summary>
    /// The panel closes itself on pausing, so the D key is needed a second time to reach RESUME,
    /// which takes the place of PAUSE while the game is paused.
    /// </summary>
    [Fact]
    public void Pausing_from_the_panel_hides_the_hud_pieces_until_resume()
    {
        Load();
        Click("Start/PlayButton");
        w.RunSeconds(0.5f);
        Key(KeyCode.D);
        Click("DevPanel/PauseButton");
        Assert.True(dev.IsGamePaused());
        w.RunSeconds(0.2f);
        Assert.False(Find("Game/Power").activeSelf);
        Assert.False(Find("Game/ReplayButton").activeSelf);
        Key(KeyCode.D);
        Assert.True(Find("DevPanel/ResumeButton").activeSelf);
        Click("DevPanel/ResumeButton");
        Assert.False(dev.IsGamePaused());
        Assert.True(Find("Game/Power").activeSelf);
    }

    /// <summary>
    /// A press on open space must stay free for the game. An invisible graphic stretched over the
    /// HUD would be returned by this raycast and would take the press.
    /// </summary>
    [Fact]
    public void Presses_on_empty_parts_of_the_hud_reach_nothing_on_the_canvas()
    {
        Load();
        Click("Start/PlayButton");
        w.RunSeconds(0.5f);
        var hit = EventSystem.current.Raycast(new Vec2(540f, 1100f));
        Assert.Null(hit);
    }
}

/// <summary>
/// Guards against garbage made on each frame. The canvas is already loaded and settled when a test
/// begins, so the cost of building it is not measured.
/// </summary>
public sealed class GameCanvasAllocationTests : IDisposable
{
    readonly ScreenWorld w = new(addResources: GameCanvasBuilder.RegisterTemplates);

    public GameCanvasAllocationTests()
    {
        GameCanvasBuilder.Build();
        new GameObject("DevPanelManager").AddComponent<DevPanelManager>();
        Events.SceneLoaded.Call();
        w.RunSeconds(1f);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Returns the bytes allocated on this thread over the given frames. The 60 frames before the
    /// first reading run the same action, so one-time costs such as first calls and growing buffers
    /// fall outside the measure. The counter covers the current thread only; work done on another
    /// would not show.
    /// </summary>
    long AllocatedOver(int frames, Action? perFrame = null)
    {
        for (int i = 0; i < 60; i++) { perFrame?.Invoke(); w.host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { perFrame?.Invoke(); w.host.Step(); }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_idle_start_screen_with_its_sweeping_shine_allocates_nothing()
    {
        Assert.Equal(0, AllocatedOver(400));
    }

    [Fact]
    public void A_charging_hammer_on_the_hud_allocates_nothing_per_frame()
    {
        Events.RequestGame.Call();
        w.RunSeconds(1f);
        float p = 0f;
        // The power climbs by 0.01 a frame and wraps at 1, so 60 warm-up frames and 300 measured
        // ones sweep the range about 3.6 times. The lambda and its captured variable are created
        // before the first reading and do not count.
        Assert.Equal(0, AllocatedOver(300, () => { p = (p + 0.01f) % 1f; Events.HammerPower.Call(p); }));
    }
}

/// <summary>
/// Covers the canvas built on a world that was given no templates. The hit text must still come out
/// of the pool, as exactly one active element, and hang under the game screen.
/// </summary>
public sealed class GameCanvasPoolTests
{
    [Fact]
    public void A_canvas_built_without_registered_templates_still_pops_hit_texts()
    {
        using var w = new ScreenWorld();
        var ui = GameCanvasBuilder.Build();
        Events.SceneLoaded.Call();
        Events.RequestGame.Call();
        Events.HammerHit.Call(0.8f, new HammerHitInfo { infoTexts = new List<string> { "Nice" } });
        var text = Assert.Single(Corvid.Pool.PoolsManager.GetActiveElements<InfoText>());
        Assert.Same(ui.game.transform, text.transform.parent);
    }
}
