using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Thrown (before any native call that could crash) when the desktop cannot open its window:
/// no display, no native library. The message is meant for the player as it is.
/// </summary>
public sealed class DesktopUnavailableException(string message) : Exception(message);

/// <summary>
/// raylib's log routed into the engine's log, and the guard round window creation. raylib does not return from a
/// failed window or OpenGL 3.3 context: it crashes right after logging the failure, so the failure is recognised in
/// the log callback and the process ends there with one clear message and exit code 1.
/// </summary>
public static unsafe class RaylibRuntime
{
    /// <summary>Exit code of a desktop that cannot open its window.</summary>
    public const int ExitNoWindow = 1;

    static bool installed, opening, quietOpening;
    static string? lastGlfwError;

    /// <summary>raylib's info lines are dropped unless this is set.</summary>
    public static bool Verbose { get; set; }

    /// <summary>
    /// Fails with a clear message when no window can be had on this machine; installs the log callback.
    /// Call before the first raylib call.
    /// </summary>
    public static void Prepare()
    {
        if (OperatingSystem.IsLinux())
        {
            var x = Environment.GetEnvironmentVariable("DISPLAY");
            var wl = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wl))
                throw new DesktopUnavailableException("No display: DISPLAY is not set. Run on a desktop session, or use --headless.");
        }
        if (installed) return;
        try
        {
            Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new DesktopUnavailableException($"The raylib native library could not be loaded ({e.Message}).");
        }
        installed = true;
    }

    /// <summary>Marks the window-opening span, during which a reported failure ends the process.</summary>
    /// <param name="quiet">The caller has said its one line already: a failure ends the process without another.</param>
    internal static void BeginOpening(bool quiet = false) { opening = true; quietOpening = quiet; }
    internal static void EndOpening() => opening = quietOpening = false;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        string message;
        try { message = Logging.GetLogMessage((IntPtr)format, (IntPtr)args); }
        catch { return; }

        if (opening && message.StartsWith("GLFW: Error:", StringComparison.Ordinal)) lastGlfwError = message;
        if (opening && IsFatalOpenFailure(message))
        {
            if (!quietOpening)
            {
                Console.Error.WriteLine($"error: cannot open the game window: {Describe(lastGlfwError ?? message)}");
                Console.Error.Flush();
            }
            Environment.Exit(ExitNoWindow);
        }
        // A missing sound device is reported once, in the game's own words, by the audio module.
        if (message.StartsWith("AUDIO:", StringComparison.Ordinal) && level < (int)TraceLogLevel.Error && !Verbose) return;
        if (level >= (int)TraceLogLevel.Error) Debug.LogError("raylib: " + message);
        else if (level >= (int)TraceLogLevel.Warning) Debug.LogWarning("raylib: " + message);
        else if (Verbose) Debug.Log("raylib: " + message);
    }

    internal static bool IsFatalOpenFailure(string message) =>
        message.Contains("Failed to initialize GLFW", StringComparison.Ordinal) ||
        message.Contains("Failed to initialize Window", StringComparison.Ordinal) ||
        message.Contains("Failed to create context", StringComparison.Ordinal) ||
        message.Contains("Failed to initialize Platform", StringComparison.Ordinal) ||
        message.Contains("GLFW: Error: 65542", StringComparison.Ordinal) ||
        message.Contains("GLFW: Error: 65543", StringComparison.Ordinal);

    internal static string Describe(string message)
    {
        if (message.Contains("65543", StringComparison.Ordinal) || message.Contains("context", StringComparison.OrdinalIgnoreCase))
            return "OpenGL 3.3 is not available on this display (" + message + ")";
        if (message.Contains("DISPLAY", StringComparison.Ordinal) || message.Contains("open display", StringComparison.Ordinal))
            return "no display could be opened (" + message + ")";
        return message;
    }
}
