using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Where a player is in a level attempt: <see cref="Start"/> when an attempt begins,
/// <see cref="Complete"/> when it is won, <see cref="Fail"/> when it is lost.
/// </summary>
public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>The player's answer to the tracking-authorisation question (asked on iOS only).</summary>
public enum TrackingAuthorizationStatus { NotDetermined, Restricted, Denied, Authorized }

/// <summary>Receives the player's answer to the tracking-authorisation question, one operation per answer.</summary>
public interface ITrackingAuthorizationListener
{
    void OnTrackingAuthorizationNotDetermined();
    void OnTrackingAuthorizationRestricted();
    void OnTrackingAuthorizationDenied();
    void OnTrackingAuthorizationAuthorized();
}

/// <summary>An analytics service: initialised once, asked for tracking authorisation on iOS, fed progression events.</summary>
public interface IAnalyticsService
{
    void Initialize();
    void RequestTrackingAuthorization(ITrackingAuthorizationListener listener);
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score);
}

/// <summary>One progression event as a service received it; <see cref="Score"/> is null for events without a score.</summary>
public readonly record struct ProgressionRecord(ProgressionStatus Status, string Progression01, string Progression02, int? Score);

/// <summary>Accepts everything and keeps nothing but counts; the service of a world without a data folder.</summary>
public sealed class NullAnalyticsService : IAnalyticsService
{
    public int InitializeCount { get; private set; }
    public int EventCount { get; private set; }

    public void Initialize() => InitializeCount++;

    // Nobody can answer on a platform without the question; the listener is never called.
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) { }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) => EventCount++;
    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) => EventCount++;
}

/// <summary>Records every call, for tests; <see cref="Answer"/> plays the player's reply to a pending authorisation request.</summary>
public sealed class AnalyticsRecorder : IAnalyticsService
{
    public int InitializeCount { get; private set; }
    public readonly List<ProgressionRecord> Events = new();
    public readonly List<ITrackingAuthorizationListener> AuthorizationRequests = new();
    /// <summary>Every call in order: "initialize", "authorization", "progression".</summary>
    public readonly List<string> Calls = new();

    public void Initialize()
    {
        InitializeCount++;
        Calls.Add("initialize");
    }

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        AuthorizationRequests.Add(listener);
        Calls.Add("authorization");
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02)
    {
        Events.Add(new ProgressionRecord(status, progression01, progression02, null));
        Calls.Add("progression");
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score)
    {
        Events.Add(new ProgressionRecord(status, progression01, progression02, score));
        Calls.Add("progression");
    }

    /// <summary>Answers every pending authorisation request with the given status.</summary>
    public void Answer(TrackingAuthorizationStatus status)
    {
        var pending = AuthorizationRequests.ToArray();
        AuthorizationRequests.Clear();
        foreach (var l in pending)
        {
            switch (status)
            {
                case TrackingAuthorizationStatus.NotDetermined: l.OnTrackingAuthorizationNotDetermined(); break;
                case TrackingAuthorizationStatus.Restricted: l.OnTrackingAuthorizationRestricted(); break;
                case TrackingAuthorizationStatus.Denied: l.OnTrackingAuthorizationDenied(); break;
                default: l.OnTrackingAuthorizationAuthorized(); break;
            }
        }
    }
}

/// <summary>
/// The desktop analytics service: every call becomes one JSON object on its own line of analytics.jsonl. The
/// lines are written off the frame thread by a <see cref="DiskWriter"/>, in order, each flushed to disk.
/// A line that a failed write left torn is cut back before the next one, or, where that fails, the next line
/// starts on a fresh line; opening the log removes every line that is not one whole object. The log is
/// rotated at <see cref="MaxBytes"/>, keeping one older file (analytics.jsonl.1). Write failures warn once
/// per run of failures, saying how many events were lost.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "its JSON writer writes into a buffer in memory and holds nothing to release")]
public sealed class AnalyticsLog : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const long MaxBytes = 10L << 20;

    readonly Func<DateTime> clock;
    readonly FileOps files;
    readonly DiskWriter writer;
    readonly long maxBytes;
    // Writer-thread state.
    long length = -1;
    long lastWhole;
    bool torn;
    int dropped;
    bool warnedCheck;
    // Something other than a regular file stands at the log's place: nothing is written there this run.
    bool skipped;

    public string FilePath { get; }

    /// <summary>The older file that rotation keeps.</summary>
    public string RotatedPath => FilePath + ".1";

    public AnalyticsLog(string filePath, Func<DateTime>? clock = null, FileOps? files = null, DiskWriter? writer = null, long maxBytes = MaxBytes)
    {
        FilePath = Path.GetFullPath(filePath);
#pragma warning disable RS0030 // the log's time stamps are wall-clock times by nature; tests pass a clock
        this.clock = clock ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
        this.files = files ?? FileOps.Real;
        this.writer = writer ?? DiskWriter.Shared;
        this.maxBytes = maxBytes;
        lineJob = new LineJob(this);
        this.writer.Enqueue(new RepairJob(this));
    }

    /// <summary>The log in a data folder.</summary>
    public static AnalyticsLog InFolder(string dataFolder, Func<DateTime>? clock = null, FileOps? files = null, DiskWriter? writer = null) =>
        new(Path.Combine(dataFolder, FileName), clock, files, writer);

    /// <summary>Waits until every line given so far is written (quitting, tests).</summary>
    public void Flush() => writer.Flush();

    sealed class RepairJob(AnalyticsLog log) : IDiskJob
    {
        public void Run() => log.Repair();
    }

    /// <summary>One event as the frame thread hands it over; the writer thread turns it into its line.</summary>
    readonly record struct Entry(string Kind, ProgressionStatus? Status, string? Progression01, string? Progression02, int? Score, DateTime Time);

    // The hand-off, under `gate`: a ring of events, oldest at `head`, and one job queued once per event, each run
    // taking the oldest. Nothing is allocated per event unless more than the ring holds wait for the disk.
    readonly object gate = new();
    Entry[] ring = new Entry[16];
    int head, waiting;
    readonly LineJob lineJob;
    // Writer-thread state: the line being written.
    readonly ArrayBufferWriter<byte> line = new(256);
    Utf8JsonWriter? json;

    sealed class LineJob(AnalyticsLog log) : IDiskJob
    {
        public void Run() => log.WriteNext();
    }

    void Append(string kind, ProgressionStatus? status, string? p1, string? p2, int? score)
    {
        var entry = new Entry(kind, status, p1, p2, score, clock());
        lock (gate)
        {
            if (waiting == ring.Length)
            {
                var larger = new Entry[2 * ring.Length];
                for (int i = 0; i < waiting; i++) larger[i] = ring[(head + i) % ring.Length];
                ring = larger;
                head = 0;
            }
            ring[(head + waiting) % ring.Length] = entry;
            waiting++;
        }
        writer.Enqueue(lineJob);
    }

    void WriteNext()
    {
        Entry entry;
        lock (gate)
        {
            entry = ring[head];
            ring[head] = default;
            head = (head + 1) % ring.Length;
            waiting--;
        }
        Write(entry);
    }

    /// <summary>Keeps the lines that are one whole JSON object each and removes the rest (torn or glued lines).</summary>
    void Repair()
    {
        try
        {
            if (SpecialFileProblem() is { } special)
            {
                skipped = true;
                Debug.LogWarning($"Analytics log {FilePath} {special}; no events are logged this run.");
                return;
            }
            long size = files.Length(FilePath);
            if (size <= 0) { length = lastWhole = Math.Max(0, size); return; }
            long cap = RepairCap;
            if (size > cap)
            {
                // Too large to scan: it is rotated away at the next event instead.
                length = lastWhole = size;
                Debug.LogWarning($"Analytics log {FilePath} is {size} bytes, larger than the {RegularFile.SizeText(cap)} its check reads; it is not checked and is rotated at the next event.");
                return;
            }
            var bytes = files.ReadAll(FilePath, cap);
            var kept = new MemoryStream(bytes.Length);
            int broken = 0, start = 0;
            long brokenBytes = 0;
            while (start < bytes.Length)
            {
                int nl = Array.IndexOf(bytes, (byte)'\n', start);
                int end = nl < 0 ? bytes.Length : nl;
                var line = bytes.AsSpan(start, end - start);
                if (nl >= 0 && IsWholeObject(line)) { kept.Write(line); kept.WriteByte((byte)'\n'); }
                else if (line.Length > 0 || nl < 0) { broken++; brokenBytes += end - start + (nl >= 0 ? 1 : 0); }
                start = end + 1;
            }
            if (broken == 0) { length = lastWhole = bytes.Length; return; }
            AtomicFile.Write(FilePath, kept.GetBuffer().AsSpan(0, (int)kept.Length), files);
            length = lastWhole = kept.Length;
            Debug.LogWarning($"Analytics log {FilePath} held {broken} broken line{(broken == 1 ? "" : "s")} ({brokenBytes} bytes, left by an interrupted write); {(broken == 1 ? "it was" : "they were")} removed and every whole line kept.");
        }
        catch (Exception e)
        {
            length = -1;
            if (!warnedCheck)
            {
                warnedCheck = true;
                Debug.LogWarning($"Analytics log {FilePath} could not be checked ({LogText.Plain(e.Message)}); new events are appended after what is there.");
            }
        }
    }

    long RepairCap => maxBytes + (1L << 20);

    // A FIFO, device or socket at the log's place would block or swallow the writer; a missing file is fine.
    string? SpecialFileProblem()
    {
        if (!File.Exists(FilePath) && new FileInfo(FilePath).LinkTarget == null) return null;
        var problem = RegularFile.Problem(FilePath, long.MaxValue);
        return problem == null || problem == "does not exist" ? null : problem;
    }

    static bool IsWholeObject(ReadOnlySpan<byte> line)
    {
        if (line.Length == 0 || line[0] != (byte)'{') return false;
        try
        {
            var reader = new Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException) { return false; }
    }

    void Write(in Entry entry)
    {
        if (skipped) return;
        try
        {
            if (torn)
            {
                // The last write may have left part of a line: cut it back, else start on a fresh line.
                try { files.Truncate(FilePath, lastWhole); length = lastWhole; torn = false; }
                catch (Exception) { length = -1; /* the line below starts with a newline instead */ }
            }
            if (length < 0) length = lastWhole = Math.Max(0, files.Length(FilePath));
            Encode(entry, freshLine: false);
            if (length > 0 && length + line.WrittenCount > maxBytes) Rotate();
            if (torn) Encode(entry, freshLine: true);
            files.Append(FilePath, line.WrittenSpan);
            length += line.WrittenCount;
            lastWhole = length;
            torn = false;
            if (dropped > 0)
            {
                Debug.LogWarning($"Analytics log {FilePath} is written again; {dropped} event{(dropped == 1 ? " was" : "s were")} lost before.");
                dropped = 0;
            }
        }
        catch (Exception e)
        {
            torn = true;
            if (dropped++ == 0)
                Debug.LogWarning($"Analytics log {FilePath} could not be written ({LogText.Plain(e.Message)}); events are lost until writing works again.");
        }
    }

    void Rotate()
    {
        files.Replace(FilePath, RotatedPath);
        length = lastWhole = 0;
        torn = false;
    }

    public void Initialize() => Append("initialize", null, null, null, null);

    // The desktop never asks; a caller that does gets no answer.
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) { }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Append("progression", status, progression01, progression02, null);

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Append("progression", status, progression01, progression02, score);

    /// <summary>The stored text of a status: "start", "complete", "fail".</summary>
    public static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "unknown progression status"),
    };

    /// <summary>The event's line into <see cref="line"/>: one JSON object and a newline, after one when <paramref name="freshLine"/>.</summary>
    void Encode(in Entry e, bool freshLine)
    {
        line.ResetWrittenCount();
        if (freshLine) line.Write("\n"u8);
        if (json == null) json = new Utf8JsonWriter(line);
        else json.Reset(line);
        json.WriteStartObject();
        Span<byte> time = stackalloc byte[32];
        e.Time.ToUniversalTime().TryFormat(time, out int written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        json.WriteString("time"u8, time[..written]);
        json.WriteString("event"u8, e.Kind);
        if (e.Status is { } s) json.WriteString("status"u8, StatusText(s));
        if (e.Progression01 != null) json.WriteString("progression01"u8, e.Progression01);
        if (e.Progression02 != null) json.WriteString("progression02"u8, e.Progression02);
        if (e.Score is { } sc) json.WriteNumber("score"u8, sc);
        json.WriteEndObject();
        json.Flush();
        line.Write("\n"u8);
    }
}

/// <summary>
/// The analytics service of the current world. A world whose preferences live in a data folder logs to
/// analytics.jsonl beside them; a world with in-memory preferences gets a service that keeps nothing.
/// Hosts and tests may set their own.
/// </summary>
public static class Analytics
{
    public static IAnalyticsService service
    {
        get
        {
            var w = World.Current;
            return w.analytics ??= DefaultFor(w);
        }
        set => World.Current.analytics = value;
    }

    static IAnalyticsService DefaultFor(World w)
    {
        var prefsPath = w.preferences?.FilePath;
        if (prefsPath == null) return new NullAnalyticsService();
        return AnalyticsLog.InFolder(Path.GetDirectoryName(prefsPath)!);
    }

    public static void Initialize() => service.Initialize();
    public static void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => service.RequestTrackingAuthorization(listener);
    public static void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        service.ProgressionEvent(status, progression01, progression02);
    public static void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        service.ProgressionEvent(status, progression01, progression02, score);
}

public sealed partial class World
{
    /// <summary>This world's analytics service; <see cref="Analytics.service"/> fills it on first use.</summary>
    public IAnalyticsService? analytics;
}
