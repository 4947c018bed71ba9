using Corvid;
using Corvid.Scriptable;
using Corvid.Sound;

namespace Tacksmith;

/// <summary>
/// The game's sounds, each played when its request is raised and the switch is on; beside the three requested
/// ones, every hammer hit knocks with a weight that follows its power, and a too-hard hit adds the twang of
/// the nail bending.
/// </summary>
public class SoundManager : ISoundManager
{
    public SimpleAudioSource? click;
    public DelayAudioSource? coinsCountChanged;
    public SimpleAudioSource? success;
    public StrikeAudioSource? strike;
    public SimpleAudioSource? bend;

    // The game never loads another scene, so these subscriptions live as long as the program.
    protected override void Awake()
    {
        base.Awake();
        Events.RequestClickSound += OnRequestClickSound;
        Events.RequestSuccessSound += OnRequestSuccessSound;
        Events.RequestCoinCountChangedSound += OnRequestCoinCountChangedSound;
        Events.HammerHit += OnHammerHit;
    }

    void OnRequestClickSound() => PlaySound(click);
    void OnRequestSuccessSound() => PlaySound(success);
    void OnRequestCoinCountChangedSound() => PlaySound(coinsCountChanged);

    void OnHammerHit(float power, HammerHitInfo info)
    {
        if (strike != null && strike.IsAlive) strike.SetWeight(power);
        PlaySound(strike);
        var registry = ScriptableManager.scriptables;
        if (registry != null && registry.TryGetValue(typeof(GameSettings), out var settings)
            && HitRatings.IsTooHard(((GameSettings)settings).hammerSettings, info))
            PlaySound(bend);
    }
}
