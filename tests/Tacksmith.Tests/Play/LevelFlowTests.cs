/*
 * Plays shipped levels from the first reset to the win and checks the order of events, their
 * timing, the payout and the step to the next level. Game prepares a fixture with the chosen level
 * spawned, then either PlayWithPerfectStrikes or an AutoPlayer strikes the nails. The fixture's
 * log keeps event names in order, while the timeline also keeps the time of each, for comparison
 * with the durations in the furniture settings. Level numbers count from 1 here, but the stored
 * level counts from 0.
 */
using Corvid;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>Whole real levels in the game scene, driven through the event flow and the engine's input.</summary>
public class LevelFlowTests
{
    /// <summary>
    /// These are field names of Events, looked up by reflection, so they must match the fields
    /// letter for letter. An event left out of the list appears in neither the log nor the
    /// timeline, and the expected sequences rely on that.
    /// </summary>
    static readonly string[] Recorded =
    {
        "RequestLevelIncrease", "Generation", "GameStarted", "HammerHitEnabled", "PointerDown", "PointerUp", "HammerHit",
        "MoveToNextFastening", "StartAttachFurnitureParts", "FinishAttackFurnitureParts", "AllFasteningsHammered",
        "FurnitureFinishAnimation", "GameSucceed",
    };

    /// <summary>The game scene loaded and the first reset made (as the splash would), on the given level number.</summary>
    static PlayFixture Game(int level = 1)
    {
        var f = new PlayFixture();
        // Stored before the reset, because the reset spawns the level this key selects.
        PlayerPrefs.SetInt(PreferenceKeys.LevelKey, level - 1);
        SceneManager.LoadScene(GameScene.Name);
        // Recording starts before the reset is requested, so the first Generation is in the log.
        f.Record(Recorded);
        Events.RequestForceReset.Call();
        f.host.Step();
        return f;
    }

    /// <summary>Requests the game and strikes every fastening at the perfect power through the play field.</summary>
    static List<(string e, float t)> PlayWithPerfectStrikes(PlayFixture f)
    {
        var timeline = new List<(string, float)>();
        foreach (var name in Recorded)
        {
            // A name with no matching field gives null here and ends the test with an exception.
            var field = (IEvent)typeof(Events).GetField(name)!.GetValue(null)!;
            // Handles the two event shapes in the list. A listed event of another type would get
            // no handler and be missing from the timeline. Adding the handler subscribes it to the
            // event itself, so the result can be discarded.
            switch (field)
            {
                case Event e: _ = e + (() => timeline.Add((name, f.Time))); break;
                case Event<float, HammerHitInfo> e: _ = e + ((_, _) => timeline.Add((name, f.Time))); break;
            }
        }
        int enabled = 0;
        bool won = false;
        // The handler just counts; the strike is made from the loop below, so no input is driven
        // while the event is still being raised.
        Events.HammerHitEnabled += () => enabled++;
        Events.GameSucceed += () => won = true;
        // Comes after the subscriptions, or the start of the game would be missing from the
        // timeline.
        Events.RequestGame.Call();
        for (int guard = 0; !won; guard++)
        {
            // Bounds the loop's rounds, strikes and single frames alike, so a level that gets
            // stuck fails instead of hanging.
            if (guard > 40_000) throw new TimeoutException("the level was not won");
            // The perfect power is read anew for each strike, because a level may tune it from
            // nail to nail.
            if (enabled > 0) { enabled--; f.ChargeTo(f.settings.hammerSettings.perfectHammerPower); continue; }
            f.host.Step();
        }
        return timeline;
    }

    /// <summary>
    /// The occurrence counts from 0, so 3 means the fourth; too few of them throws.
    /// </summary>
    static float TimeOf(List<(string e, float t)> timeline, string e, int occurrence = 0) =>
        timeline.Where(x => x.e == e).Skip(occurrence).First().t;

    [Fact]
    public void Parts_fly_on_between_groups_in_their_order()
    {
        // The chair: two groups of two nails, the backrest after the second group, then two nails into it.
        using var f = Game(level: Array.IndexOf(LevelNames(), "chair") + 1);
        var timeline = PlayWithPerfectStrikes(f);
        var folded = f.log;
        var strike = new[] { "PointerDown", "PointerUp", "HammerHit" };
        var expected = new List<string> { "Generation", "GameStarted", "HammerHitEnabled" };
        expected.AddRange(strike);
        expected.AddRange(new[] { "MoveToNextFastening", "HammerHitEnabled" });
        expected.AddRange(strike);
        expected.AddRange(new[] { "MoveToNextFastening", "HammerHitEnabled" }); // the next group, no parts
        expected.AddRange(strike);
        expected.AddRange(new[] { "MoveToNextFastening", "HammerHitEnabled" });
        expected.AddRange(strike);
        // The backrest: the move to the next group starts before the attachment's end is announced.
        expected.AddRange(new[] { "StartAttachFurnitureParts", "MoveToNextFastening", "FinishAttackFurnitureParts", "HammerHitEnabled" });
        expected.AddRange(strike);
        expected.AddRange(new[] { "MoveToNextFastening", "HammerHitEnabled" });
        expected.AddRange(strike);
        expected.AddRange(new[] { "AllFasteningsHammered", "FurnitureFinishAnimation", "GameSucceed" });
        Assert.Equal(expected, folded);

        var furniture = f.settings.furnitureSettings;
        // Events are raised on frames, so a measured duration may be off by a little; two frames
        // are allowed either way.
        float dt = f.host.DefaultDt * 2f;
        // The fourth strike, which ends the second group and releases the backrest.
        float hit = TimeOf(timeline, "HammerHit", 3);
        Assert.InRange(TimeOf(timeline, "StartAttachFurnitureParts") - hit, furniture.delayAfterHammer - dt, furniture.delayAfterHammer + dt);
        float attach = furniture.moveToAttachPointTime + furniture.attachTime;
        Assert.InRange(TimeOf(timeline, "FinishAttackFurnitureParts") - TimeOf(timeline, "StartAttachFurnitureParts"), attach - dt, attach + dt);
        // Occurrence 4 enables the fifth nail, the first into the backrest. The wait is measured
        // from the attachment's end, although MoveToNextFastening was raised before it.
        Assert.InRange(TimeOf(timeline, "HammerHitEnabled", 4) - TimeOf(timeline, "FinishAttackFurnitureParts"),
            furniture.newFasteningMoveTime - dt, furniture.newFasteningMoveTime + dt);
        Assert.InRange(TimeOf(timeline, "FurnitureFinishAnimation") - TimeOf(timeline, "AllFasteningsHammered"),
            furniture.moveToFinishTime - dt, furniture.moveToFinishTime + dt);
    }

    [Fact]
    public void An_attachment_after_the_last_group_plays_before_the_finish()
    {
        var levels = LevelNames();
        using var f = Game(level: Array.IndexOf(levels, "bed") + 1);
        var timeline = PlayWithPerfectStrikes(f);
        // Splits the log at AllFasteningsHammered, which belongs to the tail.
        var tail = f.log.SkipWhile(e => e != "AllFasteningsHammered").ToList();
        var beforeTail = f.log.TakeWhile(e => e != "AllFasteningsHammered").ToList();
        // Raised while the last parts fly: the attachment starts first, the hammer is sent away at once.
        Assert.Equal("StartAttachFurnitureParts", beforeTail[^1]);
        // Nothing may come between the last strike and the attachment, in particular no move to a
        // next nail.
        Assert.Equal("HammerHit", beforeTail[^2]);
        Assert.Equal(new[] { "AllFasteningsHammered", "FinishAttackFurnitureParts", "FurnitureFinishAnimation", "GameSucceed" }, tail);

        var furniture = f.settings.furnitureSettings;
        float dt = f.host.DefaultDt * 2f;
        float attach = furniture.moveToAttachPointTime + furniture.attachTime;
        // The attachment starts right before AllFasteningsHammered, so that event can serve as its
        // starting time.
        Assert.InRange(TimeOf(timeline, "FinishAttackFurnitureParts") - TimeOf(timeline, "AllFasteningsHammered"), attach - dt, attach + dt);
        Assert.InRange(TimeOf(timeline, "FurnitureFinishAnimation") - TimeOf(timeline, "FinishAttackFurnitureParts"),
            furniture.moveToFinishTime - dt, furniture.moveToFinishTime + dt);
        // One HammerHitEnabled per fastening, one MoveToNextFastening per fastening after the first.
        int fastenings = LevelFile.Load(Path.Combine(LevelFileTests.LevelsDirectory, "bed.json")).FasteningCount;
        Assert.Equal(fastenings, f.log.Count(e => e == "HammerHitEnabled"));
        Assert.Equal(fastenings - 1, f.log.Count(e => e == "MoveToNextFastening"));
    }

    static string[] LevelNames()
    {
        // The order of this list decides the level numbers: a name at index 0 is level 1. The
        // names are copied out before the fixture is disposed.
        using var probe = new PlayFixture();
        return probe.settings.levelSettings.levels.Select(l => l.name).ToArray();
    }

    [Fact]
    public void A_win_pays_the_coins_and_the_next_reset_spawns_the_next_level()
    {
        using var f = Game(level: 1);
        int coinsBefore = PlayerPrefs.GetInt(PreferenceKeys.CoinsCountKey, 0);
        PlayWithPerfectStrikes(f);
        // Sturdiness times the one maximum, whatever the level's length.
        int max = f.settings.balanceSettings.maxCoinsPerLevel;
        // Perfect strikes give a sturdiness of 1, so the payout below is the full maximum.
        Assert.Equal(1f, SturdyManager.GetInstance().GetSturdy(), 5);
        Assert.Equal(coinsBefore + max, PlayerPrefs.GetInt(PreferenceKeys.CoinsCountKey, 0));
        Assert.Equal(max, CoinsManager.GetInstance().GetCoinsCountOnLevel());
        // The win leaves a request behind and keeps the stored level at 0; the next reset carries
        // the request out and clears it.
        Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.RequestLevelIncreaseKey, 0));
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.LevelKey, 0));
        // The finished piece keeps spinning on the success screen.
        var piece = GenerationManager.GetInstance().GetSpawnedLevel()!.GetComponentInChildren<Furniture>()!.transform;
        var before = piece.rotation;
        f.RunSeconds(0.5f);
        Assert.True(Rotations.Angle(before, piece.rotation) > 1f);

        // Cleared so that the log shows just what the reset raises.
        f.log.Clear();
        Events.RequestForceReset.Call();
        // The increase must come before the generation, or the same level would be spawned again.
        Assert.Equal(new[] { "RequestLevelIncrease", "Generation" }, f.log);
        Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.LevelKey, 0));
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.RequestLevelIncreaseKey, 0));
        // The spawned object bears its template's name with "(Clone)" added.
        Assert.Equal(f.settings.levelSettings.levels[1].name + "(Clone)", GenerationManager.GetInstance().GetSpawnedLevel()!.name);
        // The old piece is checked after one more frame, not straight after the reset.
        f.host.Step();
        Assert.False(piece.IsAlive());
    }

    public static TheoryData<string> Levels() => LevelPoseTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_with_perfect_strikes_at_full_sturdiness(string template)
    {
        var names = LevelNames();
        int index = Array.IndexOf(names, template);
        // A template missing from the list gives -1, which would otherwise ask for level 0.
        Assert.True(index >= 0, $"{template} is not in the level list");
        using var f = Game(level: index + 1);
        using var bot = new AutoPlayer(f.host, AutoPlayPower.Perfect);
        // Each strike against the perfect power in force for its nail (a level may move it).
        var misses = new List<float>();
        // Kept in a variable so that the same delegate can be removed after the level.
        Action<float, HammerHitInfo> onHit = (p, _) => { if (MathF.Abs(p - f.settings.hammerSettings.perfectHammerPower) > 1e-5f) misses.Add(p); };
        Events.HammerHit += onHit;
        var result = bot.PlayLevel();
        Events.HammerHit -= onHit;
        var level = LevelFile.Load(Path.Combine(LevelFileTests.LevelsDirectory, template + ".json"));
        Assert.Equal(template, result.template);
        Assert.Equal(index + 1, result.level);
        // Hardwood takes two strikes for each nail, so four nails need 8 hits; with another twist,
        // or none, they need 4.
        Assert.Equal(level.FasteningCount * (level.difficulty?.twist == Twist.Hardwood ? 2 : 1), result.hits);
        Assert.Equal(1f, result.sturdiness, 5);
        var balance = f.settings.balanceSettings;
        Assert.Equal(balance.maxCoinsPerLevel, result.coins);
        // Collecting the powers instead of a flag lets a failure show which strikes were off.
        Assert.Empty(misses);
    }
}
