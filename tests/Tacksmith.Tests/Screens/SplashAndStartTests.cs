/*
 * Drives the splash and start screens, the level number text and the shine effect inside a
 * ScreenWorld, moving time by hand so that fades and sweeps can be checked at chosen moments. A
 * splash or start test calls Build first, which makes both screens and opens the world, and then
 * raises Events.SceneLoaded. Reset handlers are attached before that call when the load's own
 * reset is under test, and after it when it must not be counted. The second class adds its
 * component to an inactive object, sets the fields and then enables it, because the component acts
 * on being enabled.
 */
using Corvid;
using Engine;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

public sealed class SplashAndStartTests : IDisposable
{
    readonly ScreenWorld w = new();
    Splash splash = null!;
    UIPanel cover = null!;
    Tacksmith.UI.Start start = null!;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Timings are set before w.Open(), so the screens open with them in place. holdTime is left
    /// alone: a test that wants a hold sets it after Build and before it raises SceneLoaded.
    /// </summary>
    void Build(float fadeIn, float fadeOut, float hideTime = 0f)
    {
        splash = w.Screen<Splash>("Splash");
        cover = w.Panel("Cover", splash.transform);
        splash.background = cover;
        splash.fadeInTime = fadeIn;
        splash.fadeOutTime = fadeOut;
        splash.hideTime = hideTime;
        start = w.Screen<Tacksmith.UI.Start>("Start");
        w.Open();
    }

    [Fact]
    public void At_scene_load_the_cover_is_opaque_the_level_is_spawned_and_it_then_fades_away()
    {
        Build(0.4f, 0.5f);
        // -1 is no real fade value, so the check for 1 also fails when the reset is never raised.
        float alphaAtReset = -1f;
        bool spawnedBeforeFade = false;
        Events.RequestForceReset += () => alphaAtReset = cover.GetFade();
        Events.SceneLoaded.Call();
        // Read as soon as the call returns, before any frame runs, so the level has to be spawned
        // within the event itself.
        spawnedBeforeFade = w.generation.GetSpawnedLevel().IsAlive();

        Assert.Equal(1f, alphaAtReset);
        Assert.True(spawnedBeforeFade);
        Assert.True(splash.IsShown());
        Assert.True(start.IsShown());
        w.host.RunFrames(1);
        Assert.InRange(cover.GetFade(), 0.95f, 1f);

        // Halfway through the 0.5 s fade, InSine still leaves cos(45°), about 0.71, of the cover.
        // A linear fade would leave 0.5 and miss the range.
        w.RunSeconds(0.25f);   // InSine: slow out of full cover
        Assert.InRange(cover.GetFade(), 0.6f, 0.8f);
        Assert.True(splash.IsShown());
        w.RunSeconds(0.3f);
        Assert.False(splash.IsShown());
    }

    [Fact]
    public void At_scene_load_the_cover_holds_opaque_for_its_hold_however_long_the_first_frames_take()
    {
        Build(0.4f, 0.5f);
        splash.holdTime = 0.5f;
        int resets = 0;
        Events.RequestForceReset += () => resets++;
        Events.SceneLoaded.Call();
        Assert.Equal(1, resets);

        // Start-up: the frames that upload everything are long; they count as short ones.
        w.host.RunFrames(2, dt: 1f / 3f);
        // Two frames of a third of a second make 0.67 s, more than the 0.5 s hold, yet the cover
        // is still full because each counts for no more than MaxHoldStep.
        Assert.Equal(1f, cover.GetFade());
        // Uses up the rest of the hold but for 0.05 s, so the next 0.3 s spends 0.05 s holding and
        // about 0.25 s fading.
        w.RunSeconds(0.5f - 2 * Splash.MaxHoldStep - 0.05f);
        Assert.Equal(1f, cover.GetFade());
        Assert.True(splash.IsShown());

        w.RunSeconds(0.3f);
        Assert.InRange(cover.GetFade(), 0.05f, 0.99f);
        w.RunSeconds(0.4f);
        Assert.False(splash.IsShown());
        Assert.Equal(1, resets);
    }

    [Fact]
    public void A_requested_splash_resets_once_at_full_cover_after_the_fade_in()
    {
        Build(0.5f, 0.3f);
        Events.SceneLoaded.Call();
        // Lets the 0.3 s fade-out of the load finish, so that the request below starts from a
        // hidden splash.
        w.RunSeconds(0.5f);
        Assert.False(splash.IsShown());

        int resets = 0;
        float alphaAtReset = -1f;
        Events.RequestForceReset += () => { resets++; alphaAtReset = cover.GetFade(); };
        Events.ResetAvailable.Call();
        Events.RequestReset.Call();
        Assert.True(splash.IsShown());
        Assert.Equal(0f, cover.GetFade());

        // 0.48 s is just short of the 0.5 s fade-in and 0.51 s just past it, which ties the reset
        // to the moment of full cover.
        w.RunSeconds(0.48f);
        Assert.Equal(0, resets);
        w.RunSeconds(0.03f);
        Assert.Equal(1, resets);
        Assert.Equal(1f, alphaAtReset);

        w.RunSeconds(0.35f);
        Assert.False(splash.IsShown());
        Assert.Equal(1, resets);
    }

    [Fact]
    public void With_no_fade_time_the_reset_still_runs_inside_the_sequence_and_the_splash_hides_at_once()
    {
        Build(0f, 0f);
        Events.SceneLoaded.Call();
        w.host.RunFrames(3);
        int resets = 0;
        Events.RequestForceReset += () => resets++;
        Events.ResetAvailable.Call();
        Events.RequestReset.Call();
        // Even with zero fade times the reset does not happen inside the RequestReset call; it
        // needs frames to run.
        Assert.Equal(0, resets);
        w.host.RunFrames(3);
        Assert.Equal(1, resets);
        Assert.False(splash.IsShown());
    }

    [Fact]
    public void The_start_screen_plays_and_opens_the_settings_through_events_in_order()
    {
        Build(0f, 0f);
        Events.SceneLoaded.Call();
        // The order of these arguments carries no meaning: w.raised is compared with the order in
        // which the events were raised.
        w.Record(Events.RequestContiniousRigidVibration, Events.RequestGame, Events.RequestSettingsPopUp,
            Events.RequestClickSound, Events.GameStarted);

        start.OnShowSettingsPopUpClick();
        Assert.Equal(new[] { "RequestSettingsPopUp", "RequestClickSound", "RequestContiniousRigidVibration" }, w.raised);

        w.raised.Clear();
        start.Click_PlayButton();
        Assert.Equal(new[] { "RequestContiniousRigidVibration", "RequestGame", "GameStarted" }, w.raised);
        w.host.RunFrames(2);
        Assert.False(start.IsShown());
    }

    [Fact]
    public void The_settings_pop_up_events_hide_and_show_the_start_screen()
    {
        Build(0f, 0f);
        Events.SceneLoaded.Call();
        w.host.RunFrames(2);
        Events.SettingsPopUpShown.Call();
        // Hiding is given two frames to take effect, whereas showing is checked right after its
        // event with no frame in between.
        w.host.RunFrames(2);
        Assert.False(start.IsShown());
        Events.SettingsPopUpHidden.Call();
        Assert.True(start.IsShown());
    }
}

public sealed class LevelTextAndBlickTests : IDisposable
{
    readonly ScreenWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The stored level counts from 0 and the text from 1, so a stored 6 reads "LEVEL 7" with the
    /// prefix and "7" without it.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "LEVEL 1")]
    [InlineData(false, 0, "1")]
    [InlineData(true, 6, "LEVEL 7")]
    [InlineData(false, 41, "42")]
    public void The_level_text_reads_the_level_each_time_it_is_enabled(bool prefix, int stored, string expected)
    {
        PlayerPrefs.SetInt("level", stored);
        w.Open();
        var go = w.UI("Level");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        go.AddComponent<LevelText>().withLevelPrefix = prefix;
        go.SetActive(true);
        Assert.Equal(expected, text.text);

        go.SetActive(false);
        PlayerPrefs.SetInt("level", stored + 1);
        go.SetActive(true);
        Assert.NotEqual(expected, text.text);
    }

    /// <summary>
    /// One cycle lasts time + delay = 2.5 s, so the sweeps run from 1.0 to 1.5 s and from 3.5 to
    /// 4.0 s.
    /// </summary>
    [Fact]
    public void A_shine_waits_its_start_delay_then_sweeps_every_time_plus_delay()
    {
        w.Open();
        var go = w.UI("Shine");
        go.SetActive(false);
        var blick = go.AddComponent<Blick>();
        blick.fromX = -300f;
        blick.toX = 300f;
        blick.time = 0.5f;
        blick.startDelay = 1f;
        blick.delay = 2f;
        go.SetActive(true);
        Assert.Equal(-300f, blick.GetAnchoredPositionX());

        w.RunSeconds(0.98f);
        Assert.Equal(-300f, blick.GetAnchoredPositionX());
        w.RunSeconds(0.27f);   // 1.25 s: halfway through the first sweep
        Assert.InRange(blick.GetAnchoredPositionX(), -30f, 30f);
        w.RunSeconds(0.3f);    // 1.55 s: sweep done, pausing at the end
        Assert.Equal(300f, blick.GetAnchoredPositionX());
        w.RunSeconds(1.9f);    // 3.45 s: still pausing
        Assert.Equal(300f, blick.GetAnchoredPositionX());
        w.RunSeconds(0.3f);    // 3.75 s: halfway through the second sweep, 2.5 s after the first
        Assert.InRange(blick.GetAnchoredPositionX(), -30f, 30f);

        // Disabling stops the sequence. Enabling again starts from fromX and waits the whole
        // startDelay anew, so 0.5 s later the shine has not moved.
        go.SetActive(false);
        Assert.False(blick.IsAnySequenceRunning());
        go.SetActive(true);
        Assert.Equal(-300f, blick.GetAnchoredPositionX());
        w.RunSeconds(0.5f);
        Assert.Equal(-300f, blick.GetAnchoredPositionX());
    }
}
