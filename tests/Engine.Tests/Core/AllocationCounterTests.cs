namespace Engine.Tests.Core;

/// <summary>
/// Every zero-allocation test trusts the calling thread's allocation count. The test project's GC settings decide
/// whether it can be trusted, so this runs in each test process that measures (the file is linked in).
/// </summary>
public class AllocationCounterTests
{
    [Fact]
    public void A_thread_that_allocates_nothing_counts_nothing_while_a_full_collection_finishes()
    {
        // Enough live objects that marking them takes a moment.
        var live = new object[200_000];
        for (int i = 0; i < live.Length; i++) live[i] = new byte[16];
        Thread.Sleep(1);
        var counted = new List<long>();
        for (int round = 0; round < 4; round++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            // A fresh allocation buffer, taken while the collection may still be marking.
            GC.KeepAlive(new object());
            long before = GC.GetAllocatedBytesForCurrentThread();
            Thread.Sleep(50);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) counted.Add(bytes);
        }
        GC.KeepAlive(live);
        Assert.Empty(counted);
    }
}
