namespace Engine;

/// <summary>Per-world clock. Time only comes in through the host's frame step.</summary>
public sealed class TimeState
{
    public float deltaTime, unscaledDeltaTime, timeScale = 1f;
    public float fixedDeltaTime = 0.02f, fixedAccumulator;
    /// <summary>Clocks in double precision: a float stops advancing by a frame's step after about six days.</summary>
    public double timeAsDouble, unscaledTimeAsDouble, fixedTimeAsDouble;
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedTime => (float)fixedTimeAsDouble;
    public int frameCount;
    public int targetFrameRate = -1;
    public float maximumDeltaTime = 1f / 3f;
    public bool inFixedStep;

    internal void BeginFrame(float realDt)
    {
        if (realDt < 0f || float.IsNaN(realDt)) realDt = 0f;
        frameCount++;
        unscaledDeltaTime = realDt;
        unscaledTimeAsDouble += realDt;
        deltaTime = MathF.Min(realDt, maximumDeltaTime) * timeScale;
        timeAsDouble += deltaTime;
    }
}

/// <summary>Frame time of the current world.</summary>
public static class Time
{
    static TimeState S => World.Current.time;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime * S.timeScale : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static double timeAsDouble => S.timeAsDouble;
    public static double unscaledTimeAsDouble => S.unscaledTimeAsDouble;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value < 0f ? 0f : value;
    }
    public static int frameCount => S.frameCount;
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }
    public static bool inFixedTimeStep => S.inFixedStep;
}

/// <summary>Screen size in pixels of the current world.</summary>
public static class Screen
{
    public static int width => World.Current.screenWidth;
    public static int height => World.Current.screenHeight;
}
