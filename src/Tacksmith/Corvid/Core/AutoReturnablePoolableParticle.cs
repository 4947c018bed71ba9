using Corvid.Pool;
using Engine.Rendering;

namespace Corvid.Core;

/// <summary>
/// A pooled particle effect that goes back to its pool by itself once its particle system's duration has
/// passed. Its scene object must carry a <see cref="ParticleSystem"/>.
/// </summary>
public abstract class AutoReturnablePoolableParticle : PoolableElement
{
    protected ParticleSystem particle = null!;

    protected override void Awake()
    {
        base.Awake();
        particle = GetComponent<ParticleSystem>()
                   ?? throw new InvalidOperationException($"'{name}' needs a ParticleSystem on its own object");
    }

    /// <summary>Plays the effect and returns the element to its pool after the configured duration.</summary>
    public void Play()
    {
        particle.Play();
        Sequence(Delay(particle.duration), OnFinish(() => PoolsManager.ReturnElement(this)));
    }

    /// <summary>Stops emitting; the element still goes back when the duration is over.</summary>
    public void Stop() => particle.Stop();
}
