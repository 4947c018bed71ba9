/*
 * Checks the arithmetic that turns a level number, counted from 1, into a template index, counted
 * from 0, without building a scene. Levels up to the template count play the list in order; later
 * ones repeat the run from the loop level to the last template. Index and Loops feed
 * LevelsManager's static methods the looped indexes computed from the same arguments.
 */
namespace Tacksmith.Tests.Flow;

public class LevelLoopingTests
{
    static int Index(int level, int count, int loopFrom) =>
        LevelsManager.LevelIndexFor(level, count, loopFrom, LevelsManager.LoopedIndexesFor(count, loopFrom));

    static int Loops(int level, int count, int loopFrom) =>
        LevelsManager.LevelLoopsFor(level, count, loopFrom, LevelsManager.LoopedIndexesFor(count, loopFrom).Length);

    [Fact]
    public void Looped_run_goes_from_the_loop_level_template_to_the_last()
    {
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 8, 9 }, LevelsManager.LoopedIndexesFor(10, 3));
        Assert.Equal(new[] { 0, 1, 2 }, LevelsManager.LoopedIndexesFor(3, 1));
        Assert.Equal(new[] { 4 }, LevelsManager.LoopedIndexesFor(5, 5));
    }

    /// <summary>
    /// With ten templates and a loop from level 3, the repeating run has eight entries. Level 18
    /// gives (18 - 3) mod 8 = 7, the run's last entry, index 9; level 19 wraps to index 2 and
    /// starts loop 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(10, 9, 1)]
    [InlineData(11, 2, 2)]
    [InlineData(18, 9, 2)]
    [InlineData(19, 2, 3)]
    [InlineData(26, 9, 3)]
    [InlineData(27, 2, 4)]
    public void Ten_templates_looping_from_level_three(int level, int template, int loops)
    {
        Assert.Equal(template, Index(level, 10, 3));
        Assert.Equal(loops, Loops(level, 10, 3));
    }

    [Fact]
    public void Every_level_maps_into_the_list_and_follows_the_loop_rules()
    {
        for (int count = 1; count <= 6; count++)
        for (int loopFrom = 1; loopFrom <= count; loopFrom++)
        for (int level = 1; level <= 40; level++)
        {
            int i = Index(level, count, loopFrom);
            Assert.InRange(i, 0, count - 1);
            if (level <= count) Assert.Equal(level - 1, i);
            else Assert.InRange(i, loopFrom - 1, count - 1);
            // Looping from level 1 repeats the whole list, while looping from the last level stays
            // on the final template.
            if (loopFrom == 1) Assert.Equal((level - 1) % count, i);
            if (loopFrom == count && level >= count) Assert.Equal(count - 1, i);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_level_below_one_plays_the_first_template(int level)
    {
        Assert.Equal(0, Index(level, 10, 3));
    }
}
