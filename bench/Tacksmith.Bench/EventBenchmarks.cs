/*
 * Compares raising an event that has ten subscribers with raising one to which this class adds
 * none. Setup boots the headless host and then subscribes the sinks; Cleanup disposes the host.
 */
using BenchmarkDotNet.Attributes;
using Corvid;
using Corvid.Core;
using Engine;

namespace Tacksmith.Bench;

/// <summary>Cost of one raise of the hammer's power event, which fires every frame of a charge.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EventBenchmarks
{
    sealed class PowerSink
    {
        public float total;
        public void OnHammerPower(float power) => total += power;
    }

    HeadlessHost host = null!;
    readonly PowerSink[] sinks = new PowerSink[10];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);
        for (int i = 0; i < sinks.Length; i++)
        {
            sinks[i] = new PowerSink();
            Events.HammerPower += sinks[i].OnHammerPower;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// One operation runs all ten handlers, each adding 0.5 to its own sink, so the figure is not
    /// per subscriber.
    /// </summary>
    [Benchmark]
    public void RaiseHammerPowerTenSubscribers() => Events.HammerPower.Call(0.5f);

    [Benchmark]
    public void RaisePlainEventNoSubscribers() => Events.PointerStay.Call();
}
