/*
 * Runs PreferencesStore against real files: round trips, batched commits, recovery from damaged or
 * unreadable files, and writes through links. A test sets values, flushes, then opens a second
 * store on the same folder, because the first would answer from memory and prove nothing about the
 * disk. Commits pass through a DiskWriter, so the disk may be inspected only after a flush. Where
 * a test needs the sequence of disk operations or a failing one, it hands the store a FaultyFiles.
 * Warnings are read from the Debug.Captured list that the constructor installs and Dispose
 * removes.
 */
using System.Text;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the random suffix
    /// gives each case a folder of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "prefs.json");

    public PreferencesStoreTests()
    {
        Directory.CreateDirectory(dir);
        Debug.Captured = new List<Debug.Entry>();
    }

    public void Dispose()
    {
        // Flushing comes first: a write still queued could otherwise land in the folder while it
        // is being deleted, or log after capture has ended.
        DiskWriter.Shared.Flush();
        Debug.Captured = null;
        // Deletion is best effort for IOException only, so a file still held open does not fail a
        // test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    List<string> Warnings => Debug.Captured!.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    /// <summary>
    /// Rejects line breaks and escape characters, so text taken from a damaged file, such as the
    /// key with ESC[2J below, cannot split or restyle a log line.
    /// </summary>
    static void AssertOnePlainLine(string message) =>
        Assert.DoesNotContain(message, c => char.IsControl(c));

    [Fact]
    public void Values_survive_a_restart_and_wrong_kind_reads_give_the_default()
    {
        var a = PreferencesStore.InFolder(dir);
        a.SetInt("level", 4);
        a.SetFloat("volume", 0.25f);
        a.SetString("name", "oak");
        a.Flush();
        var b = PreferencesStore.InFolder(dir);
        Assert.Equal(4, b.GetInt("level"));
        Assert.Equal(0.25f, b.GetFloat("volume"));
        Assert.Equal("oak", b.GetString("name"));
        // The key exists but holds a string, so the caller's default comes back instead of a
        // conversion or an exception.
        Assert.Equal(9, b.GetInt("name", 9));
        Assert.Equal("d", b.GetString("level", "d"));
        Assert.Equal(0f, b.GetFloat("missing"));
    }

    [Fact]
    public void The_changes_of_one_frame_are_one_write_and_a_frame_without_changes_writes_and_allocates_nothing()
    {
        var files = new FaultyFiles();
        using var host = new HeadlessHost(preferences: PreferencesStore.InFolder(dir, files));
        // A frame with nothing set comes first, so a needless write at startup would show up as an
        // extra entry in files.Writes.
        host.Step();
        PlayerPrefs.SetInt("coins", 130);
        PlayerPrefs.SetInt("lvl.incr", 1);
        PlayerPrefs.SetInt("coins", 160);
        // Setting a value touches memory only; the commit belongs to the frame, which the next
        // Step completes.
        Assert.False(File.Exists(FilePath));
        host.Step();
        host.World.preferences!.Flush();
        // A fresh temporary file, renamed over the old one, then the folder synced.
        Assert.Equal(new[] { "write", "replace", "sync" }, files.Writes.Select(w => w.Op));
        // The temporary file must share the target's folder, since a rename is atomic only within
        // one file system.
        Assert.Equal(dir, Path.GetDirectoryName(files.Writes[0].Path));
        Assert.Equal(FilePath, files.Writes[1].Path);
        Assert.Equal((160, 1), (PreferencesStore.InFolder(dir).GetInt("coins"), PreferencesStore.InFolder(dir).GetInt("lvl.incr")));

        var store = host.World.preferences!;
        store.SetInt("coins", 160); // the same value: nothing changed
        // The counter covers this thread only, so allocations made by a writer on another thread
        // cannot disturb the zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) store.Commit();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, store.Commits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Focus_loss_and_pause_commit_at_once(bool byFocus)
    {
        using var host = new HeadlessHost(preferences: PreferencesStore.InFolder(dir));
        PlayerPrefs.SetInt("coins", 7);
        // No Step follows the SetInt, so only this call can commit. Were it left to the end of the
        // frame, the reopened store would read 0.
        if (byFocus) host.SetFocus(false); else host.SetPause(true);
        // Flushes the writer and not the store, because a store's own Flush also commits and would
        // hide a missing commit here.
        DiskWriter.Shared.Flush();
        Assert.Equal(7, PreferencesStore.InFolder(dir).GetInt("coins"));
    }

    [Fact]
    public void Leftover_temporary_files_of_a_killed_write_are_ignored_and_swept()
    {
        var a = PreferencesStore.InFolder(dir);
        a.SetInt("coins", 120);
        a.Flush();
        // A kill mid-write leaves a half-written temporary file beside the real one.
        var leftover = Path.Combine(dir, ".prefs.json.0123456789abcdef.tmp");
        File.WriteAllText(leftover, "{\"coins\": {\"type\": \"int\", \"val");
        var b = PreferencesStore.InFolder(dir);
        Assert.Equal(120, b.GetInt("coins"));
        // Checked before b writes anything, so the sweep must belong to opening or reading the
        // store, not to saving.
        Assert.False(File.Exists(leftover));
        b.SetInt("coins", 130);
        b.Flush();
        Assert.Equal(130, PreferencesStore.InFolder(dir).GetInt("coins"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each row pairs a label for failure messages with raw bytes, which can hold what a string
    /// cannot: 0xC3 opens a two-byte sequence that 0x28 does not continue. Some rows would pass a
    /// lenient parser. The repeated key could read as 2, and the oversized row is valid JSON padded
    /// with 1,048,576 spaces, so only its length can condemn it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", "{ not json"u8.ToArray() },
        { "not an object", "[1,2,3]"u8.ToArray() },
        { "a string as an int", "{\"coins\": {\"type\": \"int\", \"value\": \"lots\"}}"u8.ToArray() },
        { "a fraction as an int", "{\"coins\": {\"type\": \"int\", \"value\": 1.5}}"u8.ToArray() },
        { "an int beyond 64 bits", "{\"coins\": {\"type\": \"int\", \"value\": 123456789012345678901234}}"u8.ToArray() },
        { "a bare value", "{\"coins\": 5}"u8.ToArray() },
        { "an unknown type", "{\"coins\": {\"type\": \"money\", \"value\": 5}}"u8.ToArray() },
        { "a repeated key", "{\"level\": {\"type\": \"int\", \"value\": 40}, \"level\": {\"type\": \"int\", \"value\": 2}}"u8.ToArray() },
        { "a repeated field", "{\"level\": {\"type\": \"int\", \"value\": 40, \"value\": 2}}"u8.ToArray() },
        { "invalid UTF-8", [.. "{\"name\": {\"type\": \"string\", \"value\": \"o"u8, 0xC3, 0x28, .. "k\"}}"u8] },
        { "control bytes in a key", "{\"a\u001b[2J\r\": 5}"u8.ToArray() },
        { "nested too deep", Encoding.ASCII.GetBytes(new string('[', 5000)) },
        { "over the size limit", [.. "{\"level\": {\"type\": \"int\", \"value\": 40}"u8, .. Encoding.ASCII.GetBytes(new string(' ', 1 << 20)), (byte)'}'] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_intact_with_one_plain_warning_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var store = PreferencesStore.InFolder(dir);
        // Between them the rows use these two keys, so zero for both shows that nothing was
        // salvaged from the damaged file, such as the 40 or the 2 of a repeated key.
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(0, store.GetInt("level"));
        Assert.False(File.Exists(FilePath), what);
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        var warning = Assert.Single(Warnings);
        AssertOnePlainLine(warning);
        store.SetInt("coins", 1);
        store.Flush();
        Assert.Equal(1, PreferencesStore.InFolder(dir).GetInt("coins"));
        // Compared again after a save, because writing the new file must not disturb the copy
        // either.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_copy()
    {
        File.WriteAllText(FilePath, "first");
        // Opening the store is enough to move the file aside, so the result can be dropped. The
        // second move follows at once and must still find a different name.
        PreferencesStore.InFolder(dir);
        File.WriteAllText(FilePath, "second");
        PreferencesStore.InFolder(dir);
        var copies = Directory.GetFiles(dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, copies);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unreadable_file_is_never_written_over(bool canBeMoved)
    {
        var original = "{\"level\": {\"type\": \"int\", \"value\": 40}, \"coins\": {\"type\": \"int\", \"value\": 5000}}"u8.ToArray();
        File.WriteAllBytes(FilePath, original);
        // A fault function returns the exception to raise, or null to let the operation through.
        // Reading fails in both rows; only the move differs.
        var files = new FaultyFiles
        {
            ReadFault = _ => new UnauthorizedAccessException("Access to the path is denied."),
            MoveFault = _ => canBeMoved ? null : new UnauthorizedAccessException("Permission denied"),
        };
        var store = PreferencesStore.InFolder(dir, files);
        // The store turns read-only only when the file can be neither read nor moved, as any save
        // would then destroy content nobody has seen.
        Assert.Equal(canBeMoved, !store.IsReadOnly);
        store.SetInt("coins", 30);
        store.SetInt("level", 1);
        store.Flush();
        Assert.Equal(30, store.GetInt("coins"));
        AssertOnePlainLine(Assert.Single(Warnings));
        if (canBeMoved)
        {
            Assert.Equal(original, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"))));
            // The move freed the name, so saving works normally and the new value reaches the
            // disk.
            Assert.Equal(30, PreferencesStore.InFolder(dir).GetInt("coins"));
        }
        else
        {
            Assert.Equal(original, File.ReadAllBytes(FilePath));
            Assert.DoesNotContain(files.Writes, w => w.Op is "write" or "replace");
        }
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_warns_once()
    {
        if (OperatingSystem.IsWindows()) return;
        var a = PreferencesStore.InFolder(dir);
        a.SetInt("level", 2);
        a.Flush();
        // A path under a regular file can never be created, even as root.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        var store = new PreferencesStore(Path.Combine(blocker, "prefs.json"));
        store.SetInt("level", 3);
        // Commit and Flush each bring a changed value to a path that cannot be written, yet only
        // one warning may result.
        store.Commit();
        store.SetInt("level", 4);
        store.Flush();
        Assert.Equal(4, store.GetInt("level"));
        Assert.Single(Warnings);
        // The first store's file is the control: it still holds 2, so the failing store did not
        // fall back to this folder.
        Assert.Equal(2, PreferencesStore.InFolder(dir).GetInt("level"));
    }

    [Fact]
    public void A_linked_file_is_written_through_to_its_target_in_the_target_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        var dotfiles = Path.Combine(dir, "dotfiles");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dotfiles);
        Directory.CreateDirectory(data);
        var target = Path.Combine(dotfiles, "prefs.json");
        File.WriteAllText(target, "{\"coins\": {\"type\": \"int\", \"value\": 5}}");
        var link = Path.Combine(data, "prefs.json");
        // A relative link target resolves against the link's own folder, here
        // data/../dotfiles/prefs.json, and not against the current directory.
        File.CreateSymbolicLink(link, Path.Combine("..", "dotfiles", "prefs.json"));

        var files = new FaultyFiles();
        var store = PreferencesStore.InFolder(data, files);
        Assert.Equal(5, store.GetInt("coins"));
        store.SetInt("coins", 6);
        store.Flush();

        // LinkTarget is null for a plain file, so this fails if the rename landed on the link
        // instead of on its target.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(6, PreferencesStore.InFolder(data).GetInt("coins"));
        Assert.Contains("\"value\": 6", File.ReadAllText(target));
        Assert.All(files.Writes.Where(w => w.Op is "write" or "replace"), w => Assert.Equal(dotfiles, Path.GetDirectoryName(w.Path)));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public void A_link_planted_where_a_temporary_file_would_go_is_not_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "precious");
        // This is the name a writer with a fixed temporary suffix would open, and following the
        // link would overwrite victim.txt.
        File.CreateSymbolicLink(FilePath + ".tmp", victim);
        var files = new FaultyFiles();
        var store = PreferencesStore.InFolder(dir, files);
        store.SetInt("coins", 1);
        store.Flush();
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(1, PreferencesStore.InFolder(dir).GetInt("coins"));
        // Each write goes to a fresh name of its own.
        store.SetInt("coins", 2);
        store.Flush();
        var temps = files.Writes.Where(w => w.Op == "write").Select(w => w.Path).ToList();
        Assert.Equal(2, temps.Distinct().Count());
        Assert.All(temps, t => Assert.NotEqual(FilePath + ".tmp", t));
    }

    [Theory]
    [InlineData("99999999999", int.MaxValue)]
    [InlineData("-99999999999", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    public void Whole_numbers_beyond_the_int_range_saturate(string stored, int read)
    {
        // Doubled braces are literal ones in an interpolated string. 99999999999 fits in 64 bits
        // but not in 32, so it reads as 2147483647, whereas a number beyond 64 bits counts as
        // damage in DamagedFiles.
        File.WriteAllText(FilePath, $"{{\"coins\": {{\"type\": \"int\", \"value\": {stored}}}}}");
        Assert.Equal(read, PreferencesStore.InFolder(dir).GetInt("coins"));
    }
}
