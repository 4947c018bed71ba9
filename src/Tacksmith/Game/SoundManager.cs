using Corvid;
using Corvid.Sound;

namespace Tacksmith;

/// <summary>The game's three sounds, each played when its request is raised and the switch is on.</summary>
public class SoundManager : ISoundManager
{
    public SimpleAudioSource? click;
    public DelayAudioSource? coinsCountChanged;
    public SimpleAudioSource? success;

    // The game never loads another scene, so these subscriptions live as long as the program.
    protected override void Awake()
    {
        base.Awake();
        Events.RequestClickSound += OnRequestClickSound;
        Events.RequestSuccessSound += OnRequestSuccessSound;
        Events.RequestCoinCountChangedSound += OnRequestCoinCountChangedSound;
    }

    void OnRequestClickSound() => PlaySound(click);
    void OnRequestSuccessSound() => PlaySound(success);
    void OnRequestCoinCountChangedSound() => PlaySound(coinsCountChanged);
}
