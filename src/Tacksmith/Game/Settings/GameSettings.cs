using Corvid.Scriptable;
using Engine;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>The game's tuning, one record per concern. Authored data; the game only reads it.</summary>
public sealed class GameSettings : IAutoLoadableScriptable
{
    public HammerSettings hammerSettings = new();
    public NailSettings nailSettings = new();
    public FurnitureSettings furnitureSettings = new();
    public FogSettings fogSettings = new();
    public GameBalance balanceSettings = new();
    public LevelSettings levelSettings = new();
    /// <summary>What marks a perfect hit beyond its rating; none when not authored.</summary>
    public PerfectHitSettings? perfectHitSettings;
    /// <summary>The shop; absent (null), there is none and the start screen has no shop button.</summary>
    public ShopSettings? shopSettings;

    /// <summary>A position shake as the tweening library plays it.</summary>
    public sealed class ShakeSettings
    {
        public float duration;
        public Vec3 strength;
        public int vibrato;
        public bool fadeOut;
    }

    /// <summary>The authoring check: only the level list changes anything.</summary>
    public void OnValidate()
    {
        hammerSettings.OnValidate();
        nailSettings.OnValidate();
        furnitureSettings.OnValidate();
        fogSettings.OnValidate();
        balanceSettings.OnValidate();
        levelSettings.OnValidate();
    }
}

/// <summary>
/// A perfect hit's own feedback: a bright ring over the knock whose pitch rises with each perfect hit in a row
/// (the streak, shown on screen from the second), a short hit-stop, a small punch of the view and the nail
/// head's squash held until the hammer has lifted.
/// </summary>
public sealed class PerfectHitSettings
{
    /// <summary>Volume of the ring, 0 to 1.</summary>
    public float ringVolume;
    /// <summary>How much higher the ring plays for each perfect hit in a row after the first.</summary>
    public float streakPitchStep;
    /// <summary>The highest pitch the streak takes the ring to (1 is its own).</summary>
    public float maxStreakPitch;
    /// <summary>Frames that play at a tenth of the speed right after a perfect hit.</summary>
    public int hitStopFrames;
    /// <summary>Degrees the view narrows at the hit, easing back over <see cref="punchTime"/>.</summary>
    public float punchFov;
    public float punchTime;
    /// <summary>Seconds the nail head stays squashed before it springs back, so that it shows once the hammer lifts.</summary>
    public float squashHold;
    /// <summary>Seconds the streak stays on screen.</summary>
    public float streakShowTime;

    /// <summary>The ring's pitch for the <paramref name="streak"/>-th perfect hit in a row (1 for the first).</summary>
    public float RingPitch(int streak) => MathF.Min(1f + streakPitchStep * Math.Max(0, streak - 1), MathF.Max(1f, maxStreakPitch));
}

public sealed class HammerSettings
{
    /// <summary>Local position while waiting for the start; taken at once on every reset.</summary>
    public Vec3 startPosition;
    public Vec3 gamePosition;
    public float moveGamePositionTime;
    public Ease moveGamePositionEase;
    /// <summary>Seconds for the power to rise from 0 to 1 while held; above 0.</summary>
    public float powerTime;
    /// <summary>Wind-up angle at full power: the local z angle is −power × powerRotation.</summary>
    public float powerRotation;
    /// <summary>Shake of the hammer while the power is above 0.98.</summary>
    public GameSettings.ShakeSettings maxPowerShakeSettings = new();
    /// <summary>Power of a perfect strike, strictly between 0 and 1.</summary>
    public float perfectHammerPower;
    /// <summary>Hit ratings in ascending order of power; the last one's power is at least 1.</summary>
    public List<HammerHitInfo> hammerHitInfos = new();
    /// <summary>Strike angle (local z): x at power 0, y at power 1.</summary>
    public Vec2 hammerRotation;
    /// <summary>Swing duration at power 1; a strike at power p lasts p × hammerTime.</summary>
    public float hammerTime;
    public Ease hammerEase;
    public float hammerMoveBackTime;
    public Ease hammerMoveBackEase;
    /// <summary>World position the hammer moves to after the last fastening.</summary>
    public Vec3 finishPos;
    public float finishPosTime;

    /// <summary>
    /// The rating of a strike: the first in list order whose power bound is not below <paramref name="power"/>.
    /// Loading makes the last bound at least 1, the most a charge reaches; were it lower, a stronger strike
    /// would still get the last rating rather than none, so no strike is ever lost.
    /// </summary>
    public HammerHitInfo GetHammerHitInfo(float power)
    {
        var infos = hammerHitInfos;
        for (int i = 0; i < infos.Count; i++)
            if (power <= infos[i].power) return infos[i];
        return infos[^1];
    }

    public void OnValidate() { }
}

public sealed class NailSettings
{
    /// <summary>Time to sink the full depth; a weaker hit sinks that fraction of the depth in that fraction of the time.</summary>
    public float maxPowerMoveTime;
    public Ease maxPowerMoveEase;

    public void OnValidate() { }
}

public sealed class FurnitureSettings
{
    public float startMoveTime;
    public Ease startMoveEase;
    public float delayAfterHammer;
    public float fasteningMoveTime;
    public float newFasteningMoveTime;
    public Ease fasteningMoveEase;
    public float moveToAttachPointTime;
    public float attachTime;
    public Vec3 attachMoveOffset;
    /// <summary>Spin of the finished furniture, degrees per second about the world axes.</summary>
    public Vec3 rotationSpeed;
    public float moveToFinishTime;

    public void OnValidate() { }
}

public sealed class FogSettings
{
    public float defaultPositionZ;
    public float gamePositionZ;
    public float time;

    public void OnValidate() { }
}

public sealed class GameBalance
{
    public float additionalProgress;
    public float additionalProgressMultiplier;
    /// <summary>Coins paid for a level at sturdiness 1, whatever its length.</summary>
    public int maxCoinsPerLevel;
    /// <summary>
    /// Sturdiness a win needs for two stars (x) and for three (y); any win has one. Optional: zero (absent)
    /// gives no stars at all.
    /// </summary>
    public Vec2 starSturdiness;

    public void OnValidate() { }
}

public sealed class ShopSettings
{
    /// <summary>A free item every this many levels won; 0 gives none.</summary>
    public int giftEveryLevels;
}

public sealed class LevelSettings
{
    /// <summary>Level number (1-based) from which the list repeats; kept within 1..levels count.</summary>
    public int loopLevelsFromLevel;
    /// <summary>The level templates in play order; element i is level i + 1 on the first pass.</summary>
    public GameObject[] levels = Array.Empty<GameObject>();
    /// <summary>The names the levels are authored under (their files under assets/levels), in the same order.</summary>
    public string[] levelNames = Array.Empty<string>();
    /// <summary>One level file played again and again as it is written: no pass makes it harder or repaints it.</summary>
    public bool replayAsWritten;

    /// <summary>Keeps <see cref="loopLevelsFromLevel"/> in range: at least 1, at most the number of levels.</summary>
    public void OnValidate()
    {
        if (loopLevelsFromLevel <= 0) loopLevelsFromLevel = 1;
        int count = Math.Max(levels.Length, levelNames.Length);
        if (count < loopLevelsFromLevel) loopLevelsFromLevel = count;
    }

    /// <summary>Fills <see cref="levels"/> with the template of each authored name.</summary>
    public void ResolveLevels(Func<string, GameObject?> findTemplate, string file = "GameSettings.json")
    {
        var resolved = new GameObject[levelNames.Length];
        for (int i = 0; i < levelNames.Length; i++)
            resolved[i] = findTemplate(levelNames[i])
                ?? throw new Corvid.Scriptable.SettingsException(file, $"levelSettings.levels[{i}]",
                    $"names the level \"{levelNames[i]}\", which has no template");
        levels = resolved;
    }
}
