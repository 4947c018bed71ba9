using System.Text.Json.Nodes;
using Corvid;
using Engine;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>Each twist played through the real game: its own rule, and the events, ratings and sturdiness of any level.</summary>
public sealed class TwistTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tacksmith-twist-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The shipped stool (four nails) with a twist, as a level file of its own.</summary>
    string Stool(Twist twist)
    {
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(GameContent.DefaultAssetsFolder, "levels", "stool.json")))!.AsObject();
        node.Remove("difficulty");
        if (twist != Twist.None) node["difficulty"] = new JsonObject { ["twist"] = LevelDifficulty.TwistName(twist) };
        var path = Path.Combine(folder, "stool.json");
        File.WriteAllText(path, node.ToJsonString());
        return path;
    }

    /// <summary>What the hammer plays by when a nail's strike is awaited, and what the bar shows at each strike.</summary>
    readonly record struct Awaited(float chargeTime, float perfect, float width, float nailScale);

    sealed class Watch : IDisposable
    {
        public readonly List<Awaited> awaited = new();
        public readonly List<(float power, bool perfect, float markerX)> struck = new();
        /// <summary>The HUD bar's share of nails driven as each strike is awaited, and as the level is won.</summary>
        public readonly List<float> driven = new();
        public int moves, allHammered, succeeded;
        /// <summary>The hits the sturdiness was made of when the level was won.</summary>
        public float scoredHits;
        readonly Action enabled, moved, all, won;
        readonly Action<float, HammerHitInfo> hit;

        public Watch(GameSettings settings, Func<float> markerX, Func<float> drivenShare)
        {
            var h = settings.hammerSettings;
            enabled = () =>
            {
                var (lo, hi) = HammerTuning.CurrentWindow(h);
                awaited.Add(new Awaited(h.powerTime, h.perfectHammerPower, hi - lo, Furniture.GetInstance().GetCurrentFastening().transform.localScale.X));
                driven.Add(drivenShare());
            };
            hit = (p, info) => struck.Add((p, HitRatings.IsPerfect(h, info), markerX()));
            moved = () => moves++;
            all = () => allHammered++;
            won = () => { succeeded++; scoredHits = SturdyManager.GetInstance().maxProgress; driven.Add(drivenShare()); };
            Events.HammerHitEnabled += enabled;
            Events.HammerHit += hit;
            Events.MoveToNextFastening += moved;
            Events.AllFasteningsHammered += all;
            Events.GameSucceed += won;
        }

        public void Dispose()
        {
            Events.HammerHitEnabled -= enabled;
            Events.HammerHit -= hit;
            Events.MoveToNextFastening -= moved;
            Events.AllFasteningsHammered -= all;
            Events.GameSucceed -= won;
        }
    }

    [Theory]
    [InlineData(Twist.None)]
    [InlineData(Twist.SwingingBar)]
    [InlineData(Twist.DriftingWindow)]
    [InlineData(Twist.Hardwood)]
    [InlineData(Twist.SmallNails)]
    public void Each_twist_keeps_the_events_ratings_and_sturdiness_and_plays_by_its_own_rule(Twist twist)
    {
        using var game = new BotGame(levelFile: Stool(twist));
        var marker = GameObject.FindObjectOfType<PerfectMark>(includeInactive: true)!.marker;
        var bar = GameObject.FindObjectOfType<NailsDrivenBarFill>(includeInactive: true)!;
        using var watch = new Watch(game.settings, () => marker.anchoredPosition.X, () => bar.Driven);
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        var (authoredCharge, authoredPerfect, authoredWidth) = HammerTuning.AuthoredOf(game.settings.hammerSettings);
        var result = bot.PlayLevel();

        const int nails = 4;
        int strikes = twist == Twist.Hardwood ? 2 : 1;
        // One strike awaited per strike made, one move between strikes, one end and one win.
        Assert.Equal(nails * strikes, result.hits);
        Assert.Equal(result.hits, watch.awaited.Count);
        Assert.Equal(result.hits - 1, watch.moves);
        Assert.Equal((1, 1), (watch.allHammered, watch.succeeded));
        // Every perfect strike is rated perfect, counts as a hit of its own and keeps the sturdiness at 1.
        Assert.All(watch.struck, s => Assert.True(s.perfect));
        Assert.Equal(result.hits, watch.scoredHits);
        Assert.Equal(1f, result.sturdiness, 5);
        Assert.Equal(game.settings.balanceSettings.maxCoinsPerLevel, result.coins);
        // The bar's perfect marker sits on the perfect power in force at every strike.
        for (int i = 0; i < watch.struck.Count; i++)
            Assert.Equal(10f + 800f * watch.struck[i].power, watch.struck[i].markerX, 2);

        var a = watch.awaited;
        switch (twist)
        {
            case Twist.None or Twist.SwingingBar:
                Assert.All(a, n => Assert.Equal(new Awaited(authoredCharge, authoredPerfect, authoredWidth, 1f), n));
                break;
            case Twist.DriftingWindow:
                Assert.Equal(authoredPerfect, a[0].perfect);
                Assert.Equal(nails, a.Select(n => n.perfect).Distinct().Count());
                Assert.All(a, n => Assert.InRange(n.perfect - n.width / 2f, LevelDifficulty.LowestWindowEdge - 1e-5f, 1f));
                Assert.All(a, n => Assert.Equal(authoredCharge, n.chargeTime));
                break;
            case Twist.Hardwood:
                // The HUD's bar counts a nail once its second strike is in.
                Assert.Equal(new[] { 0f, 0f, 0.25f, 0.25f, 0.5f, 0.5f, 0.75f, 0.75f, 1f }, watch.driven);
                break;
            case Twist.SmallNails:
                for (int i = 0; i < nails; i++)
                {
                    bool small = i % 2 == 1;
                    Assert.Equal(small ? Fastening.SmallScale : 1f, a[i].nailScale);
                    Assert.Equal(authoredCharge * (small ? 0.8f : 1f), a[i].chargeTime, 5);
                    Assert.Equal(authoredWidth * (small ? 0.5f : 1f), a[i].width, 5);
                }
                break;
        }
    }

    [Fact]
    public void A_swinging_bar_runs_back_down_past_full_and_a_release_on_the_way_down_strikes_with_that_power()
    {
        using var game = new BotGame(levelFile: Stool(Twist.SwingingBar));
        var powers = new List<float>();
        var hits = new List<float>();
        Action<float> onPower = p => powers.Add(p);
        Action<float, HammerHitInfo> onHit = (p, _) => hits.Add(p);
        Events.HammerPower += onPower;
        Events.HammerHit += onHit;
        try
        {
            using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
            var h = game.settings.hammerSettings;
            // Into play, then hold the first nail's charge for 1.5 bar lengths by hand.
            int enabled = 0;
            Action onEnabled = () => enabled++;
            Events.HammerHitEnabled += onEnabled;
            var start = GameObject.FindObjectOfType<Tacksmith.UI.Start>(includeInactive: true)!;
            game.host.RunUntil(() => start.IsShown(), 600, what: "the start screen");
            game.host.RunSeconds(1f);
            Events.RequestGame.Call();
            game.host.RunUntil(() => enabled > 0, 600, what: "the first nail");
            Events.HammerHitEnabled -= onEnabled;
            var at = new Vec2(game.host.World.screenWidth * 0.5f, game.host.World.screenHeight * 0.45f);
            game.host.PointerDown(at);
            game.host.RunSeconds(1.5f * h.powerTime);
            game.host.PointerUp();
            game.host.RunSeconds(1f);

            Assert.Contains(1f, powers);
            int top = powers.IndexOf(1f);
            var after = powers.Skip(top + 1).TakeWhile(p => p > 0f).ToList();
            Assert.NotEmpty(after);
            Assert.Equal(after.OrderByDescending(p => p), after);
            Assert.InRange(after[^1], 0.4f, 0.6f);
            Assert.Equal(after[^1], Assert.Single(hits));
        }
        finally
        {
            Events.HammerPower -= onPower;
            Events.HammerHit -= onHit;
        }
    }
}
