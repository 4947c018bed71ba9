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
    /// <summary>The perfect hit's ring, played over the knock by <see cref="PlayPerfectRing"/>.</summary>
    public SimpleAudioSource? perfect;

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

    /// <summary>Rings for the <paramref name="streak"/>-th perfect hit in a row, higher for each, if the switch is on.</summary>
    public void PlayPerfectRing(int streak, PerfectHitSettings settings)
    {
        if (perfect == null || !perfect.IsAlive) return;
        perfect.Source.pitch = settings.RingPitch(streak);
        perfect.Source.volume = settings.ringVolume;
        PlaySound(perfect);
    }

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
