using System.Globalization;
using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>Keys typed into the test display with xdotool.</summary>
public static class Xdotool
{
    public static void Run(string display, params string[] args) => Output(display, args);

    /// <summary>What xdotool printed (window ids of a search, say); throws with what it said when it fails.</summary>
    public static string Output(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        p.WaitForExit();
        // A key typed after a failed focus goes to whatever window has it: fail here, not at a later wait.
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed (exit {p.ExitCode}): {error.Result.Trim()}");
        return output;
    }

    /// <summary>
    /// Focuses <paramref name="window"/> (waiting until the display says it has the focus), then holds the key across
    /// a few frames: a press and release inside one frame would be seen as neither.
    /// </summary>
    public static void Press(string display, string window, string key)
    {
        Run(display, "windowfocus", "--sync", window, "keydown", key);
        Thread.Sleep(150);
        Run(display, "keyup", key);
    }

    /// <summary>Polls <paramref name="condition"/> until it holds or <paramref name="seconds"/> have passed.</summary>
    public static bool WaitFor(Func<bool> condition, int seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}

/// <summary>
/// The desktop program running in a window on the test display, its output collected line by line as it comes,
/// so that a test can wait for what the game says and type into it meanwhile.
/// </summary>
public sealed class RunningGame : IDisposable
{
    readonly Process process;
    readonly List<string> lines = new();

    public string Display { get; }

    readonly Support.Display.Lease lease;

    /// <param name="args">The program's arguments.</param>
    /// <param name="display">A display to run on (held while the game runs); by default one of its own.</param>
    public RunningGame(IEnumerable<string> args, string? display = null)
    {
        lease = display != null ? Support.Display.Hold(display)
            : Support.Display.Interactive(out var reason) ?? throw new InvalidOperationException("no display for window tests: " + reason);
        Display = lease.Name;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = WorkingFolder = DesktopProcess.TempFolder(),
        };
        var list = args.ToList();
        psi.ArgumentList.Add(DesktopProcess.DllFor(list));
        foreach (var a in list) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        try { process.Start(); }
        catch
        {
            lease.Dispose();
            throw;
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The window is ready once it is on the screen and has the focus. It can be found by the game's process
            // id before it is mapped, and focusing it then fails: a key typed after that reaches no window at all.
            window = Xdo("search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Xdo("windowfocus", "--sync", window);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The folder the game was started from.</summary>
    public string WorkingFolder { get; }

    /// <summary>xdotool on the game's display; a failure carries what the game said.</summary>
    string Xdo(params string[] args)
    {
        try
        {
            return Xdotool.Output(Display, args);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            throw new InvalidOperationException($"{e.Message}\n{Said}", e);
        }
    }

    /// <summary>What the game printed so far, for the message of a failed wait.</summary>
    public string Said => "the game said:\n" + string.Join('\n', Lines);

    public bool WaitForExit(int milliseconds) => process.WaitForExit(milliseconds);

    public int ExitCode => process.ExitCode;

    void Add(string? line)
    {
        if (line == null) return;
        lock (lines) lines.Add(line);
    }

    /// <summary>Everything the game printed so far, stdout and stderr together.</summary>
    public string[] Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>Waits for the <paramref name="nth"/> line (1-based) that contains <paramref name="text"/>.</summary>
    public void WaitForLine(string text, int nth = 1)
    {
        Assert.True(Xdotool.WaitFor(() => Lines.Count(l => l.Contains(text, StringComparison.Ordinal)) >= nth, 30),
            $"the game did not say \"{text}\" (time {nth}); {Said}");
    }

    public void Press(string key)
    {
        try
        {
            Xdotool.Press(Display, Window, key);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            throw new InvalidOperationException($"{e.Message}\n{Said}", e);
        }
    }

    /// <summary>The game's window on the display.</summary>
    public string Window => window;
    readonly string window;

    /// <summary>Resizes the running window, as a player dragging its corner would.</summary>
    public void Resize(int width, int height) => Xdo("windowsize", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>One click, press and release sent together (as a touchpad tap sends them), at a point of the window.</summary>
    public void Click(int x, int y) => Xdo("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

    /// <summary>F12 into the data folder; returns the play area of the picture and removes the file, so the next one is found alone.</summary>
    public Png Screenshot(string dataFolder) => WindowScreenshot(dataFolder).PlayArea();

    /// <summary>F12 into the data folder: the whole window, as the player sees it; the file is removed.</summary>
    public Png WindowScreenshot(string dataFolder)
    {
        string[] Shots() => Directory.GetFiles(dataFolder, "screenshot-*.png");
        // On a loaded machine a key can be lost before the window has the focus back (after F11, say): ask again.
        bool saved = false;
        int attempt = 0;
        for (; attempt < 3 && !saved; attempt++)
        {
            Press("F12");
            saved = Xdotool.WaitFor(() => Shots().Length >= 1, 10);
        }
        Assert.True(saved, $"no screenshot after F12 (asked three times); {Said}");
        // A press asked again may still save one more: the newest is the picture, and all go.
        if (attempt > 1) Thread.Sleep(200);
        var path = Shots().MaxBy(File.GetLastWriteTimeUtc)!;
        // Written by the game's frame; read it once it is whole.
        Png? png = null;
        Assert.True(Xdotool.WaitFor(() => { try { png = Png.Read(path); return true; } catch (Exception) { return false; } }, 10),
            $"the screenshot could not be read; {Said}");
        foreach (var shot in Shots()) File.Delete(shot);
        return png!;
    }

    /// <summary>Takes screenshots until one shows what <paramref name="shows"/> looks for.</summary>
    public Png ScreenshotUntil(string dataFolder, Func<Png, bool> shows, string what)
    {
        Png last = null!;
        Assert.True(Xdotool.WaitFor(() => shows(last = Screenshot(dataFolder)), 30), $"no screenshot showed {what}; {Said}");
        return last;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
        finally { lease.Dispose(); }
    }
}
