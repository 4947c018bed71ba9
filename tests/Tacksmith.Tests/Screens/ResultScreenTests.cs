/*
 * Checks the success and lose screens: when their parts animate in, what their buttons raise and
 * how coins and levels change. Each constructor builds one screen inside a ScreenWorld, wires its
 * parts, then opens the canvas. The success tests win a level through WinWith and step simulated
 * time to just before and just after each expected moment. The lose tests end the game through the
 * GameManager instead. Timings in the inline notes count from the screen's showTime, written S or
 * L, so changing showTime in a constructor shifts the waits in the tests.
 */
using Corvid;
using Corvid.UI;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

public sealed class SuccessScreenTests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly Success success;
    readonly UIPanel dim, panel;
    readonly ProgressBarFill bar;
    readonly Text percent, earned;
    readonly BaseHorizontalLayoutGroup row;
    /// <summary>
    /// Only the height of this point is checked later, because the row moves the icon sideways when
    /// it centres its elements.
    /// </summary>
    readonly Vec3 coinAt = new(640, 700, 0);

    public SuccessScreenTests()
    {
        success = w.Screen<Success>("Success");
        success.showTime = 0.2f;
        dim = w.Panel("Dim", success.transform, alpha: 0.7f);
        panel = w.Panel("Panel", success.transform);
        var barGo = w.UI("Bar", panel.transform);
        barGo.AddComponent<Image>().type = ImageType.Filled;
        bar = barGo.AddComponent<ProgressBarFill>();
        percent = w.Label("Percent", panel.transform);
        var rowGo = w.UI("Row", panel.transform);
        row = rowGo.AddComponent<BaseHorizontalLayoutGroup>();
        var earnedGo = w.UI("Earned", rowGo.transform);
        earned = earnedGo.AddComponent<Text>();
        var earnedBase = earnedGo.AddComponent<BaseText>();
        var icon = w.Panel("Coin", rowGo.transform);
        icon.SetRectSize(new Vec2(90, 90));
        row.elements = new Corvid.Core.Base[] { earnedBase, icon };
        row.spacing = 12f;
        success.background = dim;
        success.holder = panel;
        success.sturdyProgressBar = bar;
        success.sturdyTextInfo = percent;
        success.infoLayoutGroup = row;
        success.totalCoinsCountText = earned;
        success.coinImage = icon.transform;
        var splash = w.Screen<Splash>("Splash");
        splash.background = w.Panel("Cover", splash.transform);
        splash.fadeInTime = 0.3f;
        w.Open();
        // The position is set after Open, when the canvas has been woken, and before the first win
        // lays out the row.
        icon.transform.position = coinAt;
        Events.SceneLoaded.Call();
        w.RunSeconds(0.1f);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Plays a whole winning level: it requests the game, raises one hit per given power, then
    /// reports the furniture animation as finished. The success screen is already shown when this
    /// returns.
    /// </summary>
    void WinWith(params float[] hits)
    {
        Events.RequestGame.Call();
        foreach (var h in hits) Events.HammerHit.Call(h, new HammerHitInfo());
        Events.FurnitureFinishAnimation.Call();
    }

    /// <summary>
    /// The rows fit a mean over the hits of 1 - (power - 0.8) / 0.2. Hits of 0.8 and 0.9 score 1
    /// and 0.5, which gives 0.75. With S = 0.2 the count runs from 0.7 s to 1.3 s after the win,
    /// and the test samples it at 0.65 s and 1.35 s.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.8f }, 1f, "100%")]
    [InlineData(new[] { 1f }, 0f, "0%")]
    [InlineData(new[] { 0.8f, 0.9f }, 0.75f, "75%")]
    public void The_sturdiness_bar_counts_up_from_showtime_plus_half_a_second_over_0_6_s(float[] hits, float sturdy, string text)
    {
        WinWith(hits);
        Assert.True(success.IsShown());
        Assert.Equal(0f, dim.GetFade());
        Assert.Equal(0f, panel.GetScaleX());
        Assert.Equal("0%", percent.text);

        w.RunSeconds(0.65f);   // S + 0.45: not yet counting
        Assert.Equal(0f, bar.GetProgress());
        // The background fades to the alpha its image was given, 0.7, and not to full opacity.
        Assert.Equal(0.7f, dim.GetFade(), 3);
        Assert.Equal(1f, panel.GetScaleX(), 3);
        w.RunSeconds(0.7f);    // S + 1.15: done
        Assert.Equal(sturdy, bar.GetProgress(), 3);
        Assert.Equal(text, percent.text);
    }

    [Fact]
    public void The_coins_earned_are_shown_centred_with_the_icon_and_stay_after_the_bonus()
    {
        // One perfect hit earns the whole maxCoinsPerLevel of 40. The click then adds 30, so the
        // level's count becomes 70 while the label keeps showing 40.
        WinWith(0.8f);
        Assert.Equal("40", earned.text);
        float total = row.GetTotalWidth();
        // The row's left edge sits at minus half its total width, and the label's centre lies half
        // its own width further right.
        Assert.Equal(-total / 2f + earned.preferredWidth / 2f, earned.GetComponent<BaseText>()!.GetAnchoredPositionX(), 2);
        w.RunSeconds(1.5f);
        success.Click_Next();
        Assert.Equal("40", earned.text);
        Assert.Equal(70, w.coins.GetCoinsCountOnLevel());
    }

    [Fact]
    public void The_next_button_pays_its_bonus_once_and_asks_for_the_count_up_then_the_next_level()
    {
        WinWith(0.8f);
        w.RunSeconds(1.5f);
        w.Record(Events.RequestClickSound, Events.RequestContiniousRigidVibration);
        w.Record(Events.RequestCoinsPickUpAnimationFrom);
        w.Record(Events.RequestCoinsUpdateToActual);
        w.Record(Events.ResetAvailable, Events.RequestReset, Events.RequestForceReset);
        Vec3? burstFrom = null;
        float countTime = 0f;
        // The recorder keeps only event names, so these extra handlers capture the arguments.
        Events.RequestCoinsPickUpAnimationFrom += p => burstFrom = p;
        Events.RequestCoinsUpdateToActual += t => countTime = t;

        var iconAt = success.coinImage.position;   // where the row centred it
        Assert.Equal(coinAt.Y, iconAt.Y);
        success.Click_Next();
        // The second click must add nothing: the recorded list still holds one set of events, and
        // the coins stand at 40 + 30 = 70 rather than 100.
        success.Click_Next();
        Assert.Equal(new[] { "RequestClickSound", "RequestContiniousRigidVibration", "RequestCoinsPickUpAnimationFrom" }, w.raised);
        Assert.Equal(iconAt, burstFrom);
        Assert.Equal(70, w.coins.GetCoinsCount());

        // The two waits bracket the count-up request between 0.88 s and 0.92 s after the click.
        // The next two bracket the reset between 1.47 s and 1.51 s, about the 0.6 s of counting
        // later.
        w.RunSeconds(0.88f);
        Assert.Equal(0, w.Count("RequestCoinsUpdateToActual"));
        w.RunSeconds(0.04f);
        Assert.Equal(1, w.Count("RequestCoinsUpdateToActual"));
        Assert.Equal(0.6f, countTime);
        w.RunSeconds(0.55f);
        Assert.Equal(0, w.Count("RequestReset"));
        w.RunSeconds(0.04f);   // 1.51 s after the click
        Assert.Equal(1, w.Count("ResetAvailable"));
        Assert.Equal(1, w.Count("RequestReset"));

        // A click after the reset request but before the screen has gone must still be ignored, so
        // the reset count stays at one and no further bonus is paid.
        success.Click_Next();
        w.RunSeconds(2f);
        Assert.Equal(1, w.Count("RequestReset"));
        Assert.Equal(1, w.Count("RequestForceReset"));
        Assert.Equal(70, w.coins.GetCoinsCount());
        Assert.Equal(2, LevelsManager.GetLevel());
        Assert.False(success.IsShown());
    }

    [Fact]
    public void A_level_whose_coins_come_to_nothing_resets_at_once_without_a_burst()
    {
        WinWith(0.8f);
        w.RunSeconds(1.5f);
        // The 40 earned less 70 leaves -30, and the bonus of 30 brings that to 0.
        w.coins.DecreaseCoinsWithoutNotify(70);   // the level's count now cancels the bonus
        w.Record(Events.RequestCoinsPickUpAnimationFrom);
        w.Record(Events.RequestReset);
        success.Click_Next();
        // No time has run since the click, so the reset is requested inside the click itself
        // rather than after the usual 1.5 s.
        Assert.Equal(new[] { "RequestReset" }, w.raised);
    }

    [Fact]
    public void The_guard_is_cleared_when_the_screen_shows_again()
    {
        WinWith(0.8f);
        w.RunSeconds(1.5f);
        success.Click_Next();
        w.RunSeconds(2.5f);   // reset done, next level ready
        WinWith(0.8f);
        w.RunSeconds(1.5f);
        // Read after the second win has paid its own coins, so the difference of 30 is the bonus
        // alone. Without clearing the guard the click would add nothing.
        int before = w.coins.GetCoinsCount();
        success.Click_Next();
        Assert.Equal(before + 30, w.coins.GetCoinsCount());
    }
}

public sealed class LoseScreenTests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly Lose lose;
    readonly UIPanel dim, panel;
    readonly ButtonScale replay;
    readonly Image replayFace;

    public LoseScreenTests()
    {
        lose = w.Screen<Lose>("Lose");
        lose.showTime = 0.25f;
        dim = w.Panel("Dim", lose.transform, alpha: 0.9f);
        panel = w.Panel("Panel", lose.transform);
        var b = w.UI("Replay", panel.transform);
        b.AddComponent<Image>();
        replay = b.AddComponent<ButtonScale>();
        replayFace = w.UI("Face", b.transform).AddComponent<Image>();
        // The button scales this child face rather than its own object, so the tests read the
        // face's scale.
        replay.target = replayFace;
        lose.background = dim;
        lose.holder = panel;
        lose.nextButton = replay;
        w.Open();
        // The lose tests build no Splash screen, so they raise RequestForceReset themselves; here
        // it comes before the game request, so that LoseGame has a level to end.
        Events.RequestForceReset.Call();
        Events.RequestGame.Call();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// L is 0.25, so the samples fall at 0.5 s, 1.1 s and 1.18 s after the loss. The button becomes
    /// pressable between the last two.
    /// </summary>
    [Fact]
    public void The_replay_button_pops_in_late_and_cannot_be_pressed_before()
    {
        w.game.LoseGame();
        Assert.True(lose.IsShown());
        Assert.False(replay.IsInteractable());
        Assert.Equal(0f, replayFace.transform.localScale.X);

        w.RunSeconds(0.5f);   // L + 0.25: background and panel under way
        Assert.InRange(dim.GetFade(), 0.2f, 0.5f);
        Assert.Equal(0f, panel.GetScaleX());
        w.RunSeconds(0.6f);   // L + 0.85
        // The lose screen fades its background to 0.5 even though the image was given an alpha of
        // 0.9, unlike the success screen.
        Assert.Equal(0.5f, dim.GetFade(), 3);
        Assert.Equal(1f, panel.GetScaleX(), 2);
        Assert.False(replay.IsInteractable());
        w.RunSeconds(0.08f);  // L + 0.93
        Assert.True(replay.IsInteractable());
        Assert.Equal(1f, replayFace.transform.localScale.X, 2);
    }

    [Fact]
    public void Replay_restarts_the_same_level()
    {
        w.game.LoseGame();
        w.Record(Events.ResetAvailable, Events.RequestReset, Events.RequestSplash);
        lose.Click_Replay();
        Assert.Equal(new[] { "ResetAvailable", "RequestReset", "RequestSplash" }, w.raised);
        // The level number must still be 1 after the reset, whereas a win moves it to 2.
        Events.RequestForceReset.Call();
        Assert.Equal(1, LevelsManager.GetLevel());
        w.RunSeconds(0.1f);
        Assert.False(lose.IsShown());
    }
}
