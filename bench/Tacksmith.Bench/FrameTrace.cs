using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

namespace Tacksmith.Bench;

/// <summary>
/// What happened around each frame over the budget: the frame thread's own CPU time against the wall time (the
/// OS giving the core to someone else shows as CPU ≪ wall with involuntary switches), voluntary switches (the
/// thread slept: a lock, the disk, a runtime suspension), page faults, methods the JIT compiled on the thread,
/// lock contention anywhere in the process, collections, disk writer jobs finished, and runtime suspensions
/// (collections, tiering's stub clean-up) that overlapped the frame. Linux only (getrusage, clock_gettime).
/// Costs two system calls per frame, outside the timed span.
/// </summary>
sealed partial class FrameTrace : IFrameProbe, IDisposable
{
    public readonly record struct Slow(
        int frame, int phase, double wallMicros, double cpuMicros, long voluntary, long involuntary, long minorFaults,
        long majorFaults, long jitMethods, double jitMicros, long lockContentions, int collections, long writerJobs,
        double otherThreadsCpuMicros, bool migrated, long beginTicks, long endTicks, int suspensions = 0, double suspendedMicros = 0);

    readonly double threshold;
    readonly List<Slow> slow = new(256);
    readonly SuspensionListener listener = new();
    RUsage u0, p0;
    int core0;
    long cpu0, contention0, writer0, start0;
    long jit0;
    int gc0;
    TimeSpan jitTime0;

    public FrameTrace(double thresholdMicros) => threshold = thresholdMicros;

    public IReadOnlyList<Slow> Frames => slow;

    public void Clear() => slow.Clear();

    public void Begin()
    {
        getrusage(RusageSelf, out p0);
        core0 = sched_getcpu();
        getrusage(RusageThread, out u0);
        cpu0 = ThreadCpuNanos();
        jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        jitTime0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        contention0 = Monitor.LockContentionCount;
        gc0 = GC.CollectionCount(0);
        writer0 = DiskWriter.Shared.Completed;
        start0 = DateTime.UtcNow.Ticks;
    }

    public void End(int frame, int phase, double micros)
    {
        if (micros <= threshold) return;
        long cpu = ThreadCpuNanos() - cpu0;
        getrusage(RusageThread, out var u1);
        getrusage(RusageSelf, out var p1);
        long end = DateTime.UtcNow.Ticks;
        // The process's CPU time over the frame less this thread's: what our other threads (writer, JIT, GC) ran.
        double other = (Micros(p1) - Micros(p0)) - (Micros(u1) - Micros(u0));
        slow.Add(new Slow(frame, phase, micros, cpu / 1000.0, u1.nvcsw - u0.nvcsw, u1.nivcsw - u0.nivcsw,
            u1.minflt - u0.minflt, u1.majflt - u0.majflt,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jit0,
            (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime0).TotalMicroseconds,
            Monitor.LockContentionCount - contention0, GC.CollectionCount(0) - gc0,
            DiskWriter.Shared.Completed - writer0, other, sched_getcpu() != core0, start0, end));
    }

    /// <summary>Fills in the runtime suspensions once their events have arrived (they come on another thread, late).</summary>
    public List<Slow> MatchSuspensions(IEnumerable<Slow> frames)
    {
        Thread.Sleep(500);
        return frames.Select(f =>
        {
            var (count, micros) = listener.Overlapping(f.beginTicks, f.endTicks);
            return f with { suspensions = count, suspendedMicros = micros };
        }).ToList();
    }

    public static string Header =>
        " frame | phase | wall µs | thread CPU µs | involuntary / voluntary switches | page faults | JIT methods (µs) | lock contentions | writer jobs done | our other threads' CPU µs | changed core | runtime suspensions (µs) |\n" +
        "|---:|---|---:|---:|---|---:|---|---:|---:|---:|---|---|";

    public static string Row(Slow s, string phase) => string.Create(CultureInfo.InvariantCulture,
        $"| {s.frame} | {phase} | {s.wallMicros:0} | {s.cpuMicros:0} | {s.involuntary} / {s.voluntary} | {s.minorFaults + s.majorFaults} | {s.jitMethods} ({s.jitMicros:0}) | {s.lockContentions} | {s.writerJobs} | {s.otherThreadsCpuMicros:0} | {(s.migrated ? "yes" : "no")} | {s.suspensions} ({s.suspendedMicros:0}) |");

    public void Dispose() => listener.Dispose();

    /// <summary>CPU time of each of the process's threads so far, by thread name, in ms (from /proc).</summary>
    public static Dictionary<string, double> ThreadCpu()
    {
        var byName = new Dictionary<string, double>();
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // Fields after the name in parentheses: state is 3rd, utime 14th, stime 15th (clock ticks of 10 ms).
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double ms = (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) * 10.0;
                byName[name] = byName.GetValueOrDefault(name) + ms;
            }
            catch (IOException) { /* the thread ended meanwhile */ }
        }
        return byName;
    }

    static long ThreadCpuNanos()
    {
        clock_gettime(ClockThreadCpuTime, out var ts);
        return ts.sec * 1_000_000_000 + ts.nsec;
    }

    static long Micros(in RUsage u) => (u.utimeSec + u.stimeSec) * 1_000_000 + u.utimeMicros + u.stimeMicros;

    const int RusageSelf = 0, RusageThread = 1, ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long sec, nsec; }

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long utimeSec, utimeMicros, stimeSec, stimeMicros;
        public long maxrss, ixrss, idrss, isrss, minflt, majflt, nswap, inblock, oublock, msgsnd, msgrcv, nsignals, nvcsw, nivcsw;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int getrusage(int who, out RUsage usage);

    [LibraryImport("libc", SetLastError = false)]
    private static partial int sched_getcpu();

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    /// <summary>Runtime suspensions (every thread stopped), from the runtime's own events, with their times.</summary>
    sealed class SuspensionListener : EventListener
    {
        readonly object gate = new();
        readonly List<(long begin, long end)> spans = new();
        long openBegin = -1;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1); // GC keyword: suspend and restart events
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            long t = e.TimeStamp.ToUniversalTime().Ticks;
            lock (gate)
            {
                if (e.EventName is { } n && n.StartsWith("GCSuspendEEBegin", StringComparison.Ordinal)) openBegin = t;
                else if (e.EventName is { } m && m.StartsWith("GCRestartEEEnd", StringComparison.Ordinal) && openBegin >= 0)
                {
                    spans.Add((openBegin, t));
                    openBegin = -1;
                }
            }
        }

        /// <summary>Suspensions that overlapped [begin, end] (DateTime ticks) and the time they overlapped it.</summary>
        public (int count, double micros) Overlapping(long begin, long end)
        {
            lock (gate)
            {
                int n = 0;
                long overlap = 0;
                foreach (var span in spans)
                {
                    if (span.end < begin || span.begin > end) continue;
                    n++;
                    overlap += Math.Min(end, span.end) - Math.Max(begin, span.begin);
                }
                return (n, overlap / 10.0);
            }
        }
    }
}
