namespace Corvid.Core;

/// <summary>Start-up configuration of the tweening library and its pause/resume subscriptions.</summary>
public sealed class TweenManager : IAutoLoadable
{
    TweenManager() { }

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

    public static void InitializeTweening()
    {
        // Filled in once the tweening library is part of the engine.
    }
}
