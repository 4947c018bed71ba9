/*
 * Feeds a FrameMeter known frame times, byte counts and phases and checks what it reports. The
 * first test keeps its own list of the same frames as the reference, while the meter holds just
 * the last 256 and answers from histograms. The others check that recording stays free of
 * allocation and that frames over a budget are counted.
 */
namespace Engine.Tests.Core;

/// <summary>The frame meter's figures from fixed memory, against the same figures from every frame kept.</summary>
public sealed class FrameMeterTests
{
    /// <summary>
    /// Nearest rank in an ascending list: for four values p = 0.5 gives index 1 and p = 0.99 gives
    /// index 3. The list must be sorted and not empty.
    /// </summary>
    static double ExactRank(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    [Theory]
    [InlineData(1, 300_000)]   // sub-millisecond frames, mostly
    [InlineData(2, 50_000)]    // a long tail into tens of milliseconds
    public void Figures_from_the_histograms_match_the_exact_ones_over_many_more_frames_than_it_keeps(int seed, int frames)
    {
        var rng = new Random(seed);
        var meter = new FrameMeter(capacity: 256);
        var play = new List<double>();
        long bytes = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            int phase = i % 5;
            // Seed 1 gives 20 to 320 µs; the other spreads exponentially from 1 µs to about 22 ms.
            double us = seed == 1 ? 20 + rng.NextDouble() * 300 : Math.Exp(rng.NextDouble() * 10);
            long b = i % 97 == 0 ? 40 : 0;
            meter.Record(us, b, phase);
            // Phase 0 goes into the meter but not the reference, matching the filter passed to
            // Figures.
            if (phase == 0) continue;
            play.Add(us);
            bytes += b;
            if (b != 0) allocating++;
        }
        play.Sort();
        var f = meter.Figures(p => p != 0);
        Assert.Equal(play.Count, f.frames);
        Assert.Equal(bytes, f.allocatedBytes);
        Assert.Equal(allocating, f.allocatingFrames);
        Assert.Equal(play[^1], f.maxMicros);
        foreach (var (got, p) in new[] { (f.medianMicros, 0.5), (f.p99Micros, 0.99) })
        {
            double exact = ExactRank(play, p);
            // 0.1 µs wide below a millisecond, 0.1 % wide above.
            Assert.True(Math.Abs(got - exact) <= Math.Max(0.1, exact * 0.001), $"p{p * 100}: {got} against {exact}");
        }
        Assert.Equal(frames, meter.Count);
        Assert.Equal(frames - 256, meter.FirstKept);
        Assert.Throws<ArgumentOutOfRangeException>(() => meter[0]);
        Assert.Equal((frames - 1) % 5, meter[frames - 1].phase);
    }

    [Fact]
    public void Recording_takes_no_memory_after_a_phase_first_frame()
    {
        var meter = new FrameMeter(capacity: 64);
        for (int p = 0; p < 4; p++) meter.Record(10, 0, p);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200_000; i++) meter.Record(5 + i % 3000, 0, i % 4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200_004, meter.Count);
    }

    [Fact]
    public void Frames_over_a_budget_are_counted_to_the_histogram_width()
    {
        var meter = new FrameMeter(capacity: 8);
        // 16,700 lies 33 µs over the budget, about two histogram steps there, so it is still told
        // apart.
        foreach (var us in new[] { 100.0, 16_000, 16_700, 17_000, 40_000 }) meter.Record(us, 0, 1);
        Assert.Equal(3, meter.CountOver(p => p == 1, 16_667));
        Assert.Equal(0, meter.CountOver(p => p == 2, 16_667));
    }
}
