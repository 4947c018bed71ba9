/*
 * Measures the real canvas to see that texts stay within their cards and that things shown
 * together do not overlap. Bring takes the loaded game to a named screen and Hud takes it into
 * play; the tests then hand rectangles to ScreenLayout, which checks margins and overlaps in
 * canvas units. Moving and fading HUD texts are followed frame by frame, since a clash or a stray
 * outline may last only a moment. The last test turns the layout check on known bad cases.
 */
using Corvid.Pool;
using Engine;
using Engine.UI;
using Tacksmith.UI;
using TestSupport;

namespace Tacksmith.Tests.Screens;

/// <summary>
/// Cards and titles never collide or run over their cards. The canvas is scaled uniformly into every window's
/// play area, so what holds in canvas units holds at every window size.
/// </summary>
public sealed class ScreenCollisionTests : IDisposable
{
    readonly CanvasDriver c = new();

    public ScreenCollisionTests() => c.Load();

    public void Dispose() => c.Dispose();

    /// <summary>Canvas units a title keeps from its card's sides, and from its top and bottom (the measured line carries the descender's room).</summary>
    const float TitleMargin = 50f, TitleMarginAbove = 20f;

    /// <summary>
    /// Leads from the start screen, where the constructor leaves the game, to the named screen and
    /// waits for it to settle, as rectangles read during a transition would not be the final ones.
    /// It expects to be called once per test, before any pause. An unknown name throws, so a
    /// misspelt case cannot pass on the wrong screen.
    /// </summary>
    void Bring(string screen)
    {
        switch (screen)
        {
            case "start": break;
            case "success":
                c.Click("Start/PlayButton");
                Corvid.Events.FurnitureFinishAnimation.Call();
                c.w.RunSeconds(1.6f);
                Assert.True(c.ui.success.IsShown());
                break;
            case "lose":
                c.Click("Start/PlayButton");
                Corvid.Events.GameLosed.Call();
                c.w.RunSeconds(1f);
                Assert.True(c.ui.lose.IsShown());
                break;
            case "settings":
                c.Click("Start/SettingsButton");
                c.w.RunSeconds(0.5f);
                break;
            case "quit":
                c.Key(KeyCode.Escape);
                c.w.RunSeconds(0.5f);
                break;
            default: throw new ArgumentException(screen);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    [InlineData(0f)]
    public void Every_result_title_sits_inside_the_success_card_with_margins(float sturdy)
    {
        Bring("success");
        // Replaces the title on the card that is already open, so each value can be measured
        // without playing a level to that result.
        c.ui.success.UpdateTitle(sturdy);
        var title = c.TextOf("Success/Holder/Title");
        ScreenLayout.AssertInside($"\"{title.text}\"", ScreenLayout.InkOf(title), ScreenLayout.BoxOf(c.Rect("Success/Holder")), TitleMargin, TitleMarginAbove);
    }

    [Theory]
    [InlineData("lose", "Lose/Holder", "Lose/Holder/Title")]
    [InlineData("lose", "Lose/Holder", "Lose/Holder/Subtitle")]
    [InlineData("settings", "SettingsPopUp/Window", "SettingsPopUp/Window/Title")]
    [InlineData("quit", "QuitPopUp/Window", "QuitPopUp/Window/Title")]
    [InlineData("start", "PauseNotice/Notice", "PauseNotice/Notice/Title")]
    [InlineData("start", "PauseNotice/Notice", "PauseNotice/Notice/How")]
    public void Every_other_title_sits_inside_its_card_with_margins(string screen, string card, string title)
    {
        Bring(screen);
        // The notice appears only while the game is paused, so its cases start from the start
        // screen and pause there.
        if (card.StartsWith("PauseNotice", StringComparison.Ordinal))
        {
            c.dev.PauseGame();
            c.w.RunSeconds(0.1f);
        }
        var text = c.TextOf(title);
        // The smaller lines, How and Subtitle, need only 30 units at the sides instead of 50.
        // Lose/Holder/Title does not end with Subtitle and so keeps the full margin.
        float margin = title.EndsWith("How", StringComparison.Ordinal) || title.EndsWith("Subtitle", StringComparison.Ordinal) ? 30f : TitleMargin;
        ScreenLayout.AssertInside($"\"{text.text}\"", ScreenLayout.InkOf(text), ScreenLayout.BoxOf(c.Rect(card)), margin, TitleMarginAbove);
    }

    /// <summary>What is on screen beside the paused notice, per screen: it may cover the 3D view, not these.</summary>
    [Theory]
    [InlineData("start", "Start/LevelText", "Start/PlayButton", "Start/SettingsButton")]
    [InlineData("success", "Success/Holder")]
    [InlineData("lose", "Lose/Holder")]
    [InlineData("settings", "SettingsPopUp/Window")]
    [InlineData("quit", "QuitPopUp/Window")]
    public void The_paused_notice_never_covers_a_card_or_a_title(string screen, params string[] shown)
    {
        Bring(screen);
        c.dev.PauseGame();
        c.w.RunSeconds(0.2f);
        var notice = c.Rect("PauseNotice/Notice");
        // Checked first because a hidden notice could still have a rectangle, and the overlap
        // check would then prove nothing.
        Assert.True(notice.gameObject.activeInHierarchy);
        var layout = new ScreenLayout().Add("PAUSED", notice);
        foreach (var path in shown)
        {
            if (c.Find(path).GetComponent<Text>() is { } text) layout.Add(path, text);
            else layout.Add(path, c.Rect(path));
        }
        layout.AssertApart();
        ScreenLayout.AssertInside("PAUSED", ScreenLayout.BoxOf(notice), new Rect(0f, 0f, 1080f, 1920f), 20f);
    }

    /// <summary>The HUD in play, with its run of perfect hits.</summary>
    PerfectStreakText Hud()
    {
        // Expects the start screen, and returns the streak text even if it is inactive, as it may
        // be before any perfect hit.
        c.Click("Start/PlayButton");
        c.w.RunSeconds(0.6f);
        Assert.True(c.ui.game.IsShown());
        return c.ui.game.GetComponentInChildren<PerfectStreakText>(includeInactive: true)!;
    }

    /// <summary>A text's letters as drawn, with the scale its own object pops through.</summary>
    static Rect DrawnInk(Text text)
    {
        var ink = ScreenLayout.InkOf(text);
        float s = text.transform.localScale.X;
        var mid = ScreenLayout.BoxOf(text.rectTransform).center;
        // Scales the ink about the centre of the text's box. With the centre at x 540, ink
        // starting at 440 and 200 wide, and a scale of 1.5, the left edge moves to 540 - 100 * 1.5
        // = 390 and the width becomes 300. The x scale serves for both axes, so this holds only
        // for uniform scaling.
        return new Rect(mid.X + (ink.x - mid.X) * s, mid.Y + (ink.y - mid.Y) * s, ink.width * s, ink.height * s);
    }

    /// <summary>
    /// Both texts move and change size, so one look is not enough: from each spawn position the
    /// pair is checked on up to 70 frames, against each other and against the level caption and
    /// bar.
    /// </summary>
    [Fact]
    public void The_run_of_perfect_hits_stays_clear_of_the_hit_phrase_wherever_it_drifts_and_of_the_level_bar()
    {
        var streak = Hud();
        var caption = c.TextOf("Game/LevelText");
        var bar = c.Rect("Game/LevelProgress");
        foreach (var at in c.ui.game.infosPositions)
        {
            // The widest of the perfect phrases, shown with the run as a perfect hit does.
            c.ui.game.AnimateInfoText(at.position, "Excellent!");
            streak.Show(12, 0.8f);
            // Takes the last active element as the phrase just shown, which relies on the pool
            // listing its newest element last.
            var phrase = PoolsManager.GetActiveElements<InfoText>()[^1].GetComponent<Text>()!;
            for (int frame = 0; frame < 70; frame++)
            {
                c.w.host.Step();
                if (!phrase.gameObject.activeInHierarchy) break;
                // A text at 5% alpha or less is as good as gone, so an overlap with it does not
                // count. The loop goes on, because the texts may still be fading in.
                if (phrase.color.a <= 0.05f || streak.GetFade() <= 0.05f) continue;
                var layout = new ScreenLayout().Add(streak.text.text, DrawnInk(streak.text)).Add(phrase.text, DrawnInk(phrase))
                    .Add(caption.text, caption).Add("level bar", bar);
                Assert.True(layout.Overlaps().Count == 0, $"phrase from {at.name}, frame {frame}: {string.Join(", ", layout.Overlaps())}");
            }
            // Lets this phrase and run die away before the next position is tried, so leftovers
            // are not measured with the new pair.
            c.w.RunSeconds(1.5f);
        }
    }

    /// <summary>
    /// A HUD text fading out fades its outline and shadow with it: an outline left whole over a fading fill turns
    /// white letters into dark ones before they go.
    /// </summary>
    [Theory]
    [InlineData("finish")]
    [InlineData("run")]
    [InlineData("phrase")]
    public void A_fading_hud_text_fades_its_outline_and_shadow_with_its_letters(string what)
    {
        var streak = Hud();
        var whole = new Dictionary<Text, (float fill, float outline, float shadow)>();
        var texts = new List<Text>();
        // Gathers the active texts of the HUD and notes the alphas of those that are fully opaque.
        // TryAdd keeps the first reading, so the reference for a text is not changed later in its
        // animation.
        void Seen()
        {
            texts.Clear();
            c.ui.game.gameObject.GetComponentsInChildren(false, texts);
            foreach (var t in texts)
                if (t.color.a >= 0.999f) whole.TryAdd(t, (t.color.a, t.outlineColor.a, t.shadowColor.a));
        }
        // Runs before the trigger: texts that are about to fade must be noted while still whole,
        // or there would be nothing to compare them with.
        Seen();
        switch (what)
        {
            case "finish": Corvid.Events.AllFasteningsHammered.Call(); break;
            case "run": streak.Show(3, 0.1f); break;
            case "phrase": c.ui.game.AnimateInfoText(c.ui.game.infosPositions[1].position, "Spot on!"); break;
        }
        int partial = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            // Read as each frame is drawn; a text is known by how it looked whole.
            c.w.host.Step();
            Seen();
            foreach (var t in texts)
            {
                float fill = t.color.a;
                if (!whole.TryGetValue(t, out var w)) continue;
                // The fill's alpha as a share of its whole value, which is at least 0.999 and so
                // never zero. If the fill is down to 0.5 of 1 and the outline began at 0.8, the
                // outline may be at most 0.4, plus a small tolerance. Fading faster than the
                // letters is allowed.
                float share = fill / w.fill;
                if (share is > 0.05f and < 0.95f && (t.outlineWidth > 0f || t.shadowOffset != Vec2.Zero)) partial++;
                Assert.True(t.outlineColor.a <= w.outline * share + 1e-3f,
                    $"frame {frame}: \"{t.text}\" at {fill:0.00} keeps its outline at {t.outlineColor.a:0.00} of {w.outline:0.00}");
                Assert.True(t.shadowColor.a <= w.shadow * share + 1e-3f,
                    $"frame {frame}: \"{t.text}\" at {fill:0.00} keeps its shadow at {t.shadowColor.a:0.00} of {w.shadow:0.00}");
            }
        }
        // Without this the test could pass having seen no fade at all. Only texts with an outline
        // or a shadow, caught between 5% and 95%, count towards it.
        Assert.True(partial > 0, $"{what}: no outlined text was caught mid-fade");
    }

    [Fact]
    public void The_layout_check_catches_an_overlap_and_a_title_running_over_its_card()
    {
        // Shows where the overlap check draws the line. b begins at 99 and reaches one unit into
        // a, so it is reported; c begins at 100 and only touches a's edge, so it is not. b and c
        // share some x range but lie at different heights, which leaves exactly one finding.
        var found = new ScreenLayout().Add("a", new Rect(0, 0, 100, 100)).Add("b", new Rect(99, 50, 10, 10)).Add("c", new Rect(100, 0, 5, 5)).Overlaps();
        Assert.Equal("a [0..100 x 0..100] overlaps b [99..109 x 50..60]", Assert.Single(found));
        Bring("success");
        var title = c.TextOf("Success/Holder/Title");
        // A line too long for the card, set directly on the real title, must make AssertInside
        // fail; otherwise the title tests above would prove nothing.
        title.text = "KEEP PRACTISING EVERY DAY";
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() =>
            ScreenLayout.AssertInside("title", ScreenLayout.InkOf(title), ScreenLayout.BoxOf(c.Rect("Success/Holder")), TitleMargin));
    }
}
