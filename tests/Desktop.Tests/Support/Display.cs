using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>
/// An X display for window tests: the session's own when DISPLAY is set, else an Xvfb started for the test run
/// on a free display number. When neither can be had the tests skip and say why.
/// </summary>
public static class Display
{
    static readonly object gate = new();
    static string? display;
    static string? unavailable;

    /// <summary>Why window tests cannot run here, or null when they can (without starting anything).</summary>
    public static string? WhyUnavailable()
    {
        // Windows and macOS always have a desktop session for the window.
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindOnPath("Xvfb") == null ? "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)" : null;
    }

    /// <summary>The DISPLAY value for child processes (starting Xvfb on first use), or null with the reason.</summary>
    public static string? Get(out string? reason)
    {
        lock (gate)
        {
            reason = unavailable;
            if (display != null || unavailable != null) return display;
            var own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(own) || !OperatingSystem.IsLinux()) return display = own ?? "";
            var exe = FindOnPath("Xvfb");
            if (exe == null) { reason = unavailable = "no DISPLAY is set and Xvfb is not installed"; return null; }
            var started = StartXvfb(exe, "1280x1024x24");
            if (started != null) return display = started;
            reason = unavailable = "Xvfb could not be started on any display from :90 to :189";
            return null;
        }
    }

    static readonly Stack<string> idle = new();
    static readonly HashSet<string> held = new();

    /// <summary>
    /// A display for one game that is typed into, clicked or grabbed, held until the lease is disposed: its own
    /// Xvfb (1280 × 1024), taken from the idle ones or started, so no other window takes its focus or shows in
    /// its grabs while tests run in parallel. With DISPLAY set (a desktop session) that display, one game at a time.
    /// </summary>
    public static Lease? Interactive(out string? reason)
    {
        reason = null;
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own) || !OperatingSystem.IsLinux()) return Hold(own ?? "", fromPool: false);
        lock (gate)
        {
            if (idle.Count > 0) return Hold(idle.Pop(), fromPool: true);
            var exe = FindOnPath("Xvfb");
            if (exe == null) { reason = "no DISPLAY is set and Xvfb is not installed"; return null; }
            var started = StartXvfb(exe, "1280x1024x24");
            if (started == null) { reason = "Xvfb could not be started on any display from :90 to :189"; return null; }
            return Hold(started, fromPool: true);
        }
    }

    /// <summary>Holds <paramref name="display"/> for one game at a time (waiting while another holds it).</summary>
    public static Lease Hold(string display) => Hold(display, fromPool: false);

    static Lease Hold(string display, bool fromPool)
    {
        lock (gate)
        {
            while (held.Contains(display)) Monitor.Wait(gate);
            held.Add(display);
        }
        return new Lease(display, fromPool);
    }

    /// <summary>A display held by one test; disposing it lets the next one have it.</summary>
    public sealed class Lease : IDisposable
    {
        readonly bool fromPool;
        bool released;

        internal Lease(string name, bool fromPool)
        {
            Name = name;
            this.fromPool = fromPool;
        }

        /// <summary>The DISPLAY value.</summary>
        public string Name { get; }

        public void Dispose()
        {
            lock (gate)
            {
                if (released) return;
                released = true;
                held.Remove(Name);
                if (fromPool) idle.Push(Name);
                Monitor.PulseAll(gate);
            }
        }
    }

    static readonly List<Process> servers = new();
    static readonly Dictionary<string, string?> screens = new();

    /// <summary>
    /// A display of its own whose one screen is <paramref name="width"/> × <paramref name="height"/> (an Xvfb started
    /// for the run), for full screen on screens of other shapes; null with the reason where Xvfb cannot be had.
    /// </summary>
    public static string? OfSize(int width, int height, out string? reason) => OfSize(width, height, 0, out reason);

    /// <summary>
    /// As <see cref="OfSize(int, int, out string?)"/>, with the desktop's font resolution (<c>Xft.dpi</c>) set to
    /// <paramref name="dpi"/> when above 0: the window layer takes its display scale from it (96 is 1×).
    /// </summary>
    public static string? OfSize(int width, int height, int dpi, out string? reason)
    {
        lock (gate)
        {
            reason = null;
            var screen = $"{width}x{height}x24";
            var key = dpi > 0 ? $"{screen}@{dpi}" : screen;
            if (screens.TryGetValue(key, out var known)) { reason = known == null ? "Xvfb could not be started" : null; return known; }
            var exe = FindOnPath("Xvfb");
            if (exe == null) { reason = "Xvfb is not installed"; return null; }
            // Without -noreset the server forgets the root window's properties when its last client leaves.
            var started = StartXvfb(exe, dpi > 0 ? screen + " -noreset" : screen);
            if (started != null && dpi > 0 && !SetResource(started, $"Xft.dpi:\t{dpi}\n"))
            {
                screens[key] = null;
                reason = "the display's Xft.dpi could not be set with xprop";
                return null;
            }
            screens[key] = started;
            if (started == null) reason = "Xvfb could not be started on any display from :90 to :189";
            return started;
        }
    }

    static bool SetResource(string display, string resources)
    {
        // A server just started can refuse its first clients for a moment on a loaded machine.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            if (TrySetResource(display, resources)) return true;
            Thread.Sleep(500);
        }
        return false;
    }

    static bool TrySetResource(string display, string resources)
    {
        var exe = FindOnPath("xprop");
        if (exe == null) return false;
        var psi = new ProcessStartInfo(exe, ["-root", "-format", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", resources]) { UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi);
        return p != null && p.WaitForExit(10_000) && p.ExitCode == 0;
    }

    static string? StartXvfb(string exe, string screen)
    {
        for (int n = 90; n < 190; n++)
        {
            if (InUse(n)) continue;
            var p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 {screen} -nolisten tcp")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            });
            if (p == null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The number is ours once the server's lock names our server: another test run starting its own server
            // on the same number at the same moment wins or loses by that lock, and its socket is no proof of ours.
            var sw = Stopwatch.StartNew();
            bool ours = false;
            while (sw.ElapsedMilliseconds < 10_000 && !p.HasExited)
            {
                var owner = LockOwner(n);
                if (owner == p.Id && File.Exists($"/tmp/.X11-unix/X{n}")) { ours = true; break; }
                if (owner > 0 && owner != p.Id && Directory.Exists($"/proc/{owner}")) break;
                Thread.Sleep(50);
            }
            if (!ours)
            {
                // Lost a race for that number (or the server never came up): try the next.
                try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
                continue;
            }
            if (servers.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            servers.Add(p);
            return $":{n}";
        }
        return null;
    }

    /// <summary>The process id a display number's lock names, or 0 when there is no readable lock.</summary>
    static int LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : 0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    // A lock left by a server that died (a killed test run) names a process that is gone; the server clears
    // such a lock itself, so only a live owner makes a number busy.
    static bool InUse(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return File.Exists($"/tmp/.X11-unix/X{n}");
        // A lock that cannot be read names no process: the number stays busy.
        int owner = LockOwner(n);
        return owner <= 0 || Directory.Exists($"/proc/{owner}");
    }

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    static void Stop()
    {
        foreach (var server in servers)
        {
            try
            {
                if (server.HasExited) continue;
                // SIGTERM lets the server remove its lock and socket; a hard kill would leave them behind for ever.
                try { SendSignal(server.Id, 15); }
                catch (DllNotFoundException) { }
                catch (EntryPointNotFoundException) { }
                if (!server.WaitForExit(2000)) server.Kill();
            }
            catch (InvalidOperationException) { }
        }
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test that needs a window; skipped with the reason where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var why = Display.WhyUnavailable();
        if (why != null) Skip = why;
    }
}

/// <summary>A test that types into the window with xdotool; skipped with the reason where it cannot.</summary>
public sealed class TypingWindowFactAttribute : FactAttribute
{
    public TypingWindowFactAttribute()
    {
        var why = Display.WhyUnavailable();
        if (why == null && Display.FindOnPath("xdotool") == null) why = "xdotool is not installed (apt-get install xdotool)";
        if (why != null) Skip = why;
    }
}

/// <summary>A test of Linux-only behaviour (X11 displays); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "about X11 displays, which only Linux has here";
    }
}

/// <summary>A test that types into the window and grabs the whole screen (xdotool and ImageMagick's import); skipped with the reason where it cannot.</summary>
public sealed class ScreenGrabWindowFactAttribute : FactAttribute
{
    public ScreenGrabWindowFactAttribute()
    {
        var why = Display.WhyUnavailable();
        if (why == null && Display.FindOnPath("xdotool") == null) why = "xdotool is not installed (apt-get install xdotool)";
        if (why == null && Display.FindOnPath("import") == null) why = "ImageMagick's import is not installed (apt-get install imagemagick)";
        if (why != null) Skip = why;
    }
}

/// <summary>A window test on displays of chosen sizes (Xvfb started for them); skipped with the reason where Xvfb cannot be had.</summary>
public sealed class ScreenOfSizeTheoryAttribute : TheoryAttribute
{
    public ScreenOfSizeTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Xvfb, which only Linux has here";
        else if (Display.FindOnPath("Xvfb") == null) Skip = "Xvfb is not installed (apt-get install xvfb)";
    }
}

/// <summary>A window test on a display scaled by its Xft.dpi (Xvfb, xprop and xdotool); skipped with the reason where they cannot be had.</summary>
public sealed class ScaledScreenFactAttribute : FactAttribute
{
    public ScaledScreenFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Xvfb, which only Linux has here";
        else if (Display.FindOnPath("Xvfb") == null) Skip = "Xvfb is not installed (apt-get install xvfb)";
        else if (Display.FindOnPath("xprop") == null) Skip = "xprop is not installed (apt-get install x11-utils)";
        else if (Display.FindOnPath("xdotool") == null) Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}

/// <summary>A test that reads the window's X properties (xdotool and xprop); skipped with the reason where it cannot.</summary>
public sealed class WindowPropertiesFactAttribute : FactAttribute
{
    public WindowPropertiesFactAttribute()
    {
        var why = Display.WhyUnavailable();
        if (why == null && Display.FindOnPath("xdotool") == null) why = "xdotool is not installed (apt-get install xdotool)";
        if (why == null && Display.FindOnPath("xprop") == null) why = "xprop is not installed (apt-get install x11-utils)";
        if (why != null) Skip = why;
    }
}
