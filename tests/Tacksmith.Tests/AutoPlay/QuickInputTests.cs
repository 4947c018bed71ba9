/*
 * Drives the booted game through its touch, pointer and key input, and judges the outcome by the
 * powers that HammerHit reports. StartedGame brings the game to the point where the first strike
 * is allowed and hands over the game with a list that keeps filling as strikes land. The tests
 * then cover a tap shorter than a frame, a press while the game is paused, and a charge
 * interrupted by the quit question.
 */
using Corvid;
using Corvid.DevPanel;
using Corvid.UI;
using Engine;
using Engine.UI;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>The whole game fed the way a quick hand or the developer's pause feeds it.</summary>
public class QuickInputTests
{
    static Vec2 PlayButtonCentre()
    {
        var start = GameObject.FindObjectOfType<Tacksmith.UI.Start>(includeInactive: true)!;
        // Finds the button by the handler wired to its click, so renaming or moving it in the
        // scene doesn't matter; Single fails if no button, or more than one, calls that handler.
        var button = start.GetComponentsInChildren<BaseButton>(includeInactive: true)
            .Single(b => b.onClick.persistentCalls.Any(c => c.methodName == nameof(Tacksmith.UI.Start.Click_PlayButton)));
        ((RectTransform)button.transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        // Half the sum of the bottom-left and top-right corners is the centre, which the canvas
        // then turns into the screen position that input expects.
        return button.image!.canvas!.CanvasToScreen(new Vec2(bl.X + tr.X, bl.Y + tr.Y) * 0.5f);
    }

    /// <summary>Boots the game, taps PLAY with a press and release that both come before one frame, and waits until a strike is allowed.</summary>
    static (BotGame game, List<float> strikes) StartedGame()
    {
        // The caller owns the returned game and must dispose it, which the tests do with a using
        // declaration straight after the call.
        var game = new BotGame();
        var strikes = new List<float>();
        int enabled = 0, started = 0;
        // The handlers are attached before any frame runs here, so the waits below can count from
        // zero to the first event.
        Events.HammerHit += (power, _) => strikes.Add(power);
        Events.HammerHitEnabled += () => enabled++;
        Events.GameStarted += () => started++;
        game.host.RunSeconds(3f);
        game.host.World.input.TapTouch(0, PlayButtonCentre());
        game.host.RunUntil(() => started == 1, 120, what: "the game to start after a quick tap on PLAY");
        game.host.RunUntil(() => enabled == 1, 600, what: "the first nail to come in front of the hammer");
        return (game, strikes);
    }

    /// <summary>
    /// Middle of the width and 45% of the height, given as fractions so the point follows the
    /// screen size.
    /// </summary>
    static Vec2 Field(BotGame game) => new(game.host.World.screenWidth * 0.5f, game.host.World.screenHeight * 0.45f);

    [Fact]
    public void A_tap_on_the_play_field_between_two_frames_still_strikes_with_the_power_of_that_frame()
    {
        var (game, strikes) = StartedGame();
        using var _ = game;
        game.host.World.input.TapTouch(0, Field(game));
        game.host.RunUntil(() => strikes.Count == 1, 300, what: "the strike after a quick tap");
        // Power is held time divided by powerTime, so the accepted range is half a frame to two
        // and a half frames of charge.
        float powerTime = game.settings.hammerSettings.powerTime;
        // One frame of charge, give or take the frame the release is read in.
        Assert.InRange(strikes[0], game.host.DefaultDt / powerTime * 0.5f, 2.5f * game.host.DefaultDt / powerTime);
    }

    [Fact]
    public void While_the_developer_panel_pauses_the_game_it_says_so_and_the_play_field_takes_no_press()
    {
        var (game, strikes) = StartedGame();
        using var _ = game;
        var notice = GameObject.FindObjectOfType<DevPanelPauseNotice>(includeInactive: true)!.notice;
        Assert.False(notice.activeInHierarchy);

        DevPanelManager.GetInstance().PauseGame();
        game.host.Step();
        Assert.True(notice.activeInHierarchy);
        Assert.Equal("PAUSED", notice.GetComponentsInChildren<Text>().First().text);
        // Held for 30 frames and released with 60 more to follow, so a strike that was merely
        // delayed would also be caught.
        game.host.PointerDown(Field(game));
        game.host.RunFrames(30);
        game.host.PointerUp();
        game.host.RunFrames(60);
        Assert.Empty(strikes);

        DevPanelManager.GetInstance().ResumeGame();
        game.host.Step();
        Assert.False(notice.activeInHierarchy);
        // A fresh press after resuming must land, which shows that the pause held back the strike
        // and not a field that had stopped working.
        game.host.PointerDown(Field(game));
        game.host.RunFrames(20);
        game.host.PointerUp();
        game.host.RunUntil(() => strikes.Count == 1, 300, what: "a strike once the game goes on");
    }

    /// <summary>
    /// Esc in the middle of a charge asks "Quit?" over the field: the charge is dropped, so neither the question's
    /// time nor the release under it lands a strike; after NO the nail still waits for its strike.
    /// </summary>
    [Theory]
    [InlineData("pointer")]
    [InlineData("space")]
    public void The_quit_question_drops_a_charge_under_way_and_the_release_under_it_strikes_nothing(string hand)
    {
        var (game, strikes) = StartedGame();
        using var _ = game;
        var powers = new List<float>();
        // Records the charge as it is reported, so the test can see it rise and then drop without
        // waiting for a strike.
        Events.HammerPower += powers.Add;
        var quit = GameObject.FindObjectOfType<Tacksmith.UI.QuitPopUp>(includeInactive: true)!;
        void Hold(bool down)
        {
            if (hand == "space") game.host.Input.SetKey(KeyCode.Space, down);
            else if (down) game.host.PointerDown(Field(game));
            else game.host.PointerUp();
        }

        Hold(true);
        game.host.RunSeconds(0.3f);
        // Without a real charge at this point, the later check for no strikes would pass while
        // proving nothing.
        Assert.True(powers[^1] > 0.1f, "the hold did not charge");
        game.host.Input.SetKey(KeyCode.Escape, true);
        game.host.Step();
        game.host.Input.SetKey(KeyCode.Escape, false);
        game.host.RunSeconds(0.5f);
        Assert.True(quit.IsShown());
        // The key or pointer is still down here, so the zero comes from the question opening and
        // not from a release.
        Assert.Equal(0f, powers[^1]);
        Hold(false);
        game.host.RunSeconds(1f);
        Assert.Empty(strikes);

        quit.Click_No();
        game.host.RunSeconds(0.5f);
        Hold(true);
        game.host.RunSeconds(0.3f);
        Hold(false);
        game.host.RunUntil(() => strikes.Count == 1, 300, what: "a strike after NO");
        float powerTime = game.settings.hammerSettings.powerTime;
        // A 0.3 s hold, give or take 0.05 s; time left over from the first hold would push the
        // power above this range.
        Assert.InRange(strikes[0], 0.25f / powerTime, 0.35f / powerTime);
    }
}
