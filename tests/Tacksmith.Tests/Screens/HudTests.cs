/*
 * Checks the in-game HUD and the progress bars in a headless world. xUnit builds a new instance of
 * the test class for each case, so the constructor wires a fresh ScreenWorld and Dispose tears it
 * down. The tests raise Events or call the screen directly, advance simulated time with RunSeconds
 * or RunFrames, then read bar values, pooled texts and recorded event names. Screens are wired
 * before Open, because that call wakes them and makes them subscribe. Expected numbers rest on
 * ScreenWorld's settings, such as a perfect hammer power of 0.8.
 */
using Corvid;
using Corvid.Pool;
using Engine;
using Engine.UI;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

public sealed class HudTests : IDisposable
{
    /// <summary>
    /// The two colours differ in red, green and blue alike, so a wrong blend shows in whichever
    /// channel is compared.
    /// </summary>
    static readonly Color From = new(0.2f, 0.6f, 1f, 1f), To = new(1f, 0.2f, 0.2f, 1f);

    readonly ScreenWorld w;
    readonly Game hud;
    readonly ProgressBarFill power;

    public HudTests()
    {
        // ScreenWorld runs this callback just before it boots the host, so the InfoText template
        // is already in Resources when the boot loads its objects.
        w = new ScreenWorld(addResources: () =>
        {
            var t = GameObject.CreateTemplate("InfoText", rect: true);
            t.AddComponent<Text>();
            t.AddComponent<InfoText>();
            Resources.Add(t);
        });
        hud = w.Screen<Game>("Game");
        var bar = w.UI("PowerBar", hud.transform);
        bar.AddComponent<Image>().type = ImageType.Filled;
        power = bar.AddComponent<ProgressBarFill>();
        hud.powerProgressBar = power;
        hud.fromColor = From;
        hud.toColor = To;
        for (int i = 0; i < 3; i++)
        {
            hud.infosPositions.Add(w.UI("InfoPosition" + i, hud.transform).transform);
        }
        // The bar, colours and info positions are assigned before this call, while the canvas is
        // still inactive and the HUD has not woken.
        w.Open();
        // Canvas positions are world positions once the canvas is placed.
        for (int i = 0; i < 3; i++) hud.infosPositions[i].position = new Vec3(300 + 200 * i, 1200, 0);
    }

    public void Dispose() => w.Dispose();

    static HammerHitInfo Rating(params string[] texts) => new() { power = 1f, infoTexts = new List<string>(texts) };

    /// <summary>
    /// Blend is how far the power lies between the perfect 0.8 and 1: for 0.9 it is (0.9 - 0.8) /
    /// 0.2 = 0.5. At or below 0.8 it stays 0, while the fill itself follows the raw power
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.8f, 0f)]
    [InlineData(0.9f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_power_bar_fills_and_blends_colour_only_past_the_perfect_power(float p, float blend)
    {
        hud.OnHammerPower(p);
        Assert.Equal(p, power.GetProgress(), 4);
        var expected = Color.Lerp(From, To, blend);
        var c = power.GetColor();
        Assert.Equal(expected.r, c.r, 3);
        Assert.Equal(expected.g, c.g, 3);
        Assert.Equal(expected.b, c.b, 3);
    }

    [Fact]
    public void Showing_the_hud_empties_the_power_bar()
    {
        // The bar is filled to 1 and the HUD hidden by a win, so the zero read after the second
        // GameStarted can come only from showing it again.
        Events.GameStarted.Call();
        Events.HammerPower.Call(1f);
        Events.GameSucceed.Call();
        w.host.RunFrames(3);
        Assert.False(hud.IsShown());
        Events.GameStarted.Call();
        Assert.True(hud.IsShown());
        Assert.Equal(0f, power.GetProgress());
    }

    /// <summary>
    /// Two hits 0.3 s apart give overlapping flights. When the first is 0.82 s old the second is
    /// 0.52 s old, so one text remains; 0.3 s later the second has also passed 0.8 s and the pool
    /// has no active text.
    /// </summary>
    [Fact]
    public void Each_hit_pops_its_own_phrase_which_drifts_up_fades_and_returns_after_0_8_s()
    {
        Events.GameStarted.Call();
        Events.HammerHit.Call(0.8f, Rating("Perfect!"));
        w.RunSeconds(0.3f);
        Events.HammerHit.Call(0.8f, Rating("Perfect!"));
        var active = PoolsManager.GetActiveElements<InfoText>();
        Assert.Equal(2, active.Count);
        var first = active[0];
        Assert.Same(hud.transform, first.transform.parent);
        Assert.Equal("Perfect!", first.GetComponent<Text>()!.text);
        float startY = 1200f;
        Assert.InRange(first.GetPositionY() - startY, 60f, 130f);   // 0.3 s into an OutSine drift of 130

        w.RunSeconds(0.45f);   // 0.75 s: fading
        Assert.InRange(first.GetFade(), 0.05f, 0.95f);
        w.RunSeconds(0.07f);   // 0.82 s: the first is back, the second still flies
        Assert.Single(PoolsManager.GetActiveElements<InfoText>());
        Assert.False(first.gameObject.activeSelf);
        // The text keeps its last position after going back to the pool, so the full 130 drift can
        // still be read from the inactive object.
        Assert.Equal(startY + 130f, first.GetPositionY(), 1);
        w.RunSeconds(0.3f);
        Assert.Empty(PoolsManager.GetActiveElements<InfoText>());
    }

    [Fact]
    public void Phrases_come_from_the_rating_and_places_from_the_authored_list()
    {
        // A fixed seed makes the random picks repeat from run to run, so 40 hits either cover the
        // three phrases and three places every time or fail every time.
        Rand.InitState(7);
        Events.GameStarted.Call();
        var rating = Rating("Good", "Nice", "Great");
        var places = new HashSet<float>();
        var texts = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            Events.HammerHit.Call(0.5f, rating);
            // No time passes inside the loop, so no text returns to the pool and the newest one is
            // at the end of the active list.
            var last = PoolsManager.GetActiveElements<InfoText>()[^1];
            places.Add(last.GetPositionX());
            texts.Add(last.GetComponent<Text>()!.text);
        }
        Assert.Equal(new HashSet<float> { 300f, 500f, 700f }, places);
        Assert.Equal(new HashSet<string> { "Good", "Nice", "Great" }, texts);
    }

    [Fact]
    public void Replay_offers_and_requests_a_reset_and_hiding_the_hud_leaves_flying_texts_until_the_next_reset()
    {
        Events.GameStarted.Call();
        w.Record(Events.ResetAvailable, Events.RequestReset, Events.RequestSplash);
        Events.HammerHit.Call(0.5f, Rating("Ok"));
        hud.Click_Replay();
        Assert.Equal(new[] { "ResetAvailable", "RequestReset", "RequestSplash" }, w.raised);

        Events.AfterGenerationPreReset.Call();
        // One second outlasts the 0.8 s flight, so a text that is still active shows that its
        // return does not happen while the HUD is hidden. RequestForceReset is what clears it.
        w.RunSeconds(1f);
        Assert.False(hud.IsShown());
        Assert.Single(PoolsManager.GetActiveElements<InfoText>());
        Events.RequestForceReset.Call();
        Assert.Empty(PoolsManager.GetActiveElements<InfoText>());
    }
}

public sealed class ProgressBarTests : IDisposable
{
    readonly ScreenWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Width is startWidth + progress * (endWidth - startWidth), so 0.5 gives 20 + 0.5 * 200 = 120.
    /// GetProgress inverts this, and the 1.5 row must survive the round trip as 320. The height of
    /// 40 must stay untouched.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 120f)]
    [InlineData(0f, 20f)]
    [InlineData(1f, 220f)]
    [InlineData(1.5f, 320f)]   // not clamped
    public void A_width_bar_maps_progress_to_width_and_back(float progress, float width)
    {
        w.Open();
        var go = w.UI("Bar");
        go.GetComponent<RectTransform>()!.sizeDelta = new Vec2(0f, 40f);
        var bar = go.AddComponent<ProgressBarWidthChange>();
        bar.startWidth = 20f;
        bar.endWidth = 220f;
        bar.SetProgress(progress);
        Assert.Equal(width, bar.GetRectWidth(), 3);
        Assert.Equal(40f, bar.GetRectHeight());
        Assert.Equal(progress, bar.GetProgress(), 4);
    }

    /// <summary>
    /// The second round proves that the authored resting place of -150 is not lost: each show
    /// starts again at 80 and settles at -150 within 0.42 s.
    /// </summary>
    [Fact]
    public void A_game_bar_drops_in_each_time_it_shows_and_follows_the_level_progress()
    {
        var hud = w.Screen<Game>("Game");
        hud.powerProgressBar = w.UI("Power", hud.transform).AddComponent<ProgressBarWidthChange>();
        hud.infosPositions.Add(hud.transform);
        var go = w.UI("LevelBar", hud.transform);
        go.GetComponent<RectTransform>()!.anchoredPosition = new Vec2(0f, -150f);
        var bar = go.AddComponent<GameProgressBarWidthChange>();
        bar.startWidth = 0f;
        bar.endWidth = 600f;
        bar.animateTraslateShow = true;
        w.Open();

        for (int round = 0; round < 2; round++)
        {
            Events.GameStarted.Call();
            Assert.Equal(80f, bar.GetAnchoredPositionY());
            w.RunSeconds(0.2f);
            float mid = bar.GetAnchoredPositionY();
            // Testing for "not -150" rather than "above -150" also accepts an ease that overshoots
            // its target.
            Assert.True(mid < 80f && mid != -150f, $"mid-drop at {mid}");
            w.RunSeconds(0.22f);
            Assert.Equal(-150f, bar.GetAnchoredPositionY(), 2);
            Assert.Equal(0f, bar.GetProgress());

            ProgressManager.GetInstance().progress = 0.25f;
            w.host.RunFrames(1);
            Assert.Equal(150f, bar.GetRectWidth(), 2);
            Events.AfterGenerationPreReset.Call();
            w.RunSeconds(0.1f);
            // The progress goes back to 0 for the next round, which expects an empty bar before it
            // sets 0.25 again.
            ProgressManager.GetInstance().progress = 0f;
        }
    }
}
