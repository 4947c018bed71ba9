using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// What the desktop loop measured: time from process start to the first presented frame, frame-to-frame times,
/// and managed allocation per frame once warmed up. Recording allocates nothing.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames skipped before times and allocations count (start-up, first uploads, JIT).</summary>
    public const int WarmupFrames = 60;

    readonly double[] times;
    int timeCount, frames;
    long lastTicks = -1;
    long allocAtWarmup = -1, allocLast;
    int allocatingFrames;
    long prevAlloc = -1;
    long drawCallSum, meshSum, triangleSum;
    int drawCallFrames;
    long jitAtFirstFrame = -1, jitLast;
    long uiBatchSum, uiTicks;
    int uiFrames;
    long drawAlloc;
    DateTime processStart;
    int drawAllocatingFrames;

    public FrameStats(int capacity = 1 << 16) => times = new double[capacity];

    /// <summary>Milliseconds from process start to the end of the first presented frame; 0 before it.</summary>
    public double StartupMilliseconds { get; private set; }

    public int Frames => frames;

    /// <summary>
    /// Milliseconds from process start to the end of the first presented frame at which the game was usable (see
    /// <see cref="NoteUsable"/>); 0 until then.
    /// </summary>
    public double UsableMilliseconds { get; private set; }

    /// <summary>Notes, once, that the frame just presented is the first the player can act on.</summary>
    public void NoteUsable()
    {
        if (UsableMilliseconds > 0 || frames == 0) return;
        UsableMilliseconds = (DateTime.Now - processStart).TotalMilliseconds;
    }

    /// <summary>Bytes allocated on the main thread over the steady frames (after warm-up).</summary>
    public long SteadyAllocatedBytes => allocAtWarmup < 0 ? 0 : allocLast - allocAtWarmup;

    public int SteadyFrames => Math.Max(0, frames - WarmupFrames);

    /// <summary>How many steady frames allocated anything at all.</summary>
    public int AllocatingFrames => allocatingFrames;

    /// <summary>Call once after each presented frame.</summary>
    public void FramePresented()
    {
        long now = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        frames++;
        if (frames == 1)
        {
            using var self = Process.GetCurrentProcess();
            processStart = self.StartTime;
            StartupMilliseconds = (DateTime.Now - processStart).TotalMilliseconds;
            // The line above allocates; start counting from here.
            alloc = GC.GetAllocatedBytesForCurrentThread();
            jitAtFirstFrame = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        }
        jitLast = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        if (frames > WarmupFrames)
        {
            if (lastTicks >= 0 && timeCount < times.Length)
                times[timeCount++] = (now - lastTicks) * 1000.0 / Stopwatch.Frequency;
            if (prevAlloc >= 0 && alloc != prevAlloc) allocatingFrames++;
        }
        if (frames == WarmupFrames) allocAtWarmup = alloc;
        allocLast = alloc;
        prevAlloc = alloc;
        lastTicks = now;
    }

    /// <summary>
    /// Notes the 3D draw calls of the frame just presented and the meshes they drew (a merged mesh counts its parts),
    /// from the steady frames on.
    /// </summary>
    public void NoteDrawCalls(int calls, int meshes)
    {
        if (frames <= WarmupFrames) return;
        drawCallSum += calls;
        meshSum += meshes;
        drawCallFrames++;
    }

    /// <summary>Notes the scene's triangles of the frame just presented, from the steady frames on.</summary>
    public void NoteTriangles(int triangles)
    {
        if (frames <= WarmupFrames) return;
        triangleSum += triangles;
    }

    /// <summary>Notes the UI's draw calls of the frame and the CPU time its drawing took (stopwatch ticks).</summary>
    public void NoteCanvas(int batches, long ticks)
    {
        if (frames < WarmupFrames) return;
        uiBatchSum += batches;
        uiTicks += ticks;
        uiFrames++;
    }

    /// <summary>
    /// Notes the bytes the frame's drawing allocated on the frame thread (scene, UI, uploads), from the first steady
    /// frame on; call before <see cref="FramePresented"/>.
    /// </summary>
    public void NoteDrawAllocation(long bytes)
    {
        if (frames < WarmupFrames || bytes == 0) return;
        drawAlloc += bytes;
        drawAllocatingFrames++;
    }

    /// <summary>Bytes the drawing allocated over the steady frames: the renderer's part of <see cref="SteadyAllocatedBytes"/>.</summary>
    public long DrawAllocatedBytes => drawAlloc;

    /// <summary>Steady frames whose drawing allocated anything.</summary>
    public int DrawAllocatingFrames => drawAllocatingFrames;

    /// <summary>The UI's draw calls per steady frame, on average.</summary>
    public double MeanCanvasBatches => uiFrames == 0 ? 0 : (double)uiBatchSum / uiFrames;

    /// <summary>Microseconds the UI's drawing took on the frame thread per steady frame, on average.</summary>
    public double MeanCanvasMicroseconds => uiFrames == 0 ? 0 : uiTicks * 1e6 / Stopwatch.Frequency / uiFrames;

    /// <summary>3D draw calls per steady frame, on average; 0 where none were noted.</summary>
    public double MeanDrawCalls => drawCallFrames == 0 ? 0 : (double)drawCallSum / drawCallFrames;

    /// <summary>Meshes drawn per steady frame, on average, each part of a merged mesh counted.</summary>
    public double MeanMeshes => drawCallFrames == 0 ? 0 : (double)meshSum / drawCallFrames;

    /// <summary>
    /// Methods the JIT compiled on the frame thread after the first frame: each one stopped a frame the first time
    /// its path ran (a press, a strike, a screen shown for the first time).
    /// </summary>
    public long FrameThreadJitMethods => jitAtFirstFrame < 0 ? 0 : jitLast - jitAtFirstFrame;

    /// <summary>Forgets the previous frame's time stamp (after a pause, so the gap is not counted).</summary>
    public void Resync() => lastTicks = -1;

    public double MedianFrameMilliseconds => Percentile(0.5);

    public double Percentile(double p)
    {
        if (timeCount == 0) return 0;
        var copy = new double[timeCount];
        Array.Copy(times, copy, timeCount);
        Array.Sort(copy);
        int i = (int)Math.Clamp(Math.Round(p * (timeCount - 1)), 0, timeCount - 1);
        return copy[i];
    }

    /// <summary>One line for logs and scripts: key=value pairs.</summary>
    public string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"startup_ms={StartupMilliseconds:0.0}{UsableField()} frames={frames} median_frame_ms={MedianFrameMilliseconds:0.000} p95_frame_ms={Percentile(0.95):0.000} steady_alloc_bytes={SteadyAllocatedBytes} allocating_frames={allocatingFrames} draw_alloc_bytes={drawAlloc} draw_allocating_frames={drawAllocatingFrames} frame_thread_jit_methods={FrameThreadJitMethods} gc_committed_kib={GC.GetGCMemoryInfo().TotalCommittedBytes / 1024} gc_heap_kib={GC.GetGCMemoryInfo().HeapSizeBytes / 1024}{DrawCallsField()}");

    string UsableField() => UsableMilliseconds > 0 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $" usable_ms={UsableMilliseconds:0.0}") : "";

    string DrawCallsField() => drawCallFrames == 0 ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $" draw_calls_mean={MeanDrawCalls:0.0} meshes_mean={MeanMeshes:0.0} triangles_mean={(double)triangleSum / drawCallFrames:0.0}{(uiFrames == 0 ? "" : $" ui_draw_calls_mean={MeanCanvasBatches:0.0} ui_cpu_us_mean={MeanCanvasMicroseconds:0.0}")}");
}
