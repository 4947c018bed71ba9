namespace Tacksmith;

public partial class LevelsManager
{
    /// <summary>
    /// The template indexes that repeat once the list is exhausted: from the template of level
    /// <paramref name="loopLevelsFromLevel"/> to the last one.
    /// </summary>
    public static int[] LoopedIndexesFor(int levelsCount, int loopLevelsFromLevel)
    {
        int first = loopLevelsFromLevel - 1;
        int n = Math.Max(0, levelsCount - first);
        var indexes = new int[n];
        for (int i = 0; i < n; i++) indexes[i] = first + i;
        return indexes;
    }

    /// <summary>
    /// The template index of a level number: in order on the first pass, then cycling through the looped run.
    /// A level number below 1 (a stored counter edited to a negative value) plays the first template rather
    /// than indexing outside the list.
    /// </summary>
    public static int LevelIndexFor(int level, int levelsCount, int loopLevelsFromLevel, int[] loopedLevelIndexes)
    {
        if (level < 1) return 0;
        if (level <= levelsCount) return level - 1;
        int k = loopedLevelIndexes.Length;
        int r = (level - loopLevelsFromLevel) % k;
        if (r < 0) r += k;
        return loopedLevelIndexes[r];
    }

    /// <summary>Which pass through the list a level number belongs to: 1 for the first pass, 2 for the first repetition…</summary>
    public static int LevelLoopsFor(int level, int levelsCount, int loopLevelsFromLevel, int loopedCount)
    {
        if (level <= levelsCount) return 1;
        return (level - loopLevelsFromLevel) / loopedCount + 1;
    }
}
