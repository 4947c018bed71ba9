using Corvid.Core;
using Engine;
using Engine.Rendering;

/// <summary>Starts the particle system of the same object each time the object is enabled.</summary>
public class PlayOnEnableParticle : Base
{
    public ParticleSystem? particle;

    protected override void Awake()
    {
        base.Awake();
        particle = GetComponent<ParticleSystem>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // A particle system added after this component is found on the first enable.
        if (!particle.IsAlive()) particle = GetComponent<ParticleSystem>();
        particle?.Play();
    }
}
