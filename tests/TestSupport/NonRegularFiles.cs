using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>Things that stand where a file is expected: FIFOs, links to devices, links in a loop, huge sparse files.</summary>
public static class NonRegularFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/>; false where the platform has none.</summary>
    public static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
        return true;
    }

    /// <summary>Puts a thing of <paramref name="kind"/> at <paramref name="path"/>: fifo, zero (a link to /dev/zero), loop, folder, huge (3 GB, sparse).</summary>
    public static void Place(string path, string kind)
    {
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "loop": File.CreateSymbolicLink(path, path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "huge":
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(3L << 30);
                break;
            default: throw new ArgumentException($"no non-regular file of kind {kind}", nameof(kind));
        }
    }

    /// <summary>Runs <paramref name="work"/> on another thread; false when it has not returned in a minute (it hangs).</summary>
    public static bool Returns(Action work)
    {
        var t = Task.Run(work);
        try { return t.Wait(TimeSpan.FromMinutes(1)); }
        catch (AggregateException e) when (e.InnerException != null) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException); throw; }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
