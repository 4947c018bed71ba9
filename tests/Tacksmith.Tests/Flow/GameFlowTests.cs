/*
 * Checks the course of an attempt from reset through start and hits to a win or loss, and what
 * survives a restart. The tests drive a FlowScene through static events, then compare the recorded
 * event order, the coins, the level and the stored preferences. A win does not raise the level at
 * once: it stores the "lvl.incr" flag, and the next reset consumes it before generation. Tests
 * about restarts open several scenes one after another on the same temporary data folder.
 */
using Corvid;
using Corvid.Pool;
using Engine;

namespace Tacksmith.Tests.Flow;

public sealed class GameFlowTests : IDisposable
{
    /// <summary>
    /// Folders made by this test instance, removed in Dispose after the test method has already
    /// disposed its scenes.
    /// </summary>
    readonly List<string> dirs = new();

    string NewDataFolder()
    {
        var d = Path.Combine(Path.GetTempPath(), "tacksmith-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        dirs.Add(d);
        return d;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test; other exceptions still surface.
        foreach (var d in dirs)
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    /// <summary>
    /// The event order of a reset with no win pending. With one pending, RequestLevelIncrease comes
    /// second, right after BeforeDataReinitializationReset.
    /// </summary>
    static readonly string[] ResetWithoutIncrease =
    {
        "BeforeDataReinitializationReset", "BeforeGenerationReset", "Generation",
        "AfterGenerationPreReset", "AfterGenerationReset", "AfterGenerationPostReset",
    };

    [Fact]
    public void A_fresh_installation_resets_in_order_without_a_level_increase_and_spawns_level_one()
    {
        using var s = new FlowScene();
        s.RecordFlowEvents();
        s.ForceReset();
        Assert.Equal(ResetWithoutIncrease, s.raised);
        Assert.Equal(0, s.SpawnedTemplate());
        Assert.Equal(1, LevelsManager.GetLevel());
        // The key must be absent, not merely 0: a reset without a pending win does not write it.
        Assert.False(PlayerPrefs.HasKey("lvl.incr"));
    }

    [Fact]
    public void A_pending_increase_is_cleared_then_raised_before_generation_spawns_the_next_level()
    {
        using var s = new FlowScene();
        s.Win(0.5f);
        Assert.Equal(1, PlayerPrefs.GetInt("lvl.incr"));

        // Recording starts after the win, so the list holds only the events of the second reset.
        s.RecordFlowEvents();
        bool flagClearedWhenRaised = false;
        int levelAtGeneration = 0;
        // Clearing the flag before the raise means an interruption in between cannot apply the
        // same win twice.
        Events.RequestLevelIncrease += () => flagClearedWhenRaised = PlayerPrefs.GetInt("lvl.incr") == 0;
        Events.Generation += () => levelAtGeneration = LevelsManager.GetLevel();
        s.ForceReset();

        var expected = new List<string>(ResetWithoutIncrease);
        expected.Insert(1, "RequestLevelIncrease");
        Assert.Equal(expected, s.raised);
        Assert.True(flagClearedWhenRaised);
        // Generation must already see level 2, or it would spawn the finished level's template
        // again.
        Assert.Equal(2, levelAtGeneration);
        Assert.Equal(1, s.SpawnedTemplate());
    }

    [Fact]
    public void The_flags_are_cleared_and_pools_recalled_between_the_increase_and_generation()
    {
        using var s = new FlowScene(withPool: true);
        s.ForceReset();
        Events.RequestGame.Call();
        var element = PoolsManager.RetrieveElement<FlowScene.PooledThing>();
        // Parenting the pooled element to the level puts it at risk: if it were still there when
        // the old level is destroyed, it would be destroyed too.
        element.transform.SetParent(s.generation.GetSpawnedLevel()!.transform);

        // The starting values are the opposite of what is expected, or impossible counts, so a
        // handler that never ran makes the test fail.
        bool startedAtFirstStep = false, startedBeforeGeneration = true;
        int activeAtFirstStep = -1, activeBeforeGeneration = -1;
        Events.BeforeDataReinitializationReset += () =>
        {
            startedAtFirstStep = GameManager.IsGameStarted();
            activeAtFirstStep = PoolsManager.GetActiveElements<FlowScene.PooledThing>().Count;
        };
        Events.BeforeGenerationReset += () =>
        {
            startedBeforeGeneration = GameManager.IsGameStarted();
            activeBeforeGeneration = PoolsManager.GetActiveElements<FlowScene.PooledThing>().Count;
        };
        s.ForceReset();
        // Destruction of the old level takes effect only as a frame runs, so the check that the
        // element survived needs this frame.
        s.host.RunFrames(1);

        Assert.True(startedAtFirstStep);
        Assert.Equal(1, activeAtFirstStep);
        Assert.False(startedBeforeGeneration);
        Assert.Equal(0, activeBeforeGeneration);
        // The recalled element left the old level before it was destroyed.
        Assert.True(element.IsAlive());
    }

    [Fact]
    public void A_win_then_a_restart_of_the_program_advances_the_level_exactly_once()
    {
        var dir = NewDataFolder();
        // The first scene closes with the increase still pending, as if the player quit right
        // after winning.
        using (var first = new FlowScene(dataFolder: dir))
        {
            first.Win(0.5f);
            Assert.Equal(100, first.coins.GetCoinsCount());
        }

        using (var second = new FlowScene(dataFolder: dir))
        {
            second.RecordFlowEvents();
            second.ForceReset();
            Assert.Single(second.raised, "RequestLevelIncrease");
            Assert.Equal(2, LevelsManager.GetLevel());
            Assert.Equal(1, second.SpawnedTemplate());
            // The default of -1 tells a stored 0 apart from a missing key.
            Assert.Equal(0, PlayerPrefs.GetInt("lvl.incr", -1));

            second.raised.Clear();
            second.ForceReset();
            Assert.DoesNotContain("RequestLevelIncrease", second.raised);
            Assert.Equal(2, LevelsManager.GetLevel());
        }

        // No reset is made here, so the level and coins read below come straight from the stored
        // data.
        using var third = new FlowScene(dataFolder: dir);
        Assert.Equal(2, LevelsManager.GetLevel());
        Assert.Equal(100, third.coins.GetCoinsCount());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_stored_level_below_1_reads_as_level_1_with_one_warning_and_a_win_raises_it_to_2(int stored)
    {
        using var log = new LogCapture();
        using var s = new FlowScene();
        // The preference holds the number of levels passed, one less than the level shown: stored
        // 0 means level 1, and stored -1 would give 0.
        PlayerPrefs.SetInt("level", stored);
        Assert.Equal(1, LevelsManager.GetLevel());
        // The second read must not log again; the single warning expected below covers both reads,
        // the win and the reset.
        Assert.Equal(1, LevelsManager.GetLevel());
        s.Win(0.5f);
        s.ForceReset();
        Assert.Equal(2, LevelsManager.GetLevel());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("below 1"));
    }

    [Fact]
    public void Replay_in_mid_attempt_pays_nothing_and_replays_the_same_level()
    {
        using var s = new FlowScene();
        s.ForceReset();
        Events.RequestGame.Call();
        s.Hit(0.5f);
        Assert.True(GameManager.IsGameStarted());

        s.RecordFlowEvents();
        // A reset request is heeded only after this offer, and then it asks just for the splash;
        // the scene has no splash, so the test makes the reset itself.
        Events.ResetAvailable.Call();
        Events.RequestReset.Call();
        Assert.Equal(new[] { "RequestSplash" }, s.raised);
        s.ForceReset();   // what the splash does once it covers the screen

        Assert.False(GameManager.IsGameStarted());
        Assert.Equal(0, s.coins.GetCoinsCount());
        Assert.False(PlayerPrefs.HasKey("lvl.incr"));
        Assert.Equal(0, s.SpawnedTemplate());
        Assert.Equal(1, LevelsManager.GetLevel());
    }

    /// <summary>
    /// An offer works like a ticket: the first request spends it, and a force reset cancels it.
    /// </summary>
    [Fact]
    public void Reset_requests_need_an_offer_and_one_offer_serves_one_request()
    {
        using var s = new FlowScene();
        s.ForceReset();
        s.RecordFlowEvents();
        Events.RequestReset.Call();
        Assert.Empty(s.raised);

        Events.ResetAvailable.Call();
        Events.RequestReset.Call();
        Events.RequestReset.Call();
        Assert.Equal(new[] { "RequestSplash" }, s.raised);

        // A force reset also withdraws an offer not yet taken.
        Events.ResetAvailable.Call();
        s.ForceReset();
        s.raised.Clear();
        Events.RequestReset.Call();
        Assert.Empty(s.raised);
    }

    [Fact]
    public void A_second_finish_pays_once_and_a_start_after_the_win_is_ignored()
    {
        using var s = new FlowScene(maxCoins: 40);
        s.RecordFlowEvents();
        s.Win(0.5f);
        // The attempt is already won, so neither this finish nor the start request after it may
        // have an effect; coins stay at 40, not 80.
        Events.FurnitureFinishAnimation.Call();
        Events.RequestGame.Call();

        Assert.Equal(40, s.coins.GetCoinsCount());
        Assert.Single(s.raised, "GameSucceed");
        Assert.Single(s.raised, "GameStarted");
        Assert.True(GameManager.IsGameSucceed());
        // A loss after a win must not be raised either, since the outcome of an attempt is final.
        s.game.LoseGame();
        Assert.DoesNotContain("GameLosed", s.raised);
    }

    [Fact]
    public void Losing_ends_the_attempt_once_and_a_later_finish_pays_nothing()
    {
        using var s = new FlowScene();
        s.RecordFlowEvents();
        s.ForceReset();
        Events.RequestGame.Call();
        s.game.LoseGame();
        s.game.LoseGame();
        Events.FurnitureFinishAnimation.Call();

        Assert.Single(s.raised, "GameLosed");
        Assert.DoesNotContain("GameSucceed", s.raised);
        Assert.True(GameManager.IsGameLosed());
        Assert.Equal(0, s.coins.GetCoinsCount());
        Assert.False(PlayerPrefs.HasKey("lvl.incr"));
    }

    /// <summary>
    /// Halves go to the even neighbour, which is why 2.5 pays 2 while 3.5 pays 4. The hit of 0.75
    /// with a perfect power of 0.5 has quality 0.5.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0.75f }, 2)]        // sturdiness 0.5: 2.5 → 2
    [InlineData(7, new[] { 0.75f }, 4)]        // 3.5 → 4
    [InlineData(7, new[] { 0.5f, 0.5f }, 7)]   // sturdiness 1 pays the maximum
    [InlineData(9, new float[0], 9)]           // no hit scored counts as sturdiness 1
    public void A_win_pays_the_nearest_integer_to_sturdiness_times_the_maximum(int maxCoins, float[] hits, int paid)
    {
        using var s = new FlowScene(maxCoins: maxCoins, perfect: 0.5f);
        int changed = 0;
        Events.CoinsCountChanged += () => changed++;
        s.Win(hits);
        Assert.Equal(paid, s.coins.GetCoinsCount());
        Assert.Equal(paid, s.coins.GetCoinsCountOnLevel());
        // The payout of a win leaves CoinsCountChanged silent, so listeners cannot count on that
        // event to notice it.
        Assert.Equal(0, changed);
    }

    /// <summary>
    /// The hosts run one after another, not side by side: each is disposed before the next opens
    /// the folder.
    /// </summary>
    [Fact]
    public void Two_hosts_on_one_data_folder_see_each_others_coins_and_level()
    {
        var dir = NewDataFolder();
        using (var a = new FlowScene(dataFolder: dir))
        {
            a.ForceReset();
            a.coins.IncreaseCoins(25);
            PlayerPrefs.SetInt("level", 3);
        }
        using (var b = new FlowScene(levels: 5, dataFolder: dir))
        {
            Assert.Equal(25, b.coins.GetCoinsCount());
            Assert.Equal(4, LevelsManager.GetLevel());
            b.ForceReset();
            Assert.Equal(3, b.SpawnedTemplate());
            b.coins.IncreaseCoins(5);
            // Raised directly, without a win, this moves the stored count from 3 to 4, so the next
            // scene reads level 5.
            Events.RequestLevelIncrease.Call();
        }
        using var c = new FlowScene(levels: 5, dataFolder: dir);
        Assert.Equal(30, c.coins.GetCoinsCount());
        Assert.Equal(5, LevelsManager.GetLevel());
    }
}
