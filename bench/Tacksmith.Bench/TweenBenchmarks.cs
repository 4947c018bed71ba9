using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Tacksmith.Bench;

/// <summary>
/// Cost of advancing running position tweens by one frame. <see cref="PerTween"/> reports nanoseconds per tween
/// per frame (one frame = <see cref="TweenCount"/> operations); <see cref="WholeFrame"/> the frame itself, and
/// <see cref="EmptyWorldFrame"/> an empty world's frame to set it against. No baseline column: a ratio of a
/// per-tween figure to a per-frame one means nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public const int TweenCount = 10_000;

    HeadlessHost host = null!;
    HeadlessHost empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = new HeadlessHost();
        host = new HeadlessHost();
        TweenSettings.Initialize();
        TweenSettings.SetCapacity(TweenCount, 0);
        for (int i = 0; i < TweenCount; i++)
        {
            var t = new GameObject("t" + i).transform;
            // Loop for ever so the tweens keep running for the whole measurement.
            t.TweenMove(new Vec3(i, 1f, 2f), 1f + (i % 7) * 0.1f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        empty.Dispose();
    }

    [Benchmark(OperationsPerInvoke = TweenCount)]
    public void PerTween() => host.Step(1f / 60f);

    [Benchmark]
    public void WholeFrame() => host.Step(1f / 60f);

    [Benchmark]
    public void EmptyWorldFrame() => empty.Step(1f / 60f);
}
