using System.Diagnostics;

#pragma warning disable RS0030 // measuring the frame's own cost is what this class is for; no game logic reads it

namespace Engine;

/// <summary>
/// Measures the logic of each frame a host runs: microseconds and managed bytes allocated on the frame's thread,
/// filed under a phase number the caller keeps up to date. A frame is filed under the phase current when it
/// began, unless <see cref="MarkFrame"/> names another one while it runs. Recording allocates nothing until the
/// capacity given at creation is used up.
/// </summary>
public sealed class FrameMeter
{
    double[] micros;
    long[] bytes;
    int[] phases;
    int count;
    long beginTicks, beginBytes;
    int framePhase;

    public FrameMeter(int capacity = 1 << 17)
    {
        micros = new double[capacity];
        bytes = new long[capacity];
        phases = new int[capacity];
    }

    /// <summary>The phase the next frame is filed under.</summary>
    public int Phase { get; set; }

    /// <summary>
    /// When set, is called just outside each timed frame: a tracing tool's hook (thread CPU time, context switches,
    /// JIT) that must not run inside the measured span.
    /// </summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>Frames recorded so far.</summary>
    public int Count => count;

    /// <summary>Files the frame now running under <paramref name="phase"/>, whatever it began in.</summary>
    public void MarkFrame(int phase) => framePhase = phase;

    public void Begin()
    {
        Probe?.Begin();
        framePhase = Phase;
        beginBytes = GC.GetAllocatedBytesForCurrentThread();
        beginTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long ticks = Stopwatch.GetTimestamp() - beginTicks;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - beginBytes;
        if (count == micros.Length)
        {
            Array.Resize(ref micros, count * 2);
            Array.Resize(ref bytes, count * 2);
            Array.Resize(ref phases, count * 2);
        }
        micros[count] = ticks * 1e6 / Stopwatch.Frequency;
        bytes[count] = allocated;
        phases[count] = framePhase;
        Probe?.End(count, framePhase, micros[count]);
        count++;
    }

    /// <summary>One recorded frame: its logic time, phase and bytes allocated.</summary>
    public (double micros, int phase, long bytes) this[int frame] => (micros[frame], phases[frame], bytes[frame]);

    /// <summary>Forgets every recorded frame.</summary>
    public void Clear() => count = 0;

    /// <summary>The recorded frames whose phase passes <paramref name="include"/>.</summary>
    public FrameFigures Figures(Func<int, bool> include)
    {
        var selected = new List<double>();
        long total = 0;
        int allocating = 0;
        for (int i = 0; i < count; i++)
        {
            if (!include(phases[i])) continue;
            selected.Add(micros[i]);
            total += bytes[i];
            if (bytes[i] != 0) allocating++;
        }
        return FrameFigures.Of(selected, total, allocating);
    }

    /// <summary>How many recorded frames whose phase passes <paramref name="include"/> took longer than <paramref name="micros"/>.</summary>
    public int CountOver(Func<int, bool> include, double micros)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (micros < this.micros[i] && include(phases[i])) n++;
        return n;
    }

    /// <summary>The recorded frames of one phase.</summary>
    public FrameFigures Figures(int phase) => Figures(p => p == phase);

    /// <summary>Bytes each recorded frame allocated, with its phase, in order (for finding where garbage comes from).</summary>
    public IEnumerable<(int frame, int phase, long bytes)> AllocatingFrames()
    {
        for (int i = 0; i < count; i++)
            if (bytes[i] != 0) yield return (i, phases[i], bytes[i]);
    }
}

/// <summary>Looks at what happened around each frame a <see cref="FrameMeter"/> times (tracing, not game logic).</summary>
public interface IFrameProbe
{
    /// <summary>Just before the frame's clock starts.</summary>
    void Begin();

    /// <summary>Just after the frame's clock stops: its index in the meter, its phase and its logic time.</summary>
    void End(int frame, int phase, double micros);
}

/// <summary>Cost figures of a set of frames: times in microseconds, allocation in bytes.</summary>
public readonly record struct FrameFigures(int frames, double medianMicros, double p99Micros, double maxMicros, long allocatedBytes, int allocatingFrames)
{
    public double bytesPerFrame => frames == 0 ? 0 : (double)allocatedBytes / frames;

    public static FrameFigures Of(List<double> micros, long allocatedBytes, int allocatingFrames)
    {
        if (micros.Count == 0) return new FrameFigures(0, 0, 0, 0, allocatedBytes, allocatingFrames);
        micros.Sort();
        return new FrameFigures(micros.Count, Rank(micros, 0.5), Rank(micros, 0.99), micros[^1], allocatedBytes, allocatingFrames);
    }

    // Nearest rank: the smallest value with at least p of the frames at or below it.
    static double Rank(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>The key=value line that --stats prints.</summary>
    public string StatsLine() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frames={frames} logic_median_us={medianMicros:0.0} logic_p99_us={p99Micros:0.0} logic_max_us={maxMicros:0.0} alloc_bytes={allocatedBytes} allocating_frames={allocatingFrames}");
}
