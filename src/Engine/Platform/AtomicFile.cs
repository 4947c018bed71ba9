using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The file operations of the data folder, one virtual method each, so that tests can record who writes and
/// inject faults (a kill at the n-th write, a full disk, an unreadable file). The base class does the real thing.
/// </summary>
public partial class FileOps
{
    public static readonly FileOps Real = new();

    /// <summary>The file's size in bytes (following links), or -1 when there is none.</summary>
    public virtual long Length(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is not FileInfo t || !t.Exists) return -1;
            return t.Length;
        }
        return info.Exists ? info.Length : -1;
    }

    /// <summary>The bytes of a regular file no larger than <paramref name="maxBytes"/> (see <see cref="RegularFile"/>).</summary>
    public virtual byte[] ReadAll(string path, long maxBytes) => RegularFile.ReadAllBytes(path, maxBytes);

    /// <summary>Creates a file that must not exist yet (a link in its place is not followed), writes it and flushes it to the disk.</summary>
    public virtual void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(data);
        fs.Flush(true);
    }

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Renames without replacing anything (a folder where a file belongs moves aside too).</summary>
    public virtual void Move(string from, string to)
    {
        if (Directory.Exists(from) && new DirectoryInfo(from).LinkTarget == null) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>Appends bytes and flushes them to the disk.</summary>
    public virtual void Append(string path, ReadOnlySpan<byte> data)
    {
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        fs.Write(data);
        fs.Flush(true);
    }

    public virtual void Truncate(string path, long length)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read);
        fs.SetLength(length);
        fs.Flush(true);
    }

    /// <summary>Makes a rename in the folder durable where the platform allows (an fsync of the folder on Unix).</summary>
    public virtual void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Native.open(folder, Native.O_RDONLY | Native.O_DIRECTORY(), 0);
        if (fd < 0) return;
        try
        {
            // A file system that cannot sync a folder says so (EINVAL, ENOTSUP): the rename stands as it is. Any
            // other failure means the new file may not survive a power cut, so the write is not reported done.
            if (Native.fsync(fd) != 0 && Marshal.GetLastPInvokeError() is int errno && !Native.CannotSyncFolders(errno))
                throw new IOException($"the folder '{folder}' could not be synced to the disk (error {errno})");
        }
        finally
        {
            // Closing a descriptor that was only read from cannot lose data; there is nothing to do if it fails.
            _ = Native.close(fd);
        }
    }

    static partial class Native
    {
        public const int O_RDONLY = 0;
        public static int O_DIRECTORY() => OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;

        // EINVAL, and ENOTSUP/EOPNOTSUPP on Linux and on macOS.
        public static bool CannotSyncFolders(int errno) => errno is 22 or 95 or 45 or 102;

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags, int mode);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int fsync(int fd);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int close(int fd);
    }
}

/// <summary>Whole-file writes that a crash cannot tear and a planted link cannot redirect.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="data"/> as the whole of <paramref name="path"/>: a uniquely named temporary file
    /// created exclusively beside the target, flushed, renamed over it, then the folder synced. A link at
    /// <paramref name="path"/> is written through: the file it points to is replaced, in its own folder.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> data, FileOps? files = null)
    {
        files ??= FileOps.Real;
        var full = Path.GetFullPath(path);
        var target = FinalTarget(full);
        var dir = Path.GetDirectoryName(target)!;
        // A link's folder is the link's business: no folder is made where a link points.
        if (target == full) Directory.CreateDirectory(dir);
        var tmp = TempPathFor(target);
        try
        {
            files.WriteNew(tmp, data);
            files.Replace(tmp, target);
        }
        catch
        {
            // A full disk fails the write half-way: its temporary file must not outlive it.
            try { files.Delete(tmp); } catch (Exception) { /* the write failed already; this is tidying */ }
            throw;
        }
        files.SyncFolder(dir);
    }

    /// <summary><see cref="Write"/> of a text in UTF-8.</summary>
    public static void WriteAllText(string path, string contents, FileOps? files = null) =>
        Write(path, new System.Text.UTF8Encoding(false).GetBytes(contents), files);

    /// <summary>A fresh temporary name beside <paramref name="target"/>: ".NAME.RANDOM.tmp".</summary>
    public static string TempPathFor(string target) =>
        Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");

    static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>True for a name <see cref="TempPathFor"/> gives: ".NAME.32-hex-digits.tmp".</summary>
    public static bool IsTempName(string name)
    {
        if (name.Length < 1 + 1 + 1 + 32 + 4 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var random = name.AsSpan(name.Length - 4 - 32, 32);
        return name[name.Length - 4 - 32 - 1] == '.' && random.IndexOfAnyExcept(HexDigits) < 0;
    }

    /// <summary>The pattern of the temporary names that <see cref="TempPathFor"/> gives for a file name.</summary>
    public static string TempPattern(string fileName) => $".{fileName}.*.tmp";

    /// <summary>
    /// The file a chain of links ends at (the path itself when it is no link). A link to something that is not a
    /// regular file (a device, a FIFO, a folder) is replaced itself: a write must never swap a device for a file.
    /// </summary>
    public static string FinalTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return path;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null) return path;
            var full = Path.GetFullPath(target.FullName);
            if (target is not FileInfo || Directory.Exists(full)) return path;
            if (File.Exists(full) && RegularFile.Problem(full, long.MaxValue) != null) return path;
            return full;
        }
        catch (IOException)
        {
            // A loop of links: write beside the link, replacing it, rather than not at all.
            return path;
        }
    }
}
