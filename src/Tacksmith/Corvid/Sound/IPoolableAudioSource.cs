/*
 * Plays a clip once and hands the element back to its pool after a delay of the clip's length;
 * ISoundManager.PlaySound either starts it or, with sound off, returns it unplayed.
 */
using Corvid.Pool;
using Engine.Audio;

namespace Corvid.Sound;

/// <summary>A pooled one-shot: plays its clip once, then returns itself to its pool.</summary>
public abstract class IPoolableAudioSource : PoolableElement
{
    protected AudioSource audioSource = null!;
    Action returnToPool = null!;

    public AudioSource Source => audioSource;

    protected override void Awake()
    {
        base.Awake();
        audioSource = SoundSwitch.OwnSource(this);
        // Held in a field so repeated plays reuse one delegate.
        returnToPool = ReturnToPool;
        SoundSwitch.Follow(OnSoundEnabled, OnSoundDisabled);
    }

    protected override void OnDestroy()
    {
        SoundSwitch.Unfollow(OnSoundEnabled, OnSoundDisabled);
        base.OnDestroy();
    }

    public virtual void OnSoundEnabled() { }
    public virtual void OnSoundDisabled() { }

    public virtual void Play()
    {
        var clip = audioSource.clip ?? throw new InvalidOperationException(
            $"pooled sound '{name}' has no clip: it returns to its pool after the clip's length");
        audioSource.Play();
        // The return follows the delay, not the playback: a clip of length 2 goes back after 2,
        // even if Source is stopped sooner.
        Sequence(Delay(clip.length), OnFinish(returnToPool));
    }

    void ReturnToPool() => PoolsManager.ReturnElement(this);
}
