using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>
/// Every shipped level played with the weakest strike, so every nail is left standing: when the next nail arrives,
/// no earlier nail that still shows in full hides any of it from the camera or shows its head crowding the target's
/// (the level checks' covered-target rule, which casts rays against the nails' bent meshes, independently of the
/// screen estimate the game fades by).
/// </summary>
public class TargetCoverTests
{
    static readonly LevelRule[] Covered = [LevelChecks.Rules.Single(r => r.name == "covered-target")];

    static List<LevelProblem> Check(string template, bool fading) =>
        LevelChecks.Check(LevelFile.Load(Path.Combine(LevelFileTests.LevelsDirectory, template + ".json")), rules: Covered, fading: fading);

    [Theory]
    [MemberData(nameof(LevelPoseTests.Levels), MemberType = typeof(LevelPoseTests))]
    public void No_earlier_nail_left_standing_hides_the_target_head(string template)
    {
        var problems = Check(template, fading: true);
        Assert.True(problems.Count == 0, template + ":\n" + string.Join("\n", problems));
    }

    [Fact]
    public void On_the_first_level_a_weak_strike_leaves_a_nail_over_the_next_one_which_fades()
    {
        // The case the fading is for: without it the standing nail covers a later target.
        string first;
        using (var f = new PlayFixture()) first = f.settings.levelSettings.levels[0].name;
        var unfaded = Check(first, fading: false);
        Assert.True(unfaded.Count > 0, $"{first}: no standing nail came over a later target");
        Assert.All(unfaded, p => Assert.Equal("covered-target", p.rule));
        Assert.All(unfaded, p => Assert.Matches(@"^nail \d+\.\d+$", p.subject));
        Assert.Empty(Check(first, fading: true));
    }
}
