namespace Engine;

/// <summary>
/// One running game per data folder: an exclusive OS lock on a file in the folder, held for the process's life.
/// The kernel drops it when the process ends, however it ends, so a killed copy never blocks the next start.
/// The file is never deleted: a copy that unlinked it could let a later one lock a fresh file beside a holder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>False when this process holds no lock (the folder could not take one; the run goes on unguarded).</summary>
    public bool Held => stream != null;

    /// <summary>
    /// Takes the folder's lock. Returns null when another process holds it; a folder where no lock can be made
    /// (read-only, say) gives an unheld lock and one warning, as such a folder keeps nothing anyway.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive, non-blocking flock on Unix and a sharing lock on Windows.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(fs);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The data folder '{LogText.Plain(folder, 120)}' cannot be locked ({LogText.Plain(e.Message)}); another copy of the game started on it would not be stopped.");
            return new DataFolderLock(null);
        }
    }

    // EWOULDBLOCK (Linux 11, macOS 35) from flock, or a Windows sharing violation.
    static bool IsHeldElsewhere(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException)
        && (e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021));

    /// <summary>The one line a second copy prints.</summary>
    public static string InUseMessage(string folder) =>
        $"the data folder '{LogText.Plain(folder, 120)}' is being used by another copy of the game; close that one first (or use --data-dir for another folder)";

    public void Dispose() => stream?.Dispose();
}
