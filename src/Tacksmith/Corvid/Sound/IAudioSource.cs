using Corvid.Core;
using Engine.Audio;
using Engine.Tweening;

namespace Corvid.Sound;

/// <summary>A playable sound: wraps the audio source of its own scene object, whose clip and volume are authored.</summary>
public abstract class IAudioSource : Base
{
    protected AudioSource audioSource = null!;

    /// <summary>The wrapped engine source.</summary>
    public AudioSource Source => audioSource;

    protected override void Awake()
    {
        base.Awake();
        audioSource = SoundSwitch.OwnSource(this);
        SoundSwitch.Follow(OnSoundEnabled, OnSoundDisabled);
    }

    protected override void OnDestroy()
    {
        SoundSwitch.Unfollow(OnSoundEnabled, OnSoundDisabled);
        base.OnDestroy();
    }

    // Sounds already playing finish on their own; subclasses may react to the switch.
    public virtual void OnSoundEnabled() { }
    public virtual void OnSoundDisabled() { }

    public abstract void Play();
    public abstract void Pause();
    public abstract void Stop();
}

/// <summary>Plays, pauses and stops its audio source directly; a play restarts the clip.</summary>
public class SimpleAudioSource : IAudioSource
{
    public override void Play() => audioSource.Play();
    public override void Pause() => audioSource.Pause();
    public override void Stop() => audioSource.Stop();
}

/// <summary>
/// Starts at most once per <see cref="delay"/> seconds: an accepted start opens a period, marked by the named
/// sequence <see cref="DelayStringId"/>, and starts asked for during it are dropped. Fed every frame by the coin
/// counter, it ticks at its own pace.
/// </summary>
public class DelayAudioSource : IAudioSource
{
    public const string DelayStringId = "d";

    /// <summary>Shortest time between two starts, seconds.</summary>
    public float delay;

    public override void Play()
    {
        if (ContainsSequence(DelayStringId)) return;
        Sequence(Delay(delay)).SetId(DelayStringId);
        audioSource.Play();
    }

    // A tick is too short to pause; it plays out.
    public override void Pause() { }

    public override void Stop() => audioSource.Stop();
}
