/*
 * Checks how a level's difficulty is read from JSON, refused when out of range, and turned into
 * hammer values. The parsing tests edit a copy of one valid level as a node tree and pass the
 * resulting text to LevelFile.Parse. The tuning tests take the hammer settings from a PlayFixture:
 * HammerTuning writes into those settings and can put them back, while LevelTuning.For returns the
 * values for a given pass, level and nail. The expected authored values are read from the
 * settings, so the tests don't depend on their exact numbers.
 */
using System.Text.Json.Nodes;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>The optional difficulty of a level file, and how it and the passes through the list tune the hammer.</summary>
public class LevelDifficultyTests
{
    /// <summary>
    /// Holds two fastening groups so that one can be given a difficulty while the other stays
    /// without, and carries no difficulty itself, so a test adds just the fields it is about.
    /// </summary>
    const string Level = """
    {
      "name": "Tuned stool",
      "furniture": { "position": [0, -1, 2] },
      "parts": [ { "name": "seat", "shape": "box", "size": [1, 0.2, 1], "color": [0.9, 0.7, 0.5], "position": [0, 1, 0] } ],
      "fasteningsGroups": [
        { "fasteningsPivots": [ { "position": [0, 1.1, 0] } ] },
        { "fasteningsPivots": [ { "position": [0.3, 1.1, 0] } ] }
      ],
      "finishPoint": { "position": [0, -1, 3] }
    }
    """;

    /// <summary>
    /// Parses the constant afresh on each call, so an edit made for one case can't show up in
    /// another.
    /// </summary>
    static string With(Action<JsonObject> change)
    {
        var node = JsonNode.Parse(Level)!.AsObject();
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// Builds new nodes for each use, which matters because a JsonNode can have just one parent. A
    /// key passed twice would keep its last value.
    /// </summary>
    static JsonObject Obj(params (string key, JsonNode? value)[] fields)
    {
        var o = new JsonObject();
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    [Fact]
    public void Absent_fields_leave_no_difficulty_and_given_ones_are_read_for_the_level_and_for_a_group()
    {
        var plain = LevelFile.Parse("levels/plain.json", Level);
        Assert.Null(plain.difficulty);
        Assert.All(plain.fasteningsGroups, g => Assert.Null(g.difficulty));

        var tuned = LevelFile.Parse("levels/tuned.json", With(o =>
        {
            // The text "hardwood" has to come back as Twist.Hardwood, and the JSON numbers as
            // floats.
            o["difficulty"] = Obj(("chargeTime", 0.9), ("perfectPower", 0.6), ("perfectWidth", 0.1), ("twist", "hardwood"));
            o["fasteningsGroups"]![1]!["difficulty"] = Obj(("chargeTime", 0.7));
        }));
        var d = tuned.difficulty!;
        Assert.Equal((0.9f, 0.6f, 0.1f, Twist.Hardwood), (d.chargeTime, d.perfectPower, d.perfectWidth, d.twist));
        Assert.Null(tuned.fasteningsGroups[0].difficulty);
        var g = tuned.fasteningsGroups[1].difficulty!;
        // The group's absent fields stay null and don't pick up the level's 0.6 and 0.1; combining
        // the two is left to LevelTuning.For.
        Assert.Equal((0.7f, (float?)null, (float?)null), (g.chargeTime, g.perfectPower, g.perfectWidth));
    }

    /// <summary>
    /// Each row is an edit, the path of the field to blame and a fragment of the rule. The row with
    /// power 0.78 and width 0.3 passes both single ranges, but the window reaches 0.15 to either
    /// side, from 0.63 to 0.93, and so ends above 0.92; the width is the field blamed.
    /// </summary>
    public static TheoryData<Action<JsonObject>, string, string> OutOfRange => new()
    {
        { o => o["difficulty"] = Obj(("chargeTime", 0.1)), "difficulty.chargeTime", "must be from 0.4 to 3 seconds (found 0.1)" },
        { o => o["difficulty"] = Obj(("chargeTime", 5)), "difficulty.chargeTime", "must be from 0.4 to 3 seconds" },
        { o => o["difficulty"] = Obj(("perfectPower", 0.95)), "difficulty.perfectPower", "must be from 0.2 to 0.8" },
        { o => o["difficulty"] = Obj(("perfectWidth", 0)), "difficulty.perfectWidth", "must be from 0.03 to 0.4" },
        { o => o["difficulty"] = Obj(("perfectPower", 0.78), ("perfectWidth", 0.3)), "difficulty.perfectWidth", "must lie within 0.12 to 0.92" },
        { o => o["difficulty"] = Obj(("twist", "upsideDown")), "difficulty.twist", "\"upsideDown\" is not a known twist" },
        { o => o["difficulty"] = Obj(("speed", 2)), "difficulty.speed", "not a known field" },
        { o => o["difficulty"] = Obj(("chargeTime", "fast")), "difficulty.chargeTime", "must be a number" },
        { o => o["fasteningsGroups"]![0]!["difficulty"] = Obj(("perfectPower", 0.1)), "fasteningsGroups[0].difficulty.perfectPower", "must be from 0.2 to 0.8" },
        { o => o["fasteningsGroups"]![0]!["difficulty"] = Obj(("twist", "hardwood")), "fasteningsGroups[0].difficulty.twist", "for the whole level, not for one group" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Out_of_range_difficulty_is_refused_naming_file_field_and_rule(Action<JsonObject> change, string field, string rule)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("levels/bad.json", With(change)));
        // The path must follow the file name directly, so a group's error has to start with its
        // group index and can't be reported as the level's.
        Assert.StartsWith("levels/bad.json: " + field, e.Message);
        Assert.Contains(rule, e.Message);
    }

    /// <summary>
    /// Copies the powers in list order, so a snapshot keeps its numbers when the settings are tuned
    /// afterwards.
    /// </summary>
    static float[] Bounds(HammerSettings h) => h.hammerHitInfos.Select(i => i.power).ToArray();

    [Fact]
    public void A_tuned_window_moves_the_perfect_band_keeps_the_bands_in_order_and_a_reset_restores_the_authored_values_exactly()
    {
        using var f = new PlayFixture();
        var h = f.settings.hammerSettings;
        // Has to be taken before Set, which changes this same settings object.
        var authored = (h.powerTime, h.perfectHammerPower, Bounds(h));

        HammerTuning.Set(h, 0.8f, 0.62f, 0.08f);
        Assert.Equal((0.8f, 0.62f), (h.powerTime, h.perfectHammerPower));
        var (lo, hi) = HammerTuning.CurrentWindow(h);
        // The window is centred on the perfect power: 0.62 less and plus half of 0.08 gives 0.58
        // and 0.66.
        Assert.Equal(0.58f, lo, 5);
        Assert.Equal(0.66f, hi, 5);
        var b = Bounds(h);
        Assert.Equal(b.OrderBy(x => x), b);
        // Together with the sort check this proves strictly rising powers, so no two bands share
        // one.
        Assert.Equal(b.Length, b.Distinct().Count());
        // The last band's power must stay where it was authored, however the window moves.
        Assert.Equal(authored.Item3[^1], b[^1]);
        // The rating follows the moved window: the old perfect power is now a soft strike.
        Assert.True(HitRatings.IsPerfect(h, h.GetHammerHitInfo(0.62f)));
        Assert.False(HitRatings.IsPerfect(h, h.GetHammerHitInfo(0.5f)));

        HammerTuning.Reset(h);
        // Compared without a tolerance, so a reset that worked its way back by arithmetic and left
        // a rounding error would fail.
        Assert.Equal(authored.powerTime, h.powerTime);
        Assert.Equal(authored.perfectHammerPower, h.perfectHammerPower);
        Assert.Equal(authored.Item3, Bounds(h));
    }

    [Fact]
    public void Without_a_difficulty_the_first_pass_plays_the_authored_settings_and_the_fields_override_level_then_group()
    {
        using var f = new PlayFixture();
        var h = f.settings.hammerSettings;
        var (t, p, w) = HammerTuning.AuthoredOf(h);
        var plain = LevelTuning.For(h, null, null, pass: 1, levelIndex: 3, nail: 5);
        Assert.Equal((t, p, w, Twist.None, 1), (plain.chargeTime, plain.perfectPower, plain.perfectWidth, plain.twist, plain.strikes));

        var level = new LevelDifficulty { chargeTime = 0.9f, perfectPower = 0.55f };
        var group = new LevelDifficulty { chargeTime = 0.7f };
        var tuned = LevelTuning.For(h, level, group, 1, 3, 0);
        // One field from each source: 0.7 from the group although the level says 0.9, 0.55 from
        // the level because the group leaves it out, and the authored width because neither gives
        // one.
        Assert.Equal((0.7f, 0.55f, w), (tuned.chargeTime, tuned.perfectPower, tuned.perfectWidth));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(1.4f, 0.45f)]
    [InlineData(0.82f, 0.6f)]
    public void Each_pass_through_the_loop_is_at_least_as_hard_as_the_last_and_never_past_the_stops(float? charge, float? perfect)
    {
        using var f = new PlayFixture();
        var h = f.settings.hammerSettings;
        // A null charge stands for a level with no difficulty at all; the perfect power is then
        // not used.
        var level = charge == null ? null : new LevelDifficulty { chargeTime = charge, perfectPower = perfect };
        var first = LevelTuning.For(h, level, null, 1, 10, 0);
        var previous = first;
        for (int pass = 2; pass <= 30; pass++)
        {
            // Level index and nail stay fixed, so a difference between two results comes from the
            // pass alone.
            var now = LevelTuning.For(h, level, null, pass, 10, 0);
            Assert.True(now.chargeTime <= previous.chargeTime, $"pass {pass}: the bar fills slower than on pass {pass - 1}");
            Assert.True(now.perfectWidth <= previous.perfectWidth, $"pass {pass}: a wider window");
            Assert.True(now.perfectPower >= previous.perfectPower, $"pass {pass}: an easier perfect power");
            // A level that starts with a shorter charge than the stop keeps its own value as the
            // limit, hence the smaller of the two. The perfect power below mirrors this with the
            // larger.
            Assert.True(now.chargeTime >= MathF.Min(first.chargeTime, LevelTuning.LoopMinChargeTime) - 1e-6f, $"pass {pass}: past the charge stop");
            Assert.True(now.perfectPower <= MathF.Max(first.perfectPower, LevelTuning.LoopMaxPerfect) + 1e-6f, $"pass {pass}: past the perfect stop");
            Assert.NotEqual(Twist.None, now.twist);
            previous = now;
        }
        // The second pass is harder than the first, and the third than the second while the stops are not reached.
        var second = LevelTuning.For(h, level, null, 2, 10, 0);
        var third = LevelTuning.For(h, level, null, 3, 10, 0);
        // One harder value is enough, since another may already have reached its stop.
        Assert.True(second.chargeTime < first.chargeTime || second.perfectPower > first.perfectPower || second.perfectWidth < first.perfectWidth);
        Assert.True(third.chargeTime < second.chargeTime || third.perfectWidth < second.perfectWidth);
        // The twists are mixed: the loop passes through more than one.
        Assert.True(Enumerable.Range(2, 8).Select(p => LevelTuning.For(h, null, null, p, 10, 0).twist).Distinct().Count() >= 3);
    }
}
