using System.Runtime.CompilerServices;
using Corvid.Scriptable;
using Engine;

namespace Tacksmith;

/// <summary>A rule a level may add to the strike; each keeps the events, the ratings and the sturdiness rule.</summary>
public enum Twist
{
    None,
    /// <summary>Past full, the bar swings back down (and up again) instead of stopping.</summary>
    SwingingBar,
    /// <summary>The perfect window sits somewhere else on the bar for every nail.</summary>
    DriftingWindow,
    /// <summary>Every nail takes two strikes; each strike is a hit of its own.</summary>
    Hardwood,
    /// <summary>Every other nail is small: a narrow window and a faster bar.</summary>
    SmallNails,
}

/// <summary>
/// A level's (or one group's) difficulty as its file gives it. A field left out (null) keeps what stands above it:
/// the group's the level's, the level's the authored hammer settings.
/// </summary>
public sealed class LevelDifficulty
{
    /// <summary>Seconds for the bar to fill.</summary>
    public float? chargeTime;
    /// <summary>The perfect power; the perfect window is centred on it.</summary>
    public float? perfectPower;
    /// <summary>The width of the perfect window on the bar.</summary>
    public float? perfectWidth;
    /// <summary>Whole level only.</summary>
    public Twist twist;

    public const float MinChargeTime = 0.4f, MaxChargeTime = 3f;
    public const float MinPerfectWidth = 0.03f, MaxPerfectWidth = 0.4f;
    public const float MinPerfectPower = 0.2f, MaxPerfectPower = 0.8f;
    /// <summary>Room kept below and above the window for the softer and harder ratings.</summary>
    public const float LowestWindowEdge = 0.12f, HighestWindowEdge = 0.92f;

    public static string TwistName(Twist t) => t switch
    {
        Twist.SwingingBar => "swingingBar",
        Twist.DriftingWindow => "driftingWindow",
        Twist.Hardwood => "hardwood",
        Twist.SmallNails => "smallNails",
        _ => "none",
    };

    /// <summary>The one-line hint shown on the first level that brings the twist.</summary>
    public static string HintOf(Twist t) => t switch
    {
        Twist.SwingingBar => "NEW: THE BAR SWINGS BACK DOWN",
        Twist.DriftingWindow => "NEW: THE PERFECT MARK MOVES",
        Twist.Hardwood => "NEW: HARDWOOD, TWO STRIKES A NAIL",
        Twist.SmallNails => "NEW: SMALL NAILS, A FAST BAR",
        _ => "",
    };
}

/// <summary>The tuning in force for the nail being worked, for the hammer, the bar and the built-in player.</summary>
public struct NailTuning
{
    public float chargeTime, perfectPower, perfectWidth;
    public Twist twist;
    /// <summary>A small nail of <see cref="Twist.SmallNails"/>.</summary>
    public bool small;
    /// <summary>Strikes the nail takes in all.</summary>
    public int strikes;
}

/// <summary>
/// Sets the hammer's charge time, perfect power and rating bands for each nail from the level's difficulty, the
/// pass through the level list and the level's twist. With no difficulty and on the first pass the authored
/// settings stand exactly as written.
/// </summary>
public static class LevelTuning
{
    /// <summary>What the current nail plays by; lives with the running world.</summary>
    sealed class Current : EngineSystem
    {
        public NailTuning tuning;
        public bool set;
    }

    /// <summary>Whether the nail in play departs from the authored settings (a difficulty, a looped pass).</summary>
    public static bool IsTuned => World.Current.GetSystem<Current>().set;

    /// <summary>The tuning of the nail in play (the authored settings before any level has set one).</summary>
    public static NailTuning Now
    {
        get
        {
            var c = World.Current.GetSystem<Current>();
            if (c.set) return c.tuning;
            var (t, p, w) = HammerTuning.AuthoredOf(ScriptableManager.GetScriptable<GameSettings>().hammerSettings);
            return new NailTuning { chargeTime = t, perfectPower = p, perfectWidth = w, strikes = 1 };
        }
    }

    // A looped level comes back at least as hard as the list's last levels, and each pass after the second
    // harder still, until the stops, which a player with 80 ms of timing noise still wins at 0.9 on average.
    public const float LoopStartChargeTime = 0.85f, LoopStartWidth = 0.09f, LoopStartPerfect = 0.6f;
    public const float LoopChargeFactor = 0.985f, LoopWidthFactor = 0.9f, LoopPerfectStep = 0.005f;
    public const float LoopMinChargeTime = 0.85f, LoopMinWidth = 0.06f, LoopMaxPerfect = 0.6f;
    const float DriftAmplitude = 0.12f, SmallWidthFactor = 0.5f, SmallChargeFactor = 0.8f;
    /// <summary>The twists a looped level without one of its own takes in turn (no static table: nothing to make mid-play).</summary>
    static Twist LoopTwist(int turn) => (turn % 4) switch
    {
        0 => Twist.SwingingBar,
        1 => Twist.DriftingWindow,
        2 => Twist.SmallNails,
        _ => Twist.Hardwood,
    };

    /// <summary>The pass through the list that the current level is on, for its tuning and its finish.</summary>
    public static int CurrentPass()
    {
        if (LevelsManager.GetInstance() is not { IsAlive: true }) return 1;
        return ScriptableManager.GetScriptable<GameSettings>().levelSettings.replayAsWritten ? 1 : LevelsManager.GetLevelLoops();
    }

    /// <summary>The twist of a level on a pass: its own, else from the second pass on one of the four in turn.</summary>
    public static Twist TwistFor(LevelDifficulty? level, int pass, int levelIndex) =>
        level != null && level.twist != Twist.None ? level.twist
        : pass >= 2 ? LoopTwist(levelIndex + pass)
        : Twist.None;

    /// <summary>The tuning of nail <paramref name="nail"/> (counted over the whole level) of a group.</summary>
    public static NailTuning For(HammerSettings hammer, LevelDifficulty? level, LevelDifficulty? group, int pass, int levelIndex, int nail)
    {
        var (t, p, w) = HammerTuning.AuthoredOf(hammer);
        t = group?.chargeTime ?? level?.chargeTime ?? t;
        p = group?.perfectPower ?? level?.perfectPower ?? p;
        w = group?.perfectWidth ?? level?.perfectWidth ?? w;
        if (pass >= 2)
        {
            int n = pass - 2;
            t = MathF.Min(t, LoopStartChargeTime);
            w = MathF.Min(w, LoopStartWidth);
            p = MathF.Max(p, LoopStartPerfect);
            // Never past the stops, nor easier than the level already is.
            float charge = 1f, width = 1f;
            for (int i = 0; i < n; i++) { charge *= LoopChargeFactor; width *= LoopWidthFactor; }
            t = MathF.Max(MathF.Min(t, LoopMinChargeTime), t * charge);
            w = MathF.Max(MathF.Min(w, LoopMinWidth), w * width);
            p = MathF.Min(MathF.Max(p, LoopMaxPerfect), p + LoopPerfectStep * n);
        }
        var twist = TwistFor(level, pass, levelIndex);
        bool small = false;
        switch (twist)
        {
            case Twist.DriftingWindow:
                // A fixed walk, the same every time the level is played: the first nail sits where the level says.
                p += DriftAmplitude * MathF.Sin(nail * 2.2f);
                break;
            case Twist.SmallNails:
                small = nail % 2 == 1;
                if (small) { w *= SmallWidthFactor; t *= SmallChargeFactor; }
                break;
        }
        w = Math.Clamp(w, LevelDifficulty.MinPerfectWidth, LevelDifficulty.MaxPerfectWidth);
        p = Math.Clamp(p, LevelDifficulty.LowestWindowEdge + w / 2f, LevelDifficulty.HighestWindowEdge - w / 2f);
        return new NailTuning
        {
            chargeTime = t, perfectPower = p, perfectWidth = w, twist = twist, small = small,
            strikes = twist == Twist.Hardwood ? 2 : 1,
        };
    }

    /// <summary>Puts a nail's tuning into the hammer settings every reader uses.</summary>
    public static void Apply(HammerSettings hammer, in NailTuning tuning)
    {
        HammerTuning.Set(hammer, tuning.chargeTime, tuning.perfectPower, tuning.perfectWidth);
        var c = World.Current.GetSystem<Current>();
        c.tuning = tuning;
        c.set = true;
    }

    /// <summary>
    /// Makes what tuning a nail keeps (the world's current tuning, the authored values of the settings) before the
    /// first nail is tuned, so that tuning it in play makes nothing.
    /// </summary>
    public static void Prepare(HammerSettings hammer)
    {
        World.Current.GetSystem<Current>();
        HammerTuning.AuthoredOf(hammer);
    }

    /// <summary>Back to the authored settings, exactly.</summary>
    public static void Reset(HammerSettings hammer)
    {
        HammerTuning.Reset(hammer);
        World.Current.GetSystem<Current>().set = false;
    }
}

/// <summary>
/// Moves the hammer's charge time, perfect power and rating bounds away from the authored values and back. The bands
/// below the perfect window are squeezed or stretched to fill the bar below it, those above it the bar above it,
/// so their order and count never change; the last bound (full power) stays.
/// </summary>
public static class HammerTuning
{
    sealed class Authored
    {
        public float powerTime, perfect;
        public float[] bounds = [];
    }

    static readonly ConditionalWeakTable<HammerSettings, Authored> authored = new();

    static Authored Of(HammerSettings s)
    {
        if (authored.TryGetValue(s, out var a)) return a;
        a = new Authored { powerTime = s.powerTime, perfect = s.perfectHammerPower, bounds = new float[s.hammerHitInfos.Count] };
        for (int i = 0; i < a.bounds.Length; i++) a.bounds[i] = s.hammerHitInfos[i].power;
        authored.Add(s, a);
        return a;
    }

    /// <summary>The authored charge time, perfect power and perfect window width.</summary>
    public static (float powerTime, float perfect, float width) AuthoredOf(HammerSettings s)
    {
        var a = Of(s);
        if (a.bounds.Length == 0) return (a.powerTime, a.perfect, 0f);
        var (lo, hi) = Window(a.bounds, PerfectIndexOf(a.bounds, a.perfect));
        return (a.powerTime, a.perfect, hi - lo);
    }

    static int PerfectIndexOf(float[] bounds, float perfect)
    {
        for (int i = 0; i < bounds.Length; i++)
            if (perfect <= bounds[i]) return i;
        return bounds.Length - 1;
    }

    static (float lo, float hi) Window(float[] bounds, int index) => (index > 0 ? bounds[index - 1] : 0f, bounds[index]);

    /// <summary>The perfect window (lowest and highest power of its band) as the settings stand now.</summary>
    public static (float lo, float hi) CurrentWindow(HammerSettings s)
    {
        int i = HitRatings.PerfectIndex(s);
        return (i > 0 ? s.hammerHitInfos[i - 1].power : 0f, s.hammerHitInfos[i].power);
    }

    public static void Set(HammerSettings s, float powerTime, float perfect, float width)
    {
        var a = Of(s);
        s.powerTime = powerTime;
        s.perfectHammerPower = perfect;
        if (a.bounds.Length == 0) return;
        int pi = PerfectIndexOf(a.bounds, a.perfect);
        var (lo, hi) = Window(a.bounds, pi);
        if (perfect == a.perfect && width == hi - lo)
        {
            // The authored window as written, not as recomputed from its centre.
            for (int i = 0; i < a.bounds.Length; i++) s.hammerHitInfos[i].power = a.bounds[i];
            return;
        }
        float newLo = perfect - width / 2f, newHi = perfect + width / 2f;
        // A window at the top of the bar keeps full power as its bound.
        if (pi == a.bounds.Length - 1) newHi = a.bounds[pi];
        var infos = s.hammerHitInfos;
        for (int i = 0; i < a.bounds.Length; i++)
        {
            float b = a.bounds[i];
            float m;
            if (i < pi - 1) m = lo > 0f ? b * newLo / lo : b;
            else if (i == pi - 1) m = newLo;
            else if (i == pi) m = newHi;
            else if (b >= 1f || hi >= 1f) m = b;
            else m = newHi + (b - hi) * (1f - newHi) / (1f - hi);
            infos[i].power = m;
        }
    }

    public static void Reset(HammerSettings s)
    {
        if (!authored.TryGetValue(s, out var a)) return;
        for (int i = 0; i < a.bounds.Length; i++) s.hammerHitInfos[i].power = a.bounds[i];
        s.powerTime = a.powerTime;
        s.perfectHammerPower = a.perfect;
    }
}
