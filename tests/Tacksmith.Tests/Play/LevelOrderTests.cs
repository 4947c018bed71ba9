using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>The shipped play order as a length curve: read from the level list and the level files it names.</summary>
public class LevelOrderTests
{
    static int[] NailsInPlayOrder()
    {
        using var probe = new PlayFixture();
        return probe.settings.levelSettings.levels
            .Select(l => LevelFile.Load(Path.Combine(LevelFileTests.LevelsDirectory, l.name + ".json")).FasteningCount)
            .ToArray();
    }

    [Fact]
    public void Nails_climb_over_the_thirds_with_the_longest_pieces_last()
    {
        var nails = NailsInPlayOrder();
        int third = nails.Length / 3;
        var thirds = Enumerable.Range(0, 3).Select(i => nails.Skip(i * third).Take(third).ToArray()).ToArray();
        string curve = string.Join(", ", nails);

        Assert.True(thirds[0].Average() < thirds[1].Average() && thirds[1].Average() < thirds[2].Average(), curve);
        Assert.True(thirds[2].Min() > thirds[0].Max(), $"the last third's shortest piece is no longer than the first third's longest: {curve}");
        // A short piece late in the list reads as a break in the curve.
        for (int i = third; i < nails.Length; i++)
            Assert.True(nails[i] >= thirds[0].Max(), $"level {i + 1} has {nails[i]} nails, as short as the first levels: {curve}");
    }

    [Fact]
    public void A_heavier_level_is_followed_by_a_lighter_one_before_the_next_climb()
    {
        var nails = NailsInPlayOrder();
        for (int i = 2; i < nails.Length; i++)
            Assert.False(nails[i - 2] < nails[i - 1] && nails[i - 1] < nails[i],
                $"levels {i - 1} to {i + 1} climb three in a row ({nails[i - 2]}, {nails[i - 1]}, {nails[i]}): {string.Join(", ", nails)}");
    }
}
