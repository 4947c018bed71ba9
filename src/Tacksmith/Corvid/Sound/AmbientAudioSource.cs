using Engine;
using Engine.Audio;

namespace Corvid.Sound;

/// <summary>A looping background sound that follows the sound switch by itself: stops when it goes off, restarts when it comes on.</summary>
public class AmbientAudioSource : Component
{
    AudioSource source = null!;

    protected override void Awake()
    {
        source = SoundSwitch.OwnSource(this);
        SoundSwitch.Follow(OnSoundEnabled, OnSoundDisabled);
    }

    protected override void Start()
    {
        var manager = ISoundManager.GetInstance();
        if (manager.IsAlive() && manager.IsEnabled()) source.Play();
        else source.Stop();
    }

    protected override void OnDestroy()
    {
        SoundSwitch.Unfollow(OnSoundEnabled, OnSoundDisabled);
    }

    void OnSoundDisabled() => source.Stop();
    void OnSoundEnabled() => source.Play();
}
