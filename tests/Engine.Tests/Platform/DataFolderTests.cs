/*
 * Tests DataFolderLock, the sweep of temporary files and AtomicFile, partly by way of
 * PreferencesStore. A write goes to a temporary file beside its target and is then renamed over
 * it, so a failure must leave the old content in place and no temporary behind. Each test has its
 * own folder and captured log, and Dispose flushes the shared writer before deleting the folder.
 * The link tests need Unix and return at once on Windows.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Platform;

/// <summary>The data folder's lock, its sweep of stale temporaries, and writes that fail or meet links.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("data-folder-").FullName;

    public DataFolderTests() => Debug.Captured = new List<Debug.Entry>();

    public void Dispose()
    {
        DiskWriter.Shared.Flush();
        Debug.Captured = null;
        Directory.Delete(dir, recursive: true);
    }

    List<string> Warnings => Debug.Captured!.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    /// <summary>
    /// Searches subfolders too, so a temporary left anywhere below the folder is found.
    /// </summary>
    string[] Temporaries() => Directory.GetFiles(dir, ".*.tmp", SearchOption.AllDirectories);

    [Fact]
    public void The_lock_is_held_by_one_taker_at_a_time_and_free_again_once_released()
    {
        var first = DataFolderLock.TryTake(dir);
        Assert.NotNull(first);
        Assert.True(first.Held);
        // Even within one process a second taker gets null while the first holds the lock, and the
        // refusal logs no warning.
        Assert.Null(DataFolderLock.TryTake(dir));
        first.Dispose();
        // Released by the using at the end of the test, before Dispose deletes the folder.
        using var again = DataFolderLock.TryTake(dir);
        Assert.True(again!.Held);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_write_that_fails_on_a_full_disk_leaves_no_temporary_file_for_any_writer()
    {
        var files = new FaultyFiles { DiskFull = true };
        var target = Path.Combine(dir, "window.json");
        File.WriteAllText(target, "old");
        // A direct caller gets the exception, while the store below absorbs the same failure and
        // keeps running.
        Assert.Throws<IOException>(() => AtomicFile.Write(target, "new"u8, files));
        Assert.Equal("old", File.ReadAllText(target));

        // A writer of its own keeps this queue apart from DiskWriter.Shared, so it is this one
        // that must be flushed.
        var writer = new DiskWriter();
        var prefs = PreferencesStore.InFolder(dir, files, writer);
        for (int i = 0; i < 5; i++) { prefs.SetInt("level", i); prefs.Commit(); }
        writer.Flush();
        Assert.Equal(0, prefs.StoredCommits);
        Assert.Empty(Temporaries());

        files.DiskFull = false;
        prefs.SetInt("level", 9);
        prefs.Flush();
        // A write carries the current values as a whole, so one success lets StoredCommits catch
        // up after the failures.
        Assert.Equal(prefs.Commits, prefs.StoredCommits);
        Assert.Equal(9, PreferencesStore.InFolder(dir).GetInt("level"));
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void The_sweep_removes_the_temporaries_of_every_writer_and_nothing_else()
    {
        string[] stale = [AtomicFile.TempPathFor(Path.Combine(dir, "prefs.json")), AtomicFile.TempPathFor(Path.Combine(dir, "window.json")),
            AtomicFile.TempPathFor(Path.Combine(dir, "analytics.jsonl")), AtomicFile.TempPathFor(Path.Combine(dir, "screenshot-20260101-120000.png"))];
        // Near misses that must survive: no hex part, no leading dot, capital letters among the
        // digits, and too few digits.
        string[] kept = ["prefs.json", ".notes.tmp", "draft.tmp", ".prefs.json.0123456789abcdef0123456789ABCDEF.tmp", ".prefs.json.0123.tmp"];
        foreach (var f in stale) File.WriteAllText(f, "half");
        foreach (var f in kept) File.WriteAllText(Path.Combine(dir, f), "mine");
        Assert.Equal(stale.Length, DataFolder.SweepTemporaries(dir));
        // Both sides are sorted ordinally because GetFiles promises no order.
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_dangling_prefs_link_is_damaged_and_no_folder_is_made_where_it_points()
    {
        if (OperatingSystem.IsWindows()) return;
        var elsewhere = Path.Combine(dir, "elsewhere", "deeper");
        var link = Path.Combine(dir, "data", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.CreateSymbolicLink(link, Path.Combine(elsewhere, "prefs.json"));

        var prefs = PreferencesStore.InFolder(Path.GetDirectoryName(link)!);
        prefs.SetInt("coins", 5);
        prefs.Flush();

        // Creating the parent folders of the link's target before writing would have made this
        // one.
        Assert.False(Directory.Exists(Path.Combine(dir, "elsewhere")));
        Assert.Contains(Warnings, w => w.Contains("which does not exist", StringComparison.Ordinal) && w.Contains("moved to", StringComparison.Ordinal));
        // The link itself was moved aside, so a plain file now stands in its place.
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.Equal(5, PreferencesStore.InFolder(Path.GetDirectoryName(link)!).GetInt("coins"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    public void A_write_through_a_link_to_a_special_file_replaces_the_link_never_the_special_file(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        var special = Path.Combine(dir, "special");
        if (kind == "fifo") NonRegularFiles.MakeFifo(special);
        var target = kind == "fifo" ? special : "/dev/zero";
        var link = Path.Combine(dir, "window.json");
        File.CreateSymbolicLink(link, target);
        // Opening a FIFO with no process at the other end blocks, and /dev/zero never reaches an
        // end, so the first thing to prove is that the write comes back.
        Assert.True(NonRegularFiles.Returns(() => AtomicFile.WriteAllText(link, "{}")));
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.Equal("{}", File.ReadAllText(link));
        // A reported problem means the target is still not a regular file, so the rename hit the
        // link and left the target alone.
        Assert.NotNull(RegularFile.Problem(target, 1));
    }
}
