using Engine;
using Tacksmith;

namespace Corvid.Analytics;

/// <summary>
/// The game's only link to the analytics service: starts it once (after the tracking question on iOS) and
/// reports each level attempt as progression events — start when play begins, complete with the
/// sturdiness score on a win, fail with the score on a loss.
/// </summary>
public class SkylarkAnalyticsManager : Component, ITrackingAuthorizationListener
{
    protected override void Awake()
    {
        Events.GameStarted += OnGameStarted;
        Events.GameSucceed += OnGameSucceed;
        Events.GameLosed += OnGameLosed;
        // The service (its log and hand-off ring) is made with the scene; Start only starts it.
        _ = Engine.Analytics.service;
    }

    protected override void Start()
    {
        if (Application.platform == RuntimePlatform.IPhonePlayer) Engine.Analytics.RequestTrackingAuthorization(this);
        else Engine.Analytics.Initialize();
    }

    protected override void OnDestroy()
    {
        Events.GameStarted -= OnGameStarted;
        Events.GameSucceed -= OnGameSucceed;
        Events.GameLosed -= OnGameLosed;
    }

    // Whatever the answer, the service starts.
    public void OnTrackingAuthorizationNotDetermined() => Engine.Analytics.Initialize();
    public void OnTrackingAuthorizationRestricted() => Engine.Analytics.Initialize();
    public void OnTrackingAuthorizationDenied() => Engine.Analytics.Initialize();
    public void OnTrackingAuthorizationAuthorized() => Engine.Analytics.Initialize();

    void OnGameStarted() => SendProgressionEvent(ProgressionStatus.Start);
    void OnGameSucceed() => SendProgressionEventWithScore(ProgressionStatus.Complete);
    void OnGameLosed() => SendProgressionEventWithScore(ProgressionStatus.Fail);

    // The level is read when the event is handled: a win is counted only at the next reset, so an end
    // event names the level just played.
    void SendProgressionEvent(ProgressionStatus progressionStatus) =>
        Engine.Analytics.ProgressionEvent(progressionStatus, Progression01, LevelName(LevelsManager.GetLevel()));

    void SendProgressionEventWithScore(ProgressionStatus progressionStatus) =>
        Engine.Analytics.ProgressionEvent(progressionStatus, Progression01, LevelName(LevelsManager.GetLevel()),
            ScoreFor(SturdyManager.GetInstance().GetSturdy()));

    /// <summary>The first progression name of every event.</summary>
    public const string Progression01 = "default";

    /// <summary>The second progression name: "level_" and the level number shown to the player.</summary>
    public static string LevelName(int level) => LevelTexts.AnalyticsName(level);

    /// <summary>Sturdiness as a whole score 0…100: × 100 in single precision, halves to the even neighbour.</summary>
    public static int ScoreFor(float sturdy)
    {
        float product = sturdy * 100f;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }
}
