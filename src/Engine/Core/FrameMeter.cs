using System.Diagnostics;

#pragma warning disable RS0030 // measuring the frame's own cost is what this class is for; no game logic reads it

namespace Engine;

/// <summary>
/// Measures the logic of each frame a host runs: microseconds and managed bytes allocated on the frame's thread,
/// filed under a phase number the caller keeps up to date. A frame is filed under the phase current when it
/// began, unless <see cref="MarkFrame"/> names another one while it runs. Memory stays fixed however many frames
/// run: each phase keeps counts, sums and a histogram of times (0.1 µs wide to 1 ms, then 0.1 % wide), and only
/// the last <c>capacity</c> frames are kept one by one. Recording allocates nothing after a phase's first frame.
/// </summary>
public sealed class FrameMeter
{
    readonly double[] micros;
    readonly long[] bytes;
    readonly int[] phases;
    PhaseStats?[] stats = new PhaseStats?[16];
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

    /// <summary>The first frame still kept one by one (the ring holds the latest frames).</summary>
    public int FirstKept => Math.Max(0, count - micros.Length);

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
        double us = ticks * 1e6 / Stopwatch.Frequency;
        Record(us, allocated, framePhase);
        Probe?.End(count - 1, framePhase, us);
    }

    /// <summary>Files one frame's figures (the tests give their own).</summary>
    internal void Record(double us, long allocated, int phase)
    {
        int slot = count % micros.Length;
        micros[slot] = us;
        bytes[slot] = allocated;
        phases[slot] = phase;
        StatsOf(phase).Add(us, allocated);
        count++;
    }

    PhaseStats StatsOf(int phase)
    {
        if ((uint)phase < (uint)stats.Length) return stats[phase] ??= new PhaseStats(phase);
        // Phases outside 0..15 are rare (tools): a short search through the tail.
        for (int k = 16; k < stats.Length; k++)
            if (stats[k] is { } s && s.Phase == phase) return s;
        Array.Resize(ref stats, stats.Length + 1);
        return stats[^1] = new PhaseStats(phase);
    }

    /// <summary>One recorded frame among the latest kept (from <see cref="FirstKept"/>): its logic time, phase and bytes allocated.</summary>
    public (double micros, int phase, long bytes) this[int frame]
    {
        get
        {
            if (frame < FirstKept || frame >= count) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"frames {FirstKept} to {count - 1} are kept");
            int slot = frame % micros.Length;
            return (micros[slot], phases[slot], bytes[slot]);
        }
    }

    /// <summary>Forgets every recorded frame.</summary>
    public void Clear()
    {
        count = 0;
        foreach (var s in stats) s?.Clear();
    }

    /// <summary>The recorded frames whose phase passes <paramref name="include"/>.</summary>
    public FrameFigures Figures(Func<int, bool> include)
    {
        var selected = new List<PhaseStats>();
        foreach (var s in stats)
            if (s != null && s.Frames > 0 && include(s.Phase)) selected.Add(s);
        long frames = 0, total = 0;
        int allocating = 0;
        double max = 0;
        foreach (var s in selected)
        {
            frames += s.Frames;
            total += s.Bytes;
            allocating += s.AllocatingFrames;
            max = Math.Max(max, s.Max);
        }
        if (frames == 0) return new FrameFigures(0, 0, 0, 0, total, allocating);
        return new FrameFigures((int)frames, Rank(selected, frames, 0.5, max), Rank(selected, frames, 0.99, max), max, total, allocating);
    }

    // Nearest rank over the merged histograms: the bucket of the smallest value with at least p of the frames at
    // or below it, given as the mean of the times in that bucket.
    static double Rank(List<PhaseStats> selected, long frames, double p, double max)
    {
        long rank = Math.Clamp((long)Math.Ceiling(p * frames), 1, frames);
        long seen = 0;
        for (int b = 0; b < PhaseStats.Buckets; b++)
        {
            long n = 0;
            double sum = 0;
            foreach (var s in selected) { n += s.Counts[b]; sum += s.Sums[b]; }
            seen += n;
            if (seen >= rank) return Math.Min(sum / n, max);
        }
        return max;
    }

    /// <summary>How many recorded frames whose phase passes <paramref name="include"/> took longer than <paramref name="micros"/> (to the histogram's width).</summary>
    public int CountOver(Func<int, bool> include, double micros)
    {
        long n = 0;
        int from = PhaseStats.Bucket(micros);
        foreach (var s in stats)
        {
            if (s == null || s.Frames == 0 || !include(s.Phase)) continue;
            for (int b = from + 1; b < PhaseStats.Buckets; b++) n += s.Counts[b];
            // The threshold's own bucket: its mean says whether its frames lie above.
            if (s.Counts[from] > 0 && s.Sums[from] / s.Counts[from] > micros) n += s.Counts[from];
        }
        return (int)n;
    }

    /// <summary>The recorded frames of one phase.</summary>
    public FrameFigures Figures(int phase) => Figures(p => p == phase);

    /// <summary>Bytes each kept frame allocated, with its phase, in order (for finding where garbage comes from).</summary>
    public IEnumerable<(int frame, int phase, long bytes)> AllocatingFrames()
    {
        for (int i = FirstKept; i < count; i++)
        {
            int slot = i % micros.Length;
            if (bytes[slot] != 0) yield return (i, phases[slot], bytes[slot]);
        }
    }

    /// <summary>One phase's frames in fixed memory.</summary>
    sealed class PhaseStats(int phase)
    {
        const int LinearBuckets = 10_000;
        const double LinearWidth = 0.1, LinearTop = LinearBuckets * LinearWidth;
        static readonly double LogStep = Math.Log(1.001);
        // From 1 ms up to about 100 s; slower frames share the last bucket.
        public const int Buckets = LinearBuckets + 11_513;

        public readonly int Phase = phase;
        public readonly int[] Counts = new int[Buckets];
        public readonly double[] Sums = new double[Buckets];
        public long Frames, Bytes;
        public int AllocatingFrames;
        public double Max;

        public static int Bucket(double us)
        {
            if (!(us > 0)) return 0;
            if (us < LinearTop) return (int)(us / LinearWidth);
            return Math.Min(Buckets - 1, LinearBuckets + (int)(Math.Log(us / LinearTop) / LogStep));
        }

        public void Add(double us, long allocated)
        {
            int b = Bucket(us);
            Counts[b]++;
            Sums[b] += us;
            Frames++;
            Bytes += allocated;
            if (allocated != 0) AllocatingFrames++;
            if (us > Max) Max = us;
        }

        public void Clear()
        {
            Array.Clear(Counts);
            Array.Clear(Sums);
            Frames = Bytes = 0;
            AllocatingFrames = 0;
            Max = 0;
        }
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
