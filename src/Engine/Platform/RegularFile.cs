using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>A file that cannot be read as what it was taken for: its <see cref="Exception.Message"/> is one plain reason.</summary>
public sealed class FileRefusedException(string path, string reason) : IOException(reason)
{
    public string FilePath { get; } = path;
}

/// <summary>
/// Reads whole files that must be regular files of a bounded size. A FIFO, a device or a socket in a file's
/// place is refused without ever blocking (it is opened non-blocking and its type looked at before any read),
/// and the size cap is checked before reading, so /dev/zero or a huge file cannot take the memory.
/// </summary>
public static partial class RegularFile
{
    static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes; refuses a special file, a folder, a loop of links or a file over <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var handle = Open(path, maxBytes, out long length);
        // The file may grow between the look and the read: read one byte past the cap to see it.
        var buffer = new byte[Math.Min(Math.Max(length, 0) + 1, maxBytes + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.LongLength > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(buffer.LongLength * 2, maxBytes + 1));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The file's text in UTF-8 (a leading byte-order mark dropped); bytes that are not UTF-8 are refused.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        try { return StrictUtf8.GetString(span); }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new FileRefusedException(path, $"is not UTF-8 text (the byte at offset {e.Index + (bytes.Length - span.Length)} is not part of a UTF-8 character)");
        }
    }

    /// <summary>Why <paramref name="path"/> cannot be read as a regular file, without reading it; null when it can.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        try
        {
            using var handle = Open(path, maxBytes, out long _);
            return null;
        }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
    }

    public static string SizeText(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB" : $"{bytes} bytes";

    static FileRefusedException TooLarge(string path, long maxBytes) =>
        new(path, $"is larger than the {SizeText(maxBytes)} it may hold");

    static SafeFileHandle Open(string path, long maxBytes, out long length)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) throw new FileRefusedException(path, "is a folder, not a file");
            var h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            length = RandomAccess.GetLength(h);
            if (length > maxBytes) { h.Dispose(); throw new FileRefusedException(path, $"is {length} bytes, larger than the {SizeText(maxBytes)} it may hold"); }
            return h;
        }
        int fd = Native.Open(path);
        if (fd < 0) throw new FileRefusedException(path, OpenFailure(Marshal.GetLastPInvokeError()));
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var (type, size) = Native.TypeAndSize(fd);
            string? refused = type switch
            {
                Native.S_IFREG or Native.Unknown => null,
                Native.S_IFDIR => "is a folder, not a file",
                Native.S_IFIFO => "is a FIFO (a named pipe), not a regular file",
                Native.S_IFCHR or Native.S_IFBLK => "is a device, not a regular file",
                Native.S_IFSOCK => "is a socket, not a regular file",
                _ => "is not a regular file",
            };
            if (refused != null) throw new FileRefusedException(path, refused);
            if (size > maxBytes) throw new FileRefusedException(path, $"is {size} bytes, larger than the {SizeText(maxBytes)} it may hold");
            length = size;
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static string OpenFailure(int errno)
    {
        if (errno == Native.ELOOP) return "is a loop of links";
        if (errno == Native.ENXIO) return "is a socket, not a regular file";
        return errno switch
        {
            2 => "does not exist",
            1 or 13 => "cannot be read (permission denied)",
            20 => "has a path through something that is not a folder",
            _ => $"cannot be opened (error {errno})",
        };
    }

    static partial class Native
    {
        public const int Unknown = -1, S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;
        public static int ELOOP => OperatingSystem.IsMacOS() ? 62 : 40;
        public static int ENXIO => 6;

        public static int Open(string path)
        {
            // Non-blocking, so that opening a FIFO with no writer returns at once; a regular file reads as ever.
            int flags = OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : 0x800 | 0x80000;
            return open(path, flags, 0);
        }

        /// <summary>The open file's type bits and size; (-1, -1) where they cannot be had (the read then decides).</summary>
        public static unsafe (int type, long size) TypeAndSize(int fd)
        {
            byte* buf = stackalloc byte[256];
            if (OperatingSystem.IsLinux())
            {
                // statx has one layout on every Linux architecture: stx_mode at 28, stx_size at 40.
                const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1, STATX_SIZE = 0x200;
                if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buf) != 0) return (-1, -1);
                return (*(ushort*)(buf + 28) & S_IFMT, *(long*)(buf + 40));
            }
            if (OperatingSystem.IsMacOS())
            {
                // The 64-bit-inode struct stat: st_mode at 4, st_size at 96.
                int rc = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? fstat(fd, buf) : fstat64(fd, buf);
                if (rc != 0) return (-1, -1);
                return (*(ushort*)(buf + 4) & S_IFMT, *(long*)(buf + 96));
            }
            return (-1, -1);
        }

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int open(string path, int flags, int mode);

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static unsafe partial int statx(int dirfd, string path, int flags, int mask, byte* buffer);

        [LibraryImport("libc", SetLastError = true)]
        private static unsafe partial int fstat(int fd, byte* buffer);

        [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
        private static unsafe partial int fstat64(int fd, byte* buffer);
    }
}
