/*
 * Checks the coin counter and the coin burst by driving them headlessly and reading back what they
 * show. xUnit builds a new instance of the test class for each case, so the constructor assembles
 * a fresh ScreenWorld and its widgets, and Dispose tears the world down. Each test first sets
 * state (a stored balance, a seed), then raises an event or calls the widget, then steps simulated
 * time and reads labels, positions and scales. No real time passes; all durations are frames
 * stepped through the world, so bounds are picked a few frames to either side of an expected
 * moment.
 */
using Corvid;
using Corvid.UI;
using Engine;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

public sealed class CoinsCounterTests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly Coins counter;
    /// <summary>
    /// The counter's holder panel; its running sequences and its scale are how the tests see a
    /// pulse.
    /// </summary>
    readonly UIPanel pulse;
    readonly Text label;
    /// <summary>
    /// Counts sound requests raised since set-up, not sounds played.
    /// </summary>
    int ticks;

    public CoinsCounterTests()
    {
        counter = w.Screen<Coins>("Coins");
        pulse = w.Panel("Holder", counter.transform);
        var box = w.UI("Box", pulse.transform);
        box.AddComponent<Image>();
        var holder = box.AddComponent<ResizableTextHolder>();
        // Added to the text's preferred width to give the box width, which is why a test below
        // expects a difference of exactly 60.
        holder.additionalSize = 60f;
        label = w.Label("Count", box.transform);
        label.fontSize = 60f;
        holder.text = label;
        counter.holder.holder = pulse;
        counter.text = holder;
        w.Open();
        Events.RequestCoinCountChangedSound += () => ticks++;
    }

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(2_000_000_000, "2B")]
    [InlineData(-30, "-30")]
    public void A_reset_shows_the_balance_abbreviated(int balance, string shown)
    {
        // The balance is written straight to the stored preferences, which does not tell the
        // counter; the reset event that follows makes it read the value, so the order matters.
        PlayerPrefs.SetInt("coins", balance);
        Events.AfterGenerationReset.Call();
        Assert.True(counter.IsShown());
        Assert.Equal(shown, label.text);
        Assert.Equal(balance, counter.CoinsCountInText);
    }

    [Fact]
    public void The_box_grows_with_its_text_by_exactly_the_text_growth()
    {
        PlayerPrefs.SetInt("coins", 7);
        Events.AfterGenerationReset.Call();
        var box = counter.text;
        // The width is compared as growth, from "7" to "47", so the test does not depend on the
        // font's actual glyph widths; the last assertion then pins the constant 60 of padding.
        float narrow = box.GetRectWidth(), narrowText = label.preferredWidth;
        w.coins.IncreaseCoins(40);
        Assert.Equal("47", label.text);
        Assert.Equal(box.GetRectWidth() - narrow, label.preferredWidth - narrowText, 3);
        Assert.Equal(60f, box.GetRectWidth() - label.preferredWidth, 3);
    }

    [Fact]
    public void A_count_up_rolls_to_the_balance_pulsing_back_to_back_with_a_tick_request_every_frame()
    {
        PlayerPrefs.SetInt("coins", 120);
        Events.AfterGenerationReset.Call();
        // Raises the balance to 170 while the label stays at 120, leaving a gap for the count-up
        // to cover. The notifying call would have changed the label by itself.
        w.coins.IncreaseCoinsWithoutNotify(50);
        Assert.Equal("120", label.text);

        var seen = new HashSet<string>();
        int pulses = 0;
        bool wasPulsing = false;
        Events.RequestCoinsUpdateToActual.Call(0.6f);
        Assert.True(counter.IsCoinsUpdateToActualAnimationRunning());
        // At about 0.01 s a frame, 62 frames cover 0.62 s, just past the 0.6 s count. That is also
        // where the bounds of 59 to 61 ticks come from: one request per frame while the count
        // runs.
        for (int f = 0; f < 62; f++)
        {
            w.host.Step();
            seen.Add(label.text);
            bool pulsing = pulse.IsAnySequenceRunning();
            // Counts only the change from still to pulsing, so a pulse lasting many frames counts
            // once. One pulse takes up to about 0.3 s, so 0.6 s has room for two, or three if
            // another starts near the end.
            if (pulsing && !wasPulsing) pulses++;
            wasPulsing = pulsing;
        }
        Assert.Equal("170", label.text);
        Assert.False(counter.IsCoinsUpdateToActualAnimationRunning());
        Assert.True(seen.Count > 10, $"only {seen.Count} distinct numbers shown");
        Assert.InRange(pulses, 2, 3);
        Assert.InRange(ticks, 59, 61);
    }

    [Fact]
    public void A_count_up_to_the_same_number_still_runs_its_full_time()
    {
        PlayerPrefs.SetInt("coins", 80);
        Events.AfterGenerationReset.Call();
        // The shown number already equals the balance, so nothing moves on the label; the
        // animation must still last 0.6 s and request ticks. It is checked at 0.5 s (running) and
        // 0.62 s (ended).
        counter.RunCoinsUpdateToActualAnimation(0.6f);
        w.RunSeconds(0.5f);
        Assert.True(counter.IsCoinsUpdateToActualAnimationRunning());
        Assert.Equal("80", label.text);
        Assert.True(ticks >= 49);
        w.RunSeconds(0.12f);
        Assert.False(counter.IsCoinsUpdateToActualAnimationRunning());
    }

    [Fact]
    public void A_balance_change_mid_count_restarts_it_towards_the_new_balance_ending_on_time()
    {
        PlayerPrefs.SetInt("coins", 100);
        Events.AfterGenerationReset.Call();
        w.coins.IncreaseCoinsWithoutNotify(100);
        counter.RunCoinsUpdateToActualAnimation(0.6f);
        w.RunSeconds(0.2f);
        int shownAtChange = counter.CoinsCountInText;
        // A third of the way from 100 to 200 is about 133; the range allows for a few frames of
        // difference.
        Assert.InRange(shownAtChange, 125, 145);

        w.coins.IncreaseCoins(100);   // notifying: the counter learns of it at once
        Assert.True(counter.IsCoinsUpdateToActualAnimationRunning());
        // Now 0.58 s after the start. The restart had 0.4 s left to go from about 133 to 300, and
        // 0.38 / 0.4 of that way is about 292, inside the range. A restart with a full new 0.6 s
        // would still be far below 290.
        w.RunSeconds(0.38f);
        Assert.True(counter.IsCoinsUpdateToActualAnimationRunning());
        Assert.InRange(counter.CoinsCountInText, 290, 299);
        w.RunSeconds(0.04f);
        Assert.False(counter.IsCoinsUpdateToActualAnimationRunning());
        Assert.Equal("300", label.text);
    }

    [Fact]
    public void A_second_count_up_over_a_running_one_carries_on_from_the_shown_number_and_never_counts_back()
    {
        PlayerPrefs.SetInt("coins", 100);
        Events.AfterGenerationReset.Call();
        w.coins.IncreaseCoinsWithoutNotify(100);
        Events.RequestCoinsUpdateToActual.Call(0.6f);
        w.RunSeconds(0.2f);
        int shownAtSecond = counter.CoinsCountInText;
        Assert.InRange(shownAtSecond, 125, 145);

        w.coins.IncreaseCoinsWithoutNotify(100);
        // Unlike the balance change mid-count, a new request gets its own full 0.6 s, so this one
        // ends 0.8 s after the first began.
        Events.RequestCoinsUpdateToActual.Call(0.6f);
        var shown = new List<int>();
        void RunFor(float seconds)
        {
            // Steps frame by frame to record every number shown. The small tolerance keeps
            // rounding in the summed time from adding an extra frame.
            for (float t = 0f; t < seconds - 1e-4f; t += w.host.DefaultDt) { w.host.Step(); shown.Add(counter.CoinsCountInText); }
        }
        // 0.58 s on: the first would have ended at 200 by now; the second runs on to 300.
        RunFor(0.58f);
        Assert.True(counter.IsCoinsUpdateToActualAnimationRunning());
        Assert.InRange(counter.CoinsCountInText, 201, 299);
        RunFor(0.04f);
        Assert.False(counter.IsCoinsUpdateToActualAnimationRunning());
        Assert.Equal("300", label.text);
        for (int i = 1; i < shown.Count; i++)
            Assert.True(shown[i] >= shown[i - 1], $"the counter went back from {shown[i - 1]} to {shown[i]} at frame {i}");
        // The loop compares only recorded neighbours; this covers the seam between the number
        // shown before the second request and the first frame after it.
        Assert.True(shown[0] >= shownAtSecond);
    }

    [Fact]
    public void Without_a_count_up_a_balance_change_shows_at_once_with_a_pulse()
    {
        Events.AfterGenerationReset.Call();
        w.coins.IncreaseCoins(5);
        Assert.Equal("5", label.text);
        Assert.True(pulse.IsAnySequenceRunning());
        // The pulse is seen enlarged at 0.1 s and must be back at scale 1 by 0.3 s.
        w.RunSeconds(0.1f);
        Assert.InRange(pulse.GetScaleX(), 1.05f, 1.2f);
        w.RunSeconds(0.2f);
        Assert.Equal(1f, pulse.GetScaleX(), 3);
    }

    [Fact]
    public void The_counter_steps_aside_for_the_settings_pop_up_keeping_its_number()
    {
        PlayerPrefs.SetInt("coins", 64);
        Events.AfterGenerationReset.Call();
        Events.SettingsPopUpShown.Call();
        // Hiding is given two frames to finish, whereas showing again is expected within the event
        // call itself.
        w.host.RunFrames(2);
        Assert.False(counter.IsShown());
        Events.SettingsPopUpHidden.Call();
        Assert.True(counter.IsShown());
        Assert.Equal("64", label.text);
    }
}

public sealed class CoinsPickUpTests : IDisposable
{
    readonly ScreenWorld w = new();
    readonly CoinsPickUpAnimation burst;
    readonly UIPanel[] coins = new UIPanel[5];
    readonly Transform target;

    public CoinsPickUpTests()
    {
        burst = w.Screen<CoinsPickUpAnimation>("CoinsPickUp");
        burst.coinHolder = w.Panel("From", burst.transform, 0f);
        for (int i = 0; i < coins.Length; i++) coins[i] = w.Panel("Coin" + i, burst.transform);
        burst.coins = coins;
        target = w.UI("CounterCoin").transform;
        burst.coinsMoveTo = target;
        burst.hideTime = 0.1f;
        w.Open();
        // Placed after the screens open, so the burst has to take the target's position when it is
        // requested; one remembered from opening would fail the check on coinsMoveToPosition.
        target.position = new Vec3(900, 1800, 0);
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_burst_scatters_the_coins_and_lands_all_of_them_shrunk_on_the_counter()
    {
        var from = new Vec3(540, 900, 0);
        Events.RequestCoinsPickUpAnimationFrom.Call(from);
        Assert.True(burst.IsShown());
        Assert.Equal(new Vec3(900, 1800, 0), burst.coinsMoveToPosition);
        Assert.All(coins, c => { Assert.Equal(from, c.GetPosition()); Assert.Equal(0f, c.GetScaleX()); });

        // Early enough that the coins are still around the start point: displaced by at most 160
        // on each axis and already grown from scale 0.
        w.RunSeconds(0.38f);
        foreach (var c in coins)
        {
            var off = c.GetPosition() - from;
            Assert.InRange(MathF.Abs(off.X), 0f, 160f);
            Assert.InRange(MathF.Abs(off.Y), 0f, 160f);
            Assert.True(c.GetScaleX() > 0.3f);
        }

        w.RunSeconds(1.1f);   // 1.48 s: every coin has landed and shrunk (the slowest ends at 1.55 s at the latest)
        w.RunSeconds(0.08f);
        foreach (var c in coins)
        {
            Assert.Equal(900f, c.GetPositionX(), 1);
            Assert.Equal(1800f, c.GetPositionY(), 1);
            Assert.Equal(0f, c.GetScaleX(), 3);
        }
        // About 1.71 s in, past the 1.5 s run plus the 0.1 s hide time set in the constructor.
        w.RunSeconds(0.15f);
        Assert.False(burst.IsShown());
    }

    [Fact]
    public void Each_coin_rests_at_its_own_random_scatter_point_before_it_flies_to_the_counter()
    {
        // The draws a burst makes, in its order: per coin the offset's x and y, the scatter time and the rest.
        Rand.InitState(11);
        // Replays the random sequence outside the burst. ToArray matters: LINQ is lazy, so without
        // it the draws would happen after the second seeding and shift the burst's own numbers.
        // Any change to the order or number of draws in the burst must be mirrored here.
        var draws = coins.Select(_ => (dx: CoinsPickUpAnimation.coinsDeviation.GetRandom(), dy: CoinsPickUpAnimation.coinsDeviation.GetRandom(),
                                       t: CoinsPickUpAnimation.coinsDeviationTime.GetRandom(), d: CoinsPickUpAnimation.coinsDelay.GetRandom())).ToArray();
        Rand.InitState(11);
        var from = new Vec3(540, 900, 0);
        Events.RequestCoinsPickUpAnimationFrom.Call(from);

        var rests = new Vec3?[coins.Length];
        float dt = w.host.DefaultDt;
        for (int frame = 1; frame * dt < 1f; frame++)
        {
            w.host.Step();
            float elapsed = frame * dt;
            for (int i = 0; i < coins.Length; i++)
                if (rests[i] == null && elapsed > draws[i].t + dt && elapsed < draws[i].t + draws[i].d - dt)
                    rests[i] = coins[i].GetPosition();
        }
        for (int i = 0; i < coins.Length; i++)
        {
            Assert.NotNull(rests[i]);
            var offset = rests[i]!.Value - from;
            Assert.True(MathF.Abs(offset.X - draws[i].dx) < 0.01f && MathF.Abs(offset.Y - draws[i].dy) < 0.01f,
                $"coin {i} rested at offset {offset}, drawn ({draws[i].dx}, {draws[i].dy})");
        }
        // The draws themselves spread the coins (a burst whose offsets were all one would stack them).
        Assert.Equal(coins.Length, rests.Distinct().Count());
    }

    [Fact]
    public void The_element_hides_1_5_s_after_the_request_plus_its_own_hide_time()
    {
        Events.RequestCoinsPickUpAnimationFromTo.Call(new Vec3(100, 100, 0), new Vec3(200, 200, 0));
        Assert.Equal(new Vec3(200, 200, 0), burst.coinsMoveToPosition);
        // 1.55 s lies between the 1.5 s at which hiding starts and the 1.6 s at which the 0.1 s
        // hide time ends, so the element still counts as shown; 1.63 s is past both.
        w.RunSeconds(1.55f);
        Assert.True(burst.IsShown());
        w.RunSeconds(0.08f);
        Assert.False(burst.IsShown());
    }
}
