using System.Globalization;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Bench;

/// <summary>
/// Frame cost of real play: the built-in player plays whole levels on the headless host (540 × 960, preferences
/// and the analytics log in a fresh data folder, as the program keeps them) while every frame's logic is timed and
/// its allocation counted, broken down by what the game is doing. One round of every level warms the process up
/// first, so the figures are those of a player's second round, not of the JIT.
///
///   dotnet run -c Release --project bench/Tacksmith.Bench -- levels [levels] [runs] [--in-memory] [--trace]
///
/// --trace explains each frame over the budget (<see cref="FrameTrace"/>). DIAG_ALLOC=1 lists every frame outside
/// level generation that allocated, with its bytes (with BENCH_WARM=0: the first-use paths of a fresh process). BENCH_WARM=N plays N warm-up rounds
/// (0: none, so the first levels are those of a freshly started game, JIT and all).
///
/// Prints one markdown row per phase (median over the runs of each run's figure; the frames over budget of
/// every run) and a row for all play.
/// </summary>
static class PlayedLevels
{
    public static int Run(string[] args)
    {
        bool inMemory = args.Contains("--in-memory"), traced = args.Contains("--trace");
        if (traced && !OperatingSystem.IsLinux())
        {
            // The trace reads the kernel's per-thread counters through Linux's own calls.
            Console.WriteLine("(--trace works on Linux only; the frames over budget are not traced here)");
            traced = false;
        }
        args = args.Where(a => a is not ("--in-memory" or "--trace")).ToArray();
        int levels = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 24;
        int runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        // BENCH_JIT_PROFILE=DIR: the program's start-up JIT profile, recorded in DIR and played back on later runs.
        if (Environment.GetEnvironmentVariable("BENCH_JIT_PROFILE") is { Length: > 0 } profile)
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(profile);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        // BENCH_WARM_CODE=1: the game's code compiled ahead, as the window does while it opens; here play waits for it.
        if (Environment.GetEnvironmentVariable("BENCH_WARM_CODE") == "1")
        {
            long w0 = System.Diagnostics.Stopwatch.GetTimestamp(), a0 = GC.GetTotalAllocatedBytes(), c0 = GC.CollectionCount(0);
            CodeWarmer.Start(typeof(World).Assembly, typeof(GameContent).Assembly).Join();
            Console.WriteLine(Invariant($"code warmed ahead in {System.Diagnostics.Stopwatch.GetElapsedTime(w0).TotalMilliseconds:0} ms before play ({(GC.GetTotalAllocatedBytes() - a0) / 1e6:0.0} MB allocated, {GC.CollectionCount(0) - c0} collections)"));
        }
        var assets = AssetsFolder.Find();
        var data = Directory.CreateTempSubdirectory("tacksmith-bench-");
        try
        {
            // In memory: no preferences file and no analytics log, to tell the frame's own cost from the disk's.
            var host = new HeadlessHost(540, 960, inMemory ? new PreferencesStore() : PreferencesStore.InFolder(data.FullName), "bench");
            host.Boot(() => GameContent.Startup(assets), GameScene.Name);
            var meter = new FrameMeter();
            using var tracker = new PlayPhaseTracker(meter);
            using var player = new AutoPlayer(host, AutoPlayPower.Perfect);
            host.Meter = meter;
            using var trace = traced ? new FrameTrace(FrameBudgetMicros) : null;
            var pauses = new CollectionPauses(trace);
            meter.Probe = pauses;
            var slowFrames = new List<(int run, FrameTrace.Slow frame)>();
            int templates = Corvid.Scriptable.ScriptableManager.GetScriptable<GameSettings>().levelSettings.levels.Length;
            int warm = WarmRounds();
            for (int w = 0; w < warm; w++) player.Play(Math.Max(1, templates));

            var threadsBefore = traced ? FrameTrace.ThreadCpu() : null;
            var perRun = new List<Dictionary<string, FrameFigures>>();
            var overRuns = new List<Dictionary<string, int>>();
            double gameSeconds = 0, wallSeconds = 0;
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            for (int r = 0; r < runs; r++)
            {
                meter.Clear();
                trace?.Clear();
                pauses.Measuring = true;
                double t0 = host.World.time.unscaledTimeAsDouble;
                long w0 = System.Diagnostics.Stopwatch.GetTimestamp();
                player.Play(levels);
                wallSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(w0).TotalSeconds;
                gameSeconds += host.World.time.unscaledTimeAsDouble - t0;
                var figures = new Dictionary<string, FrameFigures>();
                var over = new Dictionary<string, int>();
                foreach (PlayPhase phase in Enum.GetValues<PlayPhase>())
                {
                    figures[Label(phase)] = meter.Figures((int)phase);
                    over[Label(phase)] = meter.CountOver(p => p == (int)phase, FrameBudgetMicros);
                }
                figures[AllPlay] = meter.Figures(PlayPhaseTracker.IsPlay);
                over[AllPlay] = meter.CountOver(PlayPhaseTracker.IsPlay, FrameBudgetMicros);
                perRun.Add(figures);
                overRuns.Add(over);
                if (Environment.GetEnvironmentVariable("DIAG_ALLOC") == "1")
                    for (int i = 0, gen = -1; i < meter.Count; i++)
                    {
                        var f = meter[i];
                        if (f.phase == (int)PlayPhase.LevelGeneration) { gen = i; continue; }
                        if (f.bytes > 0) Console.WriteLine(Invariant($"alloc frame {i} (+{i - gen} after generation) {Label((PlayPhase)f.phase)} {f.bytes} B {f.micros:0} us"));
                    }
                if (Environment.GetEnvironmentVariable("DIAG") == "1")
                {
                    int gen = -1;
                    for (int i = meter.FirstKept; i < meter.Count; i++)
                    {
                        var f = meter[i];
                        if (f.phase == (int)PlayPhase.LevelGeneration) gen = i;
                        if (f.micros > 120 || (gen >= 0 && i - gen <= 4 && i > gen)) Console.WriteLine(Invariant($"diag {i} +{i - gen} {Label((PlayPhase)f.phase)} {f.micros:0}"));
                    }
                }
                if (trace != null) slowFrames.AddRange(trace.Frames.Select(f => (r + 1, f)));
            }
            host.Meter = null;
            host.Dispose();

            jitted = System.Runtime.JitInfo.GetCompiledMethodCount() - jitted;
            gen0 = GC.CollectionCount(0) - gen0; gen1 = GC.CollectionCount(1) - gen1; gen2 = GC.CollectionCount(2) - gen2;
            double speed = gameSeconds / wallSeconds;
            Console.WriteLine(Invariant($"played: {levels} levels x {runs} runs after {WarmRounds()} warm-up round(s) of {templates}; {speed:0}x real time; garbage collections while measured (any thread's allocation can cause one, and each stops the frame): {gen0} gen0, {gen1} gen1, {gen2} gen2; methods compiled by the JIT meanwhile (mostly its background tier-up): {jitted}{pauses.Longest(p => Label((PlayPhase)p))}"));
            Console.WriteLine("| phase | frames | median µs | p99 µs | max µs | frames over 330 µs | bytes/frame | allocating frames | before: p99 / max µs, bytes/frame | target | met |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---|---|---|");
            foreach (var label in perRun[0].Keys)
            {
                var all = perRun.Select(f => f[label]).ToList();
                double max = Median(all, f => f.maxMicros), perFrame = Median(all, f => f.bytesPerFrame);
                bool generation = label == Label(PlayPhase.LevelGeneration);
                string Yes(bool ok) => ok ? "yes" : "**no**";
                string met = generation ? Yes(max < GenerationBudgetMicros) : $"time {Yes(max <= FrameBudgetMicros)}, garbage {Yes(perFrame == 0)}";
                string target = generation ? Invariant($"max < {GenerationBudgetMicros:0} µs") : Invariant($"max ≤ {FrameBudgetMicros:0} µs, 0 B");
                var before = !inMemory && WarmRounds() > 0 && Before.TryGetValue(label, out var b) ? Invariant($"{b.p99:0.0} / {b.max:0.0}, {b.bytes:0.0}") : "–";
                Console.WriteLine(Invariant(
                    $"| {label} | {all[0].frames} | {Median(all, f => f.medianMicros):0.0} | {Median(all, f => f.p99Micros):0.0} | {max:0.0} | {(generation ? "–" : string.Join(" / ", overRuns.Select(o => o[label])))} | {perFrame:0.0} | {Median(all, f => f.allocatingFrames):0} | {before} | {target} | {met} |"));
            }
            Console.WriteLine(Invariant($"| headless autoplay speed: {speed:0}x real time | | | | | | | | {(inMemory || WarmRounds() == 0 ? "–" : "1470x")} | keep | |"));
            if (trace != null)
            {
                PrintTrace(trace, slowFrames);
                var threads = FrameTrace.ThreadCpu().Select(t => (t.Key, ms: t.Value - threadsBefore!.GetValueOrDefault(t.Key))).Where(t => t.ms > 0).OrderByDescending(t => t.ms);
                Console.WriteLine("CPU of the process's threads while measured (ms, 10 ms ticks): " + string.Join(", ", threads.Select(t => Invariant($"{t.Key} {t.ms:0}"))));
            }
            return 0;
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }

    static void PrintTrace(FrameTrace trace, List<(int run, FrameTrace.Slow frame)> slowFrames)
    {
        // The runtime's events arrive late, on another thread: match them once every run is over.
        var matched = trace.MatchSuspensions(slowFrames.Select(s => s.frame));
        var play = matched.Select((f, i) => (slowFrames[i].run, f)).Where(s => PlayPhaseTracker.IsPlay(s.f.phase)).ToList();
        int ran = play.Count(s => s.f.cpuMicros > FrameBudgetMicros);
        int lost = play.Count(s => s.f.cpuMicros <= FrameBudgetMicros && s.f.involuntary > 0);
        int slept = play.Count(s => s.f.cpuMicros <= FrameBudgetMicros && s.f.involuntary == 0 && s.f.voluntary > 0);
        int other = play.Count - ran - lost - slept;
        Console.WriteLine();
        Console.WriteLine(Invariant($"Frames over {FrameBudgetMicros:0} µs, traced (all runs): {play.Count}. The frame thread itself ran more than {FrameBudgetMicros:0} µs of CPU in {ran} (our work); it ran less and was switched out involuntarily (the OS gave its core to another thread) in {lost}; it slept (voluntary switches only: a lock, the disk, a runtime pause) in {slept}; neither in {other}. JIT on the frame thread in {play.Count(s => s.f.jitMethods > 0)}, runtime suspensions in {play.Count(s => s.f.suspensions > 0)}, lock contention in {play.Count(s => s.f.lockContentions > 0)}, page faults in {play.Count(s => s.f.minorFaults + s.f.majorFaults > 0)}."));
        if (play.Count == 0) return;
        Console.WriteLine();
        const int Shown = 20;
        if (play.Count > Shown) Console.WriteLine(Invariant($"The first {Shown}:"));
        Console.WriteLine("| run |" + FrameTrace.Header.Replace("\n|", "\n|---:|", StringComparison.Ordinal));
        foreach (var (run, f) in play.Take(Shown))
            Console.WriteLine(Invariant($"| {run} {FrameTrace.Row(f, Label((PlayPhase)f.phase))}"));
    }

    // BENCH_WARM=N plays N warm-up rounds instead of one (to see what the JIT's background tier-up still does after one).
    static int WarmRounds() =>
        int.TryParse(Environment.GetEnvironmentVariable("BENCH_WARM"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n : 1;

    public const string AllPlay = "all play (outside generation)";
    const double FrameBudgetMicros = 330, GenerationBudgetMicros = 2000;

    /// <summary>This bench's medians on the build before the frame work (commit f8ffff7): p99 µs, max µs, bytes per frame.</summary>
    static readonly Dictionary<string, (double p99, double max, double bytes)> Before = new()
    {
        ["start screen"] = (593.0, 1009.0, 512.3),
        ["charging"] = (23.5, 101.4, 35.2),
        ["strike"] = (42.1, 131.3, 327.5),
        ["move between nails"] = (39.6, 7553.4, 41.0),
        ["parts flying on"] = (37.5, 86.6, 140.8),
        ["finish"] = (34.1, 3476.7, 248.9),
        ["result screen"] = (49.6, 1984.8, 351.2),
        ["level generation"] = (3065.1, 3065.1, 60054.0),
        [AllPlay] = (37.0, 7553.4, 144.6),
    };

    static string Label(PlayPhase phase) => phase switch
    {
        PlayPhase.StartScreen => "start screen",
        PlayPhase.Charging => "charging",
        PlayPhase.Strike => "strike",
        PlayPhase.MoveBetweenNails => "move between nails",
        PlayPhase.PartsFlyingOn => "parts flying on",
        PlayPhase.Finish => "finish",
        PlayPhase.ResultScreen => "result screen",
        PlayPhase.LevelGeneration => "level generation",
        _ => phase.ToString(),
    };

    static double Median(List<FrameFigures> runs, Func<FrameFigures, double> figure)
    {
        var v = runs.Select(figure).OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Finds the frames a garbage collection stopped, outside the other probe's span: the longest pause while measured and
/// the phase of the frame it fell in (a collection lands in whatever frame is running, often a level's generation,
/// whose allocation starts most of them).
/// </summary>
sealed class CollectionPauses(Engine.IFrameProbe? inner) : Engine.IFrameProbe
{
    int collections;
    TimeSpan paused, longest;
    int longestPhase = -1;

    public bool Measuring { get; set; }

    public void Begin()
    {
        inner?.Begin();
        collections = GC.CollectionCount(0);
        paused = GC.GetTotalPauseDuration();
    }

    public void End(int frame, int phase, double micros)
    {
        if (Measuring && GC.CollectionCount(0) != collections)
        {
            var pause = GC.GetTotalPauseDuration() - paused;
            if (pause > longest) { longest = pause; longestPhase = phase; }
        }
        inner?.End(frame, phase, micros);
    }

    public string Longest(Func<int, string> label) => longestPhase < 0 ? "" :
        FormattableString.Invariant($"; the longest collection pause while measured {longest.TotalMilliseconds:0.00} ms, in a frame of {label(longestPhase)}");
}
