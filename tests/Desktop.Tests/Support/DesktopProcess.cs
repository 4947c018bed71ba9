using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>What a run of the desktop program left behind.</summary>
public sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>stderr without the sound system's own chatter (no device here), which is not ours to judge.</summary>
    public string[] OurErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToArray();

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>
/// Runs the built desktop program as a child process (<c>dotnet Tacksmith.Desktop.dll …</c>), so that a native
/// crash cannot take the test host down.
/// </summary>
public static class DesktopProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Tacksmith.Desktop.dll");

    /// <summary>The game's program with the backend's test scenes added (tests/DemoScenes).</summary>
    public static string DemoDll => Path.Combine(AppContext.BaseDirectory, "DemoScenes.dll");

    /// <summary>
    /// The program that can run <paramref name="args"/>: a test scene (--scene other than the game's) lives only in
    /// the test program; everything else runs the shipped one.
    /// </summary>
    public static string DllFor(IReadOnlyList<string> args)
    {
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--scene" && Array.IndexOf(TestSceneNames, args[i + 1]) >= 0) return DemoDll;
        return Dll;
    }

    /// <summary>The scenes the test program adds.</summary>
    public static readonly string[] TestSceneNames = ["Demo", "Axes", "Glyphs", "Particles", "Fog"];

    /// <param name="args">The program's arguments.</param>
    /// <param name="env">Variables to set (null removes one).</param>
    /// <param name="timeoutSeconds">How long the run may take.</param>
    /// <param name="dll">Another build of the program.</param>
    /// <param name="under">A tool and its arguments that start the program (strace, say).</param>
    public static RunResult Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120, string? dll = null,
        IReadOnlyList<string>? under = null)
    {
        var list = args.ToList();
        args = list;
        dll ??= DllFor(list);
        // A display of its own (a screen size, a scale) is used by one game at a time; the shared one by many.
        string? display = null;
        env?.TryGetValue("DISPLAY", out display);
        using var lease = string.IsNullOrEmpty(display) || display == Display.Get(out _) ? null : Display.Hold(display);
        var psi = new ProcessStartInfo(under?[0] ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll ?? Dll)!,
        };
        if (under != null)
        {
            foreach (var a in under.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(dll ?? Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Blocking collections only, so that the allocation counts of --stats are exact: a background collection
        // adds a thread's unused allocation buffer to what that thread is counted as having allocated.
        psi.Environment["DOTNET_gcConcurrent"] = "0";
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop program did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs in a window on the test display (starting Xvfb if needed).</summary>
    public static RunResult RunInWindow(IEnumerable<string> args, IDictionary<string, string?>? env = null, IReadOnlyList<string>? under = null)
    {
        var display = Display.Get(out var reason);
        if (display == null) throw new InvalidOperationException("no display for window tests: " + reason);
        var e = new Dictionary<string, string?>(env ?? new Dictionary<string, string?>()) { ["DISPLAY"] = display };
        return Run(args, e, under: under);
    }

    /// <summary>A fresh empty folder for one test's data.</summary>
    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tacksmith-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
