namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log. Messages go to the current sink (stderr by default); tests capture them.</summary>
public static class Debug
{
    public readonly record struct Entry(LogLevel Level, string Message);

    /// <summary>Where log lines go. The default writes warnings and errors to stderr and info to stdout.</summary>
    public static Action<LogLevel, string> Sink = DefaultSink;

    /// <summary>When set, every message is also kept here (tests read it).</summary>
    public static List<Entry>? Captured;

    /// <summary>Quiet mode: info lines are dropped from the default sink.</summary>
    public static bool Quiet;

#pragma warning disable RS0030 // the default sink is the one place that writes to the console
    static void DefaultSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            if (!Quiet) Console.Out.WriteLine(message);
        }
        else Console.Error.WriteLine((level == LogLevel.Error ? "error: " : "warning: ") + message);
    }
#pragma warning restore RS0030

    static readonly object gate = new();

    // The disk writer logs from its own thread.
    static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            Captured?.Add(new Entry(level, message));
            Sink(level, message);
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Log(object? message, EngineObject? context) => Log(message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogWarning(object? message, EngineObject? context) => LogWarning(message);
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogError(object? message, EngineObject? context) => LogError(message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());
}
