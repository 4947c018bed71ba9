/*
 * Checks the folding settings panel and the settings pop-up. Both classes build their screen in a
 * ScreenWorld, assign its parts, open the canvas and raise a reset event so that each test starts
 * from a known state. The panel tests sample control scales, panel height and gear rotation at
 * points inside and after the fold animation. The pop-up tests also watch the start screen, which
 * gives way while the pop-up is open and returns when it closes.
 */
using Corvid;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

public sealed class SettingsTests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly Settings settings;
    readonly UIPanel gear, panel;
    readonly UIPanel[] controls = new UIPanel[3];

    public SettingsTests()
    {
        settings = w.Screen<Settings>("Settings");
        gear = w.Panel("Gear", settings.transform);
        panel = w.Panel("Panel", settings.transform);
        for (int i = 0; i < 3; i++) controls[i] = w.Panel("Control" + i, panel.transform);
        settings.settingsButton = gear;
        settings.holder = panel;
        settings.holderFoldHeight = 100f;
        settings.holderUnfoldHeight = 400f;
        settings.buttons = controls;
        w.Open();
        // AfterGenerationReset is what shows the panel, so each test starts with it visible and
        // folded.
        Events.AfterGenerationReset.Call();
    }

    public void Dispose() => w.Dispose();

    float[] Scales() => controls.Select(c => c.GetScaleX()).ToArray();

    [Fact]
    public void A_reset_shows_the_panel_folded()
    {
        Assert.True(settings.IsShown());
        Assert.True(settings.isFolded);
        Assert.Equal(100f, panel.GetRectHeight());
        Assert.Equal(new[] { 0f, 0f, 0f }, Scales());
    }

    /// <summary>
    /// Controls start 0.05 s apart. At 0.04 s only the first has grown, at 0.09 s the second has
    /// started and the first is done, and by 0.16 s the third, which started at 0.1 s, is done too.
    /// A single pop can therefore take no more than about 0.06 s.
    /// </summary>
    [Fact]
    public void Unfolding_staggers_the_three_controls_at_0_0_05_and_0_1_s()
    {
        w.Record(Events.RequestRigidVibration, Events.RequestClickSound);
        settings.Click_OpenSettings();
        Assert.Equal(new[] { "RequestRigidVibration", "RequestClickSound" }, w.raised);
        Assert.False(settings.isFolded);

        w.RunSeconds(0.04f);
        var s = Scales();
        Assert.True(s[0] > 0f && s[1] == 0f && s[2] == 0f, string.Join(", ", s));
        w.RunSeconds(0.05f);   // 0.09 s
        s = Scales();
        Assert.True(s[1] > 0f && s[2] == 0f, string.Join(", ", s));
        Assert.Equal(1f, s[0], 3);
        w.RunSeconds(0.07f);   // 0.16 s
        // Rounding removes small float remainders, since the arrays are compared exactly.
        Assert.Equal(new[] { 1f, 1f, 1f }, Scales().Select(v => MathF.Round(v, 3)));
        Assert.Equal(400f, panel.GetRectHeight(), 2);
        Assert.Equal(180f, gear.GetLocalRotationZ(), 1);
    }

    /// <summary>
    /// The order is reversed on folding: the last control shrinks first and the first control last,
    /// so at 0.04 s only index 2 has left full size.
    /// </summary>
    [Fact]
    public void Folding_staggers_them_the_other_way()
    {
        settings.Unfold();
        w.RunSeconds(0.2f);
        settings.Fold();
        w.RunSeconds(0.04f);
        var s = Scales();
        Assert.True(s[2] < 1f && s[1] == 1f && s[0] == 1f, string.Join(", ", s));
        w.RunSeconds(0.05f);   // 0.09 s
        s = Scales();
        Assert.True(s[1] < 1f && s[0] == 1f, string.Join(", ", s));
        w.RunSeconds(0.07f);
        Assert.Equal(new[] { 0f, 0f, 0f }, Scales().Select(v => MathF.Round(v, 3)));
        Assert.Equal(100f, panel.GetRectHeight(), 2);
        // The remainder accepts both 0 and 360 degrees, so the gear may turn back or complete its
        // circle.
        Assert.Equal(0f, MathF.Round(gear.GetLocalRotationZ(), 1) % 360f);
    }

    [Fact]
    public void A_second_press_inside_the_fold_time_shrinks_back_from_where_it_stood()
    {
        settings.Click_OpenSettings();
        w.RunSeconds(0.08f);
        float partial = panel.GetRectHeight();
        // The range proves that the press lands in mid-animation, away from both the folded 100
        // and the unfolded 400.
        Assert.InRange(partial, 101f, 399f);
        settings.Click_OpenSettings();
        Assert.True(settings.isFolded);
        w.RunSeconds(0.02f);
        // The height may not rise above where the second press caught it, which rules out a jump
        // to 400 before shrinking.
        Assert.True(panel.GetRectHeight() <= partial);
        w.RunSeconds(0.15f);
        Assert.Equal(100f, panel.GetRectHeight(), 2);
        Assert.Equal(new[] { 0f, 0f, 0f }, Scales().Select(v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// No time runs between the reset event and the checks, so the folded height, gear angle and
    /// scales must be set at once and not animated from the unfolded state.
    /// </summary>
    [Fact]
    public void Showing_again_after_leaving_it_unfolded_shows_it_folded_and_play_hides_it()
    {
        settings.Unfold();
        w.RunSeconds(0.2f);
        Events.GameStarted.Call();
        w.RunSeconds(0.05f);
        Assert.False(settings.IsShown());
        Events.AfterGenerationReset.Call();
        Assert.True(settings.isFolded);
        Assert.Equal(100f, panel.GetRectHeight());
        Assert.Equal(0f, gear.GetLocalRotationZ(), 2);
        Assert.Equal(new[] { 0f, 0f, 0f }, Scales());
    }
}

public sealed class SettingsPopUpTests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly SettingsPopUp popUp;
    readonly UIPanel dim, window;
    readonly Tacksmith.UI.Start start;

    public SettingsPopUpTests()
    {
        start = w.Screen<Tacksmith.UI.Start>("Start");
        popUp = w.Screen<SettingsPopUp>("SettingsPopUp");
        dim = w.Panel("Dim", popUp.transform, alpha: 0.6f);
        window = w.Panel("Window", popUp.transform);
        popUp.background = dim;
        popUp.holder = window;
        popUp.hideTime = 0.2f;
        w.Open();
        // The reset brings up the start screen, which the tests expect to leave when the pop-up
        // opens and to come back when it closes.
        Events.RequestForceReset.Call();
        w.host.RunFrames(2);
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void Opening_dims_to_the_authored_alpha_pops_the_window_and_sends_the_start_screen_away()
    {
        // The test never assigns backgroundFade. The pop-up takes it from the alpha of its
        // background image, and the opening fade later ends at that value.
        Assert.Equal(0.6f, popUp.backgroundFade, 4);
        w.Record(Events.SettingsPopUpShown, Events.SettingsPopUpHidden);
        start.OnShowSettingsPopUpClick();
        Assert.True(popUp.IsShown());
        Assert.Equal(new[] { "SettingsPopUpShown" }, w.raised);
        Assert.Equal(0f, dim.GetFade());
        Assert.Equal(0f, window.GetScaleX());
        // The start screen is checked after two frames rather than straight after the click, as
        // its hiding need not be complete within the call.
        w.host.RunFrames(2);
        Assert.False(start.IsShown());

        w.RunSeconds(0.35f);
        Assert.Equal(0.6f, dim.GetFade(), 3);
        Assert.Equal(1f, window.GetScaleX(), 3);
    }

    /// <summary>
    /// Closing raises its events and shows the start screen within the click, but the pop-up stays
    /// for its hideTime of 0.2 s. It is still shown at 0.15 s and gone by 0.25 s, so both screens
    /// are visible for a while.
    /// </summary>
    [Fact]
    public void Closing_says_so_at_once_and_leaves_after_its_hide_time_and_brings_the_start_screen_back()
    {
        Events.RequestSettingsPopUp.Call();
        w.RunSeconds(0.4f);
        w.Record(Events.SettingsPopUpHidden, Events.RequestRigidVibration, Events.RequestClickSound);
        popUp.Click_Close();
        Assert.Equal(new[] { "SettingsPopUpHidden", "RequestRigidVibration", "RequestClickSound" }, w.raised);
        Assert.True(start.IsShown());
        w.RunSeconds(0.15f);
        Assert.True(popUp.IsShown());
        Assert.Equal(1f, window.GetScaleX(), 3);   // no closing animation
        w.RunSeconds(0.1f);
        Assert.False(popUp.IsShown());
    }

    [Fact]
    public void A_reset_closes_an_open_pop_up()
    {
        Events.RequestSettingsPopUp.Call();
        w.RunSeconds(0.1f);
        w.Record(Events.SettingsPopUpHidden);
        Events.RequestForceReset.Call();
        Assert.Equal(new[] { "SettingsPopUpHidden" }, w.raised);
        // The wait of 0.3 s outlasts the hideTime of 0.2 s, because a reset closes the pop-up with
        // the same delay.
        w.RunSeconds(0.3f);
        Assert.False(popUp.IsShown());
        Assert.True(start.IsShown());
    }
}
