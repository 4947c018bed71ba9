namespace Engine;

/// <summary>The haptic patterns the game asks for.</summary>
public enum HapticPreset { Success, Failure, RigidImpact }

/// <summary>A device service that plays haptic presets.</summary>
public interface IHapticsService
{
    void Play(HapticPreset preset);
}

/// <summary>
/// Plays nothing and counts what was asked for: the default, and the desktop's service (a desktop cannot rumble).
/// </summary>
public sealed class CountingHaptics : IHapticsService
{
    readonly int[] counts = new int[3];

    public int Total { get; private set; }
    /// <summary>The preset played last, or null before the first.</summary>
    public HapticPreset? Last { get; private set; }
    /// <summary>Unscaled time of the world when <see cref="Last"/> was played.</summary>
    public float LastTime { get; private set; }

    public int Count(HapticPreset preset) => counts[(int)preset];

    public void Play(HapticPreset preset)
    {
        counts[(int)preset]++;
        Total++;
        Last = preset;
        LastTime = World.Current.time.unscaledTime;
    }
}

/// <summary>Keeps every preset in order, with the frame it was played on; for tests.</summary>
public sealed class RecordingHaptics : IHapticsService
{
    public readonly record struct Entry(HapticPreset Preset, int Frame, float Time);

    public readonly List<Entry> Played = new();

    public void Play(HapticPreset preset)
    {
        var t = World.Current.time;
        Played.Add(new Entry(preset, t.frameCount, t.time));
    }

    public int Count(HapticPreset preset)
    {
        int n = 0;
        foreach (var e in Played) if (e.Preset == preset) n++;
        return n;
    }
}

/// <summary>Haptics of the current world, as game code plays them.</summary>
public static class Haptics
{
    /// <summary>The current world's service; a host or a test may replace it.</summary>
    public static IHapticsService Service
    {
        get => World.Current.haptics;
        set => World.Current.haptics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Play(HapticPreset preset) => World.Current.haptics.Play(preset);
}

public sealed partial class World
{
    public IHapticsService haptics = new CountingHaptics();
}
