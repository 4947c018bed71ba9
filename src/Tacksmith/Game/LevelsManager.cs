using Corvid;
using Corvid.Scriptable;
using Corvid.Utils;
using Engine;

namespace Tacksmith;

/// <summary>
/// Turns the stored count of won levels into the level number shown to the player and the index of the
/// template to play, looping over the later part of the list once every template has been played.
/// </summary>
public class LevelsManager : BaseSingleton<LevelsManager>
{
    static LevelSettings settings = null!;
    static int[] loopedLevelIndexes = Array.Empty<int>();

    protected override void Awake()
    {
        base.Awake();
        warnedBelowOne = false;
        settings = ScriptableManager.GetScriptable<GameSettings>().levelSettings;
        loopedLevelIndexes = LoopedIndexesFor(GetLevelsCount(), settings.loopLevelsFromLevel);
        Events.RequestLevelIncrease += OnRequestLevelIncrease;
    }

    protected override void OnDestroy()
    {
        Events.RequestLevelIncrease -= OnRequestLevelIncrease;
        base.OnDestroy();
    }

    /// <summary>The level number shown to the player: levels won so far + 1.</summary>
    public static int GetLevel() => LevelsWon() + 1;

    static bool warnedBelowOne;

    // The stored count of won levels; a damaged one below 0 reads as 0 (level 1), said once, and stops short of
    // the int limit so that the level number never wraps.
    static int LevelsWon()
    {
        int won = PlayerPrefs.GetInt(PreferenceKeys.LevelKey, 0);
        if (won >= 0) return Math.Min(won, int.MaxValue - 1);
        if (!warnedBelowOne)
        {
            warnedBelowOne = true;
            Debug.LogWarning($"The stored level {(long)won + 1} is below 1; playing level 1.");
        }
        return 0;
    }

    /// <summary>Number of level templates (named ones, when the templates are found by name at spawn time).</summary>
    public static int GetLevelsCount() => CountOf(settings);

    /// <summary>Templates of a level list: the resolved ones, or the named ones when they are found at spawn time.</summary>
    public static int CountOf(LevelSettings levels) => levels.levels.Length > 0 ? levels.levels.Length : levels.levelNames.Length;

    /// <summary>Index into the level list of the template for the current level.</summary>
    public static int GetLevelIndex() =>
        LevelIndexFor(GetLevel(), GetLevelsCount(), settings.loopLevelsFromLevel, loopedLevelIndexes);

    /// <summary>1 for the first pass through the list, 2 for the first repetition, and so on.</summary>
    public static int GetLevelLoops() =>
        LevelLoopsFor(GetLevel(), GetLevelsCount(), settings.loopLevelsFromLevel, loopedLevelIndexes.Length);

    // A win never stores a lower count than the one stored, even at the top where the count stops.
    void OnRequestLevelIncrease() =>
        PlayerPrefs.SetInt(PreferenceKeys.LevelKey, Math.Max(PlayerPrefs.GetInt(PreferenceKeys.LevelKey, 0), Math.Min(LevelsWon() + 1, int.MaxValue - 1)));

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
