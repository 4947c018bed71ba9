using Corvid;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>The feedback around the play, watched on the real game scene while the bot plays the first level.</summary>
public sealed class JuiceTests : IDisposable
{
    /// <summary>Runs a check after every frame's late update.</summary>
    sealed class Watcher : Component
    {
        public Action? each;
        protected override void LateUpdate() => each?.Invoke();
    }

    readonly string data = Path.Combine(Path.GetTempPath(), "tacksmith-juice-" + Guid.NewGuid().ToString("N"));
    readonly BotGame game;
    readonly Watcher watcher;

    public JuiceTests()
    {
        game = new BotGame(data);
        watcher = new GameObject("Watcher").AddComponent<Watcher>();
    }

    public void Dispose()
    {
        game.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    static T Find<T>() where T : Component => GameObject.FindObjectOfType<T>(includeInactive: true)!;

    void Play(AutoPlayPower mode, float power = 0.75f)
    {
        using var bot = new AutoPlayer(game.host, mode, power);
        bot.PlayLevel();
    }

    [Theory]
    [InlineData(AutoPlayPower.Fixed, 0.1f, false)]
    [InlineData(AutoPlayPower.Perfect, 0.75f, true)]
    [InlineData(AutoPlayPower.Fixed, 1f, false)]
    public void Every_hit_throws_chips_by_its_power_and_only_a_perfect_one_sparkles_and_squashes_the_nail(AutoPlayPower mode, float power, bool perfect)
    {
        var chips = Find<StrikeChips>();
        var chipCounts = new List<int>();
        var sparkleCounts = new List<int>();
        var squashed = new List<float>();
        Fastening? struck = null;
        int framesSinceHit = -1;
        Events.HammerHit += (_, _) =>
        {
            struck = Furniture.GetInstance().GetCurrentFastening();
            framesSinceHit = 0;
        };
        watcher.each = () =>
        {
            if (framesSinceHit < 0) return;
            framesSinceHit++;
            // The hit's own burst: the last one (a second before) has died by now, and none of this one yet.
            if (framesSinceHit == 1)
            {
                chipCounts.Add(chips.chips.particleCount);
                sparkleCounts.Add(chips.sparkles!.particleCount);
            }
            // Its flattest over the first fifth of a second (a perfect hit's hit-stop slows the first frames).
            if (framesSinceHit == 1) squashed.Add(1f);
            if (framesSinceHit <= 12) squashed[^1] = MathF.Min(squashed[^1], struck!.nail.transform.localScale.Y);
        };

        Play(mode, power);

        Assert.NotEmpty(chipCounts);
        int expected = chips.minChips + (int)MathF.Round((chips.maxChips - chips.minChips) * (mode == AutoPlayPower.Perfect ? game.settings.hammerSettings.perfectHammerPower : power));
        Assert.All(chipCounts, n => Assert.Equal(expected, n));
        Assert.All(sparkleCounts, n => Assert.Equal(perfect ? chips.perfectSparkles : 0, n));
        Assert.All(squashed, y => Assert.True(perfect ? y < 0.8f : y == 1f, $"nail scale y {y} after a {(perfect ? "perfect" : "plain")} hit"));
    }

    [Fact]
    public void The_level_bar_fills_by_nails_driven_and_the_hint_leads_the_first_level_until_a_perfect_hit()
    {
        var bar = Find<NailsDrivenBarFill>();
        var hint = Find<FirstLevelHint>();
        var shownAtHit = new List<float>();
        var labels = new HashSet<string>();
        bool ringBeforeFirstHit = false;
        int hits = 0;
        Events.HammerHit += (_, _) => { hits++; shownAtHit.Add(bar.GetProgress()); };
        watcher.each = () =>
        {
            if (hits == 0 && hint.ring.gameObject.activeInHierarchy) ringBeforeFirstHit = true;
            if (hint.label.gameObject.activeInHierarchy) labels.Add(hint.labelText.text);
        };

        Play(AutoPlayPower.Perfect);

        // Just before each hit the bar shows the nails already driven, of all the level's nails.
        int total = shownAtHit.Count;
        for (int i = 0; i < total; i++) Assert.Equal((float)i / total, shownAtHit[i], 3);
        Assert.True(ringBeforeFirstHit);
        Assert.Equal(new[] { FirstLevelHint.HoldText, FirstLevelHint.ReleaseText }, labels.OrderBy(l => l == FirstLevelHint.ReleaseText).ToArray());
        // The first hit was perfect: the hint stayed away for the rest of the level.
        Assert.False(hint.IsShowing);

        // On the next level it never shows.
        bool shown = false;
        watcher.each = () => shown |= hint.IsShowing || hint.instructions!.gameObject.activeInHierarchy;
        Play(AutoPlayPower.Fixed, 0.2f);
        Assert.False(shown);
        Assert.Equal(2, LevelsManager.GetLevel() - 1);
    }

    [Theory]
    [InlineData(AutoPlayPower.Perfect, 0.75f, "PERFECT!")]
    [InlineData(AutoPlayPower.Fixed, 0.35f, "WELL DONE!")]
    [InlineData(AutoPlayPower.Fixed, 1f, "KEEP PRACTISING")]
    public void The_success_card_titles_the_score_and_shows_the_bonus_line_once_it_is_paid(AutoPlayPower mode, float power, string title)
    {
        var success = Find<Success>();
        string? titleAtWin = null;
        float bonusScaleAtWin = -1f;
        int confettiAtWin = -1;
        float bonusScaleAtPayout = -1f;
        // Seen on the first frame the card is up.
        watcher.each = () =>
        {
            if (titleAtWin != null || !success.IsShown()) return;
            titleAtWin = success.title!.text;
            bonusScaleAtWin = success.bonusLine!.GetScaleX();
            confettiAtWin = success.confetti.Sum(c => c.particleCount);
        };
        // The coins fly to the counter when the bonus has been paid; the line has popped in by the count-up.
        Events.RequestCoinsUpdateToActual += _ => bonusScaleAtPayout = success.bonusLine!.GetScaleX();

        Play(mode, power);

        Assert.Equal(title, titleAtWin);
        Assert.Equal(0f, bonusScaleAtWin);
        Assert.Equal(1f, bonusScaleAtPayout, 3);
        Assert.Equal("+30 BONUS", success.bonusText!.text);
        Assert.Equal(success.confetti.Length * success.confettiPerBurst, confettiAtWin);
    }

    [Fact]
    public void Chips_in_flight_and_the_pulsing_hint_allocate_nothing_per_frame()
    {
        bool ready = false, hit = false;
        Events.HammerHitEnabled += () => ready = true;
        Events.HammerHit += (_, _) => hit = true;
        game.host.RunSeconds(1.5f);   // the first reset, behind the splash
        Events.RequestGame.Call();
        game.host.RunUntil(() => ready, what: "the first nail");
        game.host.RunSeconds(1f);
        var hint = Find<FirstLevelHint>();
        Assert.True(hint.ring.gameObject.activeInHierarchy);
        game.host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var centre = new Vec2(game.host.World.screenWidth * 0.5f, game.host.World.screenHeight * 0.45f);
        void Strike()
        {
            ready = hit = false;
            game.host.PointerDown(centre);
            game.host.RunFrames(20);
            game.host.PointerUp();
            game.host.RunUntil(() => hit, what: "the hit");
        }
        // The first hit warms up what is made once (pooled sequences among them); the second one is measured.
        Strike();
        game.host.RunUntil(() => ready, what: "the second nail");
        Strike();
        // The hit's own work (its sequences, the phrase) is done in the frames of the hit; the chips then fly on
        // until the piece moves to the next nail.
        game.host.RunFrames(3);
        var chips = Find<StrikeChips>().chips;
        Assert.True(chips.particleCount > 0);
        before = GC.GetAllocatedBytesForCurrentThread();
        game.host.RunFrames(12);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(chips.particleCount > 0);
    }
}
