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
/// The desktop analytics service: every call becomes one JSON object on its own line of analytics.jsonl.
/// Each line is written whole and flushed before the call returns. A line torn by a crash mid-write (no final
/// newline) is cut away when the log is opened, so the file always reads as one valid object per line.
/// A log that cannot be written warns once and the game goes on.
/// </summary>
public sealed class AnalyticsLog : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    readonly Func<DateTime> clock;
    bool warned;

    public string FilePath { get; }

    public AnalyticsLog(string filePath, Func<DateTime>? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
#pragma warning disable RS0030 // the log's time stamps are wall-clock times by nature; tests pass a clock
        this.clock = clock ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
        RepairTornTail();
    }

    /// <summary>The log in a data folder.</summary>
    public static AnalyticsLog InFolder(string dataFolder, Func<DateTime>? clock = null) =>
        new(Path.Combine(dataFolder, FileName), clock);

    void RepairTornTail()
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            long length = fs.Length;
            if (length == 0) return;
            fs.Position = length - 1;
            if (fs.ReadByte() == '\n') return;

            // Walk back to the last newline; everything after it is the torn line.
            long keep = 0;
            var buffer = new byte[4096];
            long end = length;
            while (end > 0 && keep == 0)
            {
                int n = (int)Math.Min(buffer.Length, end);
                fs.Position = end - n;
                fs.ReadExactly(buffer, 0, n);
                for (int i = n - 1; i >= 0; i--)
                {
                    if (buffer[i] == '\n') { keep = end - n + i + 1; break; }
                }
                end -= n;
            }
            fs.SetLength(keep);
            fs.Flush(true);
            Debug.LogWarning($"Analytics log {FilePath} ended in a torn line ({length - keep} bytes); it was cut back to the last whole line.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"Analytics log {FilePath} could not be checked ({e.Message}).");
        }
    }

    public void Initialize() => Append(Line("initialize", null, null, null, null));

    // The desktop never asks; a caller that does gets no answer.
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) { }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Append(Line("progression", status, progression01, progression02, null));

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Append(Line("progression", status, progression01, progression02, score));

    /// <summary>The stored text of a status: "start", "complete", "fail".</summary>
    public static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "unknown progression status"),
    };

    string Line(string kind, ProgressionStatus? status, string? p1, string? p2, int? score)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", kind);
            if (status is { } s) w.WriteString("status", StatusText(s));
            if (p1 != null) w.WriteString("progression01", p1);
            if (p2 != null) w.WriteString("progression02", p2);
            if (score is { } sc) w.WriteNumber("score", sc);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    void Append(string line)
    {
        try { AtomicFile.AppendLine(FilePath, line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"Analytics log {FilePath} could not be written ({e.Message}); events of this run are dropped.");
        }
    }

    void WarnOnce(string message)
    {
        if (warned) return;
        warned = true;
        Debug.LogWarning(message);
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
