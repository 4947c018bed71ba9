namespace Engine.Tweening;

/// <summary>
/// Easing curves. The numbers are stored in authored settings, so they must never change.
/// <see cref="Unset"/> on a tween means "use <see cref="TweenSettings.DefaultEase"/>".
/// </summary>
public enum Ease
{
    Unset = 0,
    Linear = 1,
    InSine = 2, OutSine = 3, InOutSine = 4,
    InQuad = 5, OutQuad = 6, InOutQuad = 7,
    InCubic = 8, OutCubic = 9, InOutCubic = 10,
    InQuart = 11, OutQuart = 12, InOutQuart = 13,
    InQuint = 14, OutQuint = 15, InOutQuint = 16,
    InExpo = 17, OutExpo = 18, InOutExpo = 19,
    InCirc = 20, OutCirc = 21, InOutCirc = 22,
    InElastic = 23, OutElastic = 24, InOutElastic = 25,
    InBack = 26, OutBack = 27, InOutBack = 28,
    InBounce = 29, OutBounce = 30, InOutBounce = 31,
    Flash = 32, InFlash = 33, OutFlash = 34, InOutFlash = 35,
}

/// <summary>How a looping tween or sequence repeats. Numbers match authored settings.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart = 0,
    /// <summary>Forward, then backward, then forward…</summary>
    Yoyo = 1,
    /// <summary>Each loop continues from where the previous one ended, by the same change.</summary>
    Incremental = 2,
}

/// <summary>Which pass of the frame advances a tween. Numbers match authored settings.</summary>
public enum UpdateType
{
    /// <summary>After Update and the routines, with the frame's step.</summary>
    Normal = 0,
    /// <summary>After LateUpdate, with the frame's step.</summary>
    Late = 1,
    /// <summary>In every fixed step, with the fixed step.</summary>
    Fixed = 2,
    /// <summary>Only through <see cref="TweenSystem.ManualUpdate(float, float)"/>.</summary>
    Manual = 3,
}

/// <summary>The easing functions: each maps 0 to 0 and 1 to 1; some overshoot in between.</summary>
public static class Easing
{
    const float BackS = 1.70158f;
    const float BackS2 = BackS * 1.525f;
    const float HalfPi = MathF.PI / 2f;
    const float ElasticC4 = 2f * MathF.PI / 3f;
    const float ElasticC5 = 2f * MathF.PI / 4.5f;
    /// <summary>Half-periods of the flash curves: an odd count makes the blink end lit (at 1).</summary>
    const int FlashHalfPeriods = 5;

    /// <summary>The eased fraction for <paramref name="t"/> in 0..1. Unset evaluates as linear.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = -2f * t + 2f; return 1f - u * u * u / 2f; }
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: { float u = 1f - t; return 1f - Sq(u * u); }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * Sq(t * t); float u = -2f * t + 2f; return 1f - Sq(u * u) / 2f; }
            case Ease.InQuint: return Sq(t * t) * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - Sq(u * u) * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * Sq(t * t) * t; float u = -2f * t + 2f; return 1f - Sq(u * u) * u / 2f; }
            case Ease.InExpo: return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : t <= 0f ? 0f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - Sq(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Sq(2f * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Sq(-2f * t + 2f))) + 1f) / 2f;
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            case Ease.InBack: return (BackS + 1f) * t * t * t - BackS * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + (BackS + 1f) * u * u * u + BackS * u * u; }
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((BackS2 + 1f) * 2f * t - BackS2) / 2f
                    : (Sq(2f * t - 2f) * ((BackS2 + 1f) * (t * 2f - 2f) + BackS2) + 2f) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return Blink(t);
            case Ease.InFlash: return InFlash(t);
            case Ease.OutFlash: return OutFlash(t);
            case Ease.InOutFlash: return t < 0.5f ? InFlash(2f * t) / 2f : 0.5f + OutFlash(2f * t - 1f) / 2f;
            default: return t;
        }
    }

    static float Sq(float x) => x * x;

    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // The flash family blinks between "off" (0) and "on" (1) a few times and ends on.
    // Flash blinks evenly; InFlash's blinks grow from nothing; OutFlash's blinks die down onto 1.
    static float Blink(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return (1f - MathF.Cos(FlashHalfPeriods * MathF.PI * t)) / 2f;
    }

    static float InFlash(float t) => t * Blink(t);

    static float OutFlash(float t) => 1f - (1f - t) * (1f - Blink(t));
}
