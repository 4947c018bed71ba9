using System.Text.RegularExpressions;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>A window test that watches the program's system calls with strace; skipped with the reason where it cannot.</summary>
public sealed class TracedWindowFactAttribute : FactAttribute
{
    public TracedWindowFactAttribute()
    {
        var why = Display.WhyUnavailable();
        if (why == null && Display.FindOnPath("strace") == null) why = "strace is not installed (apt-get install strace)";
        if (why != null) Skip = why;
    }
}

/// <summary>The frame thread leaves the disk to the writers: it never creates, renames, deletes or syncs a file.</summary>
public class FrameThreadTests
{
    // The calls that change what is on disk; a read-only open is left out (start-up reads assets and preferences).
    const string Calls = "openat,creat,rename,renameat,renameat2,unlink,unlinkat,fsync,fdatasync,mkdir,mkdirat";

    [TracedWindowFact]
    public void A_whole_level_played_in_the_window_with_a_screenshot_and_the_quit_writes_nothing_from_the_frame_thread()
    {
        var dir = DesktopProcess.TempFolder();
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        var log = Path.Combine(DesktopProcess.TempFolder(), "calls.txt");
        // More frames than the level lasts: the picture play ended on is saved, at quit, with window.json.
        var run = DesktopProcess.RunInWindow(
            ["--autoplay", "1", "--uncapped", "--frames", "100000", "--screenshot", Path.Combine(shots, "end.png"), "--data-dir", dir],
            under: ["strace", "-f", "--seccomp-bpf", "-qq", "-e", "trace=" + Calls, "-o", log]);
        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var file in new[] { "shots/end.png", "prefs.json", "analytics.jsonl", "window.json" })
            Assert.True(File.Exists(Path.Combine(dir, file)), $"{file} was not written\n{run}");

        var lines = File.ReadAllLines(log);
        // strace starts the program itself: the first line is its main thread, which runs every frame.
        string main = lines[0].Split(' ', 2)[0];
        var ours = new Regex(Regex.Escape(dir));
        var fromFrameThread = lines
            .Where(l => l.StartsWith(main + " ", StringComparison.Ordinal) && ours.IsMatch(l))
            .Where(l => !l.Contains("O_RDONLY", StringComparison.Ordinal) || !l.Contains("openat(", StringComparison.Ordinal))
            // Before the window opens the command line is checked by creating (and deleting) a probe file: no frame.
            .Where(l => !l.Contains(".tacksmith-probe-", StringComparison.Ordinal))
            // So is the data folder's lock, taken once before anything is read or written there.
            .Where(l => !l.Contains("/instance.lock\", O_RDWR|O_CREAT|O_CLOEXEC", StringComparison.Ordinal))
            .Where(l => !l.Contains("mkdir(", StringComparison.Ordinal) || !l.Contains("EEXIST", StringComparison.Ordinal))
            .ToList();
        Assert.True(fromFrameThread.Count == 0, "the frame thread touched the data folder:\n" + string.Join('\n', fromFrameThread));
        // The writers did the work: each file's rename came from another thread of the same process.
        Assert.Contains(lines, l => !l.StartsWith(main + " ", StringComparison.Ordinal) && l.Contains("rename", StringComparison.Ordinal) && l.Contains("end.png", StringComparison.Ordinal));
        Assert.Contains(lines, l => !l.StartsWith(main + " ", StringComparison.Ordinal) && l.Contains("rename", StringComparison.Ordinal) && l.Contains("window.json", StringComparison.Ordinal));
        // The start-up JIT profile is ended, and written, by the code warmer's thread once the first frame is up.
        Assert.Contains(lines, l => !l.StartsWith(main + " ", StringComparison.Ordinal) && l.Contains("startup.jitprofile", StringComparison.Ordinal) && l.Contains("O_CREAT", StringComparison.Ordinal));
    }
}
