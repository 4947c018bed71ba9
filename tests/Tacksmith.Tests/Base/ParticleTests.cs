/*
 * Covers the run time of particle effects, both pooled and bare. The pooled test registers a
 * template, initializes the pools, plays a retrieved effect and follows it back to its holder; the
 * other compares a single cycle with a looping one.
 */
using Corvid.Core;
using Corvid.Pool;
using Engine;
using Engine.Rendering;

namespace Tacksmith.Tests.Base;

public sealed class Sparks : AutoReturnablePoolableParticle
{
    public int returned;
    public ParticleSystem System => particle;
    public override void OnReturned() => returned++;
}

public class ParticleTests
{
    [Fact]
    public void A_played_effect_goes_back_to_its_pool_after_the_duration_even_when_stopped()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("sparks");
        template.AddComponent<ParticleSystem>().duration = 0.5f;
        template.AddComponent<Sparks>();
        Resources.Add(template);
        PoolsManager.Initialize();
        var level = new GameObject("level").transform;

        // Parented away from the holder, so the later parent check proves that the return moved it
        // back.
        var sparks = PoolsManager.RetrieveElement<Sparks>(s => s.transform.SetParent(level));
        sparks.Play();
        Assert.True(sparks.System.isPlaying);
        host.RunSeconds(0.2f);
        sparks.Stop();
        Assert.False(sparks.System.isPlaying);
        // Only 0.4 s of the 0.5 s duration have passed, so stopping early must not hasten the
        // return; the next 0.2 s cross the limit.
        host.RunSeconds(0.2f);
        Assert.Equal(0, sparks.returned);

        host.RunSeconds(0.2f);

        Assert.Equal(1, sparks.returned);
        Assert.False(sparks.gameObject.activeSelf);
        Assert.Same(PoolsManager.pools[typeof(Sparks)].holder.transform, sparks.transform.parent);
        Assert.Empty(PoolsManager.GetActiveElements<Sparks>());
        Assert.False(sparks.IsAnySequenceRunning());
    }

    [Fact]
    public void A_particle_system_stops_by_itself_after_one_cycle_unless_looping()
    {
        using var host = new HeadlessHost();
        var once = new GameObject("once").AddComponent<ParticleSystem>();
        var looping = new GameObject("loop").AddComponent<ParticleSystem>();
        once.duration = looping.duration = 0.3f;
        looping.loop = true;
        once.Play();
        looping.Play();

        host.RunSeconds(0.5f);

        Assert.False(once.isPlaying);
        Assert.True(looping.isPlaying);
        // After 0.5 s an unwrapped time would lie beyond the 0.3 s cycle and fail.
        Assert.InRange(looping.time, 0f, 0.3f);
    }
}
