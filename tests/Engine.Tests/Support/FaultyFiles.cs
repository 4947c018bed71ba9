namespace Engine.Tests.Support;

/// <summary>
/// Real files with faults put in between: every write is recorded with the thread that made it, and the seam can
/// die at its n-th write (as a kill would: that write is half done, every later one fails), fail reads, moves,
/// truncations or appends, or tear an append in the middle.
/// </summary>
sealed class FaultyFiles : FileOps
{
    public readonly record struct Write(string Op, string Path, int Thread, byte[]? Data);

    readonly object gate = new();
    readonly List<Write> writes = new();
    int count;

    /// <summary>Dies at this write (1-based); 0 never.</summary>
    public int DieAt { get; set; }
    public bool Dead { get; private set; }
    public Func<string, Exception?>? ReadFault { get; set; }
    public Func<string, Exception?>? MoveFault { get; set; }
    public Func<string, Exception?>? TruncateFault { get; set; }
    /// <summary>Appends that write the first half of their bytes and then fail, as a full disk does.</summary>
    public int TearAppends { get; set; }
    /// <summary>Every new file gets the first half of its bytes and then fails, as on a full disk; the process lives on.</summary>
    public bool DiskFull { get; set; }

    public List<Write> Writes { get { lock (gate) return writes.ToList(); } }

    void Record(string op, string path, ReadOnlySpan<byte> data, bool keepData = false)
    {
        lock (gate)
        {
            if (Dead) throw new IOException("the process is gone");
            writes.Add(new Write(op, path, Environment.CurrentManagedThreadId, keepData ? data.ToArray() : null));
            if (DieAt > 0 && ++count >= DieAt) Dead = true;
        }
    }

    public override byte[] ReadAll(string path, long maxBytes) =>
        ReadFault?.Invoke(path) is { } e ? throw e : base.ReadAll(path, maxBytes);

    public override void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        Record("write", path, data, keepData: true);
        if (Dead) { base.WriteNew(path, data[..(data.Length / 2)]); throw new IOException("killed mid-write"); }
        if (DiskFull) { base.WriteNew(path, data[..(data.Length / 2)]); throw new IOException("No space left on device"); }
        base.WriteNew(path, data);
    }

    public override void Replace(string from, string to)
    {
        Record("replace", to, default);
        if (Dead) throw new IOException("killed before the rename");
        base.Replace(from, to);
    }

    public override void Move(string from, string to)
    {
        Record("move", to, default);
        if (MoveFault?.Invoke(from) is { } e) throw e;
        if (Dead) throw new IOException("killed before the move");
        base.Move(from, to);
    }

    public override void Append(string path, ReadOnlySpan<byte> data)
    {
        Record("append", path, data);
        bool tear;
        lock (gate) { tear = TearAppends > 0; if (tear) TearAppends = TearAppends - 1; }
        if (Dead || tear)
        {
            base.Append(path, data[..(data.Length / 2)]);
            throw new IOException("No space left on device");
        }
        base.Append(path, data);
    }

    public override void Truncate(string path, long length)
    {
        Record("truncate", path, default);
        if (TruncateFault?.Invoke(path) is { } e) throw e;
        if (Dead) throw new IOException("killed");
        base.Truncate(path, length);
    }

    public override void Delete(string path)
    {
        if (Dead) throw new IOException("the process is gone");
        base.Delete(path);
    }

    public override void SyncFolder(string folder)
    {
        Record("sync", folder, default);
        if (Dead) throw new IOException("killed");
        base.SyncFolder(folder);
    }
}
