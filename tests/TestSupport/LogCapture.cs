using Engine;

namespace TestSupport;

/// <summary>Captures the engine's log for one test and keeps it off the console.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string> previousSink;
    public readonly List<Debug.Entry> Entries = new();

    public LogCapture()
    {
        previousSink = Debug.Sink;
        Debug.Captured = Entries;
        Debug.Sink = static (_, _) => { };
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        Debug.Captured = null;
        Debug.Sink = previousSink;
    }
}
