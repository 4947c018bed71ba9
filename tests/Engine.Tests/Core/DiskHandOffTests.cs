using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>
/// The frame thread's side of the disk writer: preference commits and analytics events handed over while the
/// writer is held up behind a slow write, as on a loaded machine.
/// </summary>
public sealed class DiskHandOffTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("handoff-test-").FullName;
    readonly DiskWriter writer = new();
    readonly FaultyFiles files = new();

    public void Dispose()
    {
        writer.Flush();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    sealed class Hold : IDiskJob
    {
        public readonly ManualResetEventSlim release = new();
        public void Run() => release.Wait();
    }

    /// <summary>Holds the writer until the returned job is released.</summary>
    Hold HoldWriter()
    {
        var hold = new Hold();
        writer.Enqueue(hold);
        return hold;
    }

    static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Commits_and_events_queued_behind_a_slow_write_allocate_nothing_and_keep_their_order()
    {
        var store = PreferencesStore.InFolder(dir, files, writer);
        var log = AnalyticsLog.InFolder(dir, () => Noon, files, writer);
        const int Frames = 40;
        void PlayFrames(int from)
        {
            for (int i = from; i < from + Frames; i++)
            {
                store.SetInt("coins", i);
                store.Commit();
                log.ProgressionEvent(ProgressionStatus.Start, "default", "level_1");
            }
        }

        // Two backlogs size what the hand-off keeps (its two snapshots take turns); the third is measured.
        Hold hold;
        for (int round = 0; round < 2; round++)
        {
            hold = HoldWriter();
            PlayFrames(-Frames * (round + 1));
            hold.release.Set();
            writer.Flush();
        }
        int writesBefore = files.Writes.Count;

        hold = HoldWriter();
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayFrames(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        hold.release.Set();
        writer.Flush();

        Assert.Equal(0, allocated);
        // Every event is a line of its own, in order; of the commits only the latest is written, in its own
        // place: after the last frame's commit and before that frame's event.
        var ops = files.Writes.Skip(writesBefore).Select(w => w.Op).ToList();
        Assert.Equal(Enumerable.Repeat("append", Frames - 1).Concat(["write", "replace", "sync", "append"]), ops);
        Assert.Equal(Frames - 1, PreferencesStore.InFolder(dir).GetInt("coins"));
        Assert.Equal(3 * Frames, File.ReadAllLines(log.FilePath).Count(l => l.Contains("\"level_1\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void Events_beyond_the_ring_wait_in_a_larger_one_in_order()
    {
        var log = AnalyticsLog.InFolder(dir, () => Noon, files, writer);
        var hold = HoldWriter();
        for (int i = 0; i < 100; i++) log.ProgressionEvent(ProgressionStatus.Complete, "default", "level_1", i);
        hold.release.Set();
        writer.Flush();
        var scores = File.ReadAllLines(log.FilePath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("score").GetInt32());
        Assert.Equal(Enumerable.Range(0, 100), scores);
    }
}
