namespace Engine;

/// <summary>One piece of disk work for the <see cref="DiskWriter"/>.</summary>
public interface IDiskJob
{
    void Run();
}

/// <summary>
/// Does the data folder's disk work on a thread of its own, one job at a time in the order they were queued,
/// so that the frame thread never waits on the disk. Quitting calls <see cref="Flush"/> to wait for it.
/// </summary>
public sealed class DiskWriter
{
    /// <summary>The writer that preferences and the analytics log use unless told otherwise.</summary>
    public static readonly DiskWriter Shared = new();

    // Room for a backlog of slow writes, so that queueing allocates nothing on the frame thread.
    readonly Queue<IDiskJob> queue = new(64);
    readonly object gate = new();
    Thread? thread;
    long queued, done;

    [ThreadStatic] static bool onWriterThread;

    /// <summary>Jobs finished so far (for tracing).</summary>
    public long Completed => Interlocked.Read(ref done);

    /// <summary>True on a writer's own thread.</summary>
    public static bool IsWriterThread => onWriterThread;

    public void Enqueue(IDiskJob job)
    {
        lock (gate)
        {
            queue.Enqueue(job);
            queued++;
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "disk writer" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every job queued before the call has run.</summary>
    public void Flush()
    {
        if (onWriterThread) return;
        lock (gate)
        {
            long target = queued;
            while (done < target) Monitor.Wait(gate);
        }
    }

    void Loop()
    {
        onWriterThread = true;
        while (true)
        {
            IDiskJob job;
            lock (gate)
            {
                while (queue.Count == 0) Monitor.Wait(gate);
                job = queue.Dequeue();
            }
            try { job.Run(); }
            catch (Exception e)
            {
                // Jobs report their own failures; this is the last guard that keeps the writer alive.
                Debug.LogWarning($"A disk write failed: {LogText.Plain(e.Message)}");
            }
            lock (gate)
            {
                done++;
                Monitor.PulseAll(gate);
            }
        }
    }
}
