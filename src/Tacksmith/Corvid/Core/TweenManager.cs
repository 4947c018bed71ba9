using Engine.Tweening;

namespace Corvid.Core;

/// <summary>Start-up configuration of the tweening library and its pause/resume subscriptions.</summary>
public sealed class TweenManager : IAutoLoadable
{
    TweenManager() { }

    public const int TweenCapacity = 500;
    public const int SequenceCapacity = 100;
    public const int PooledTweensEach = 64, PooledSequences = 128;

    public static void Initialize()
    {
        Subscribe();
        InitializeTweening();
    }

    public static void Subscribe()
    {
        Events.ApplicationResumed += OnApplicationResumed;
        Events.ApplicationPaused += OnApplicationPaused;
    }

    static void OnApplicationPaused() { }

    static void OnApplicationResumed() { }

    /// <summary>
    /// Fresh library defaults for this world, room for 500 tweens and 100 sequences, linear as the ease of
    /// every tween that names none (several animations rely on it), and the normal per-frame update.
    /// The library never recycles finished tweens, has no safe mode to turn off and reports only errors,
    /// so nothing more needs setting.
    /// </summary>
    public static void InitializeTweening()
    {
        TweenSettings.Initialize();
        TweenSettings.SetCapacity(TweenCapacity, SequenceCapacity);
        // Enough for the busiest screen (the coins flying to the counter), so no first use grows a pool in play.
        TweenShortcuts.ReservePools(PooledTweensEach, PooledSequences);
        TweenSettings.DefaultEase = Ease.Linear;
        TweenSettings.DefaultUpdateType = UpdateType.Normal;
    }
}
