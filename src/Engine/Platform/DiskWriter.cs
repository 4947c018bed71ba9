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
public sealed partial class DiskWriter
{
    /// <summary>The writer that preferences and the analytics log use unless told otherwise.</summary>
    public static readonly DiskWriter Shared = new();

    // Room for a backlog of slow writes, so that queueing allocates nothing on the frame thread. Headless play runs
    // thousands of frames a second while the writer, at low priority on a busy machine, may wait for a core; the
    // room costs 8 KB.
    readonly Queue<IDiskJob> queue = new(1024);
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
        YieldToTheFrameThread();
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

    /// <summary>
    /// Runs the writer below normal priority. Woken by a hand-off (or a flush to the disk finishing), a writer of
    /// equal priority can take the frame thread's core while the frame thread still holds the lock it needs, and the
    /// two trade the core back and forth; traced frames over the budget showed that. Lower, it waits for a free
    /// core instead. On Linux a thread's priority is its nice value, set per thread.
    /// </summary>
    static void YieldToTheFrameThread()
    {
        try
        {
            // Refused (a container without the right), the writer just stays at normal priority.
            if (OperatingSystem.IsLinux()) _ = Native.setpriority(Native.PrioProcess, 0, 10);
            else Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        }
        catch (Exception) { /* a writer at normal priority still works */ }
    }

    static partial class Native
    {
        public const int PrioProcess = 0;

        // With "who" 0, Linux sets the calling thread's nice value only.
        [System.Runtime.InteropServices.LibraryImport("libc")]
        public static partial int setpriority(int which, int who, int prio);
    }
}
