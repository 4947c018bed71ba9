using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine;
using Engine.Tweening;

namespace Tacksmith.UI;

/// <summary>
/// The full-screen cover that hides the scene while the game resets. At scene load it starts opaque, lets the
/// reset run behind it, holds for <see cref="holdTime"/> and fades out; on a requested splash it fades in, resets at
/// full cover and fades out.
/// </summary>
public class Splash : CanvasElement
{
    /// <summary>The cover graphic whose alpha is animated.</summary>
    public Base background = null!;
    public float fadeInTime;
    public float fadeOutTime;
    /// <summary>Seconds the cover stays opaque after scene load before it fades out.</summary>
    public float holdTime;

    /// <summary>
    /// The most one frame takes off the hold. The first frames after start-up are long (everything is uploaded
    /// while the first one is drawn), and the hold is for the player to see, so it counts from the first frame shown.
    /// </summary>
    public const float MaxHoldStep = 1f / 30f;

    float holdLeft;
    Action hide = null!, forceReset = null!;

    protected override void Awake()
    {
        base.Awake();
        hide = Hide;
        forceReset = RaiseForceReset;
    }

    public override void Subscribe()
    {
        Events.SceneLoaded += OnSceneLoaded;
        Events.RequestSplash += OnRequestSplash;
    }

    public override void Unsubscribe()
    {
        Events.SceneLoaded -= OnSceneLoaded;
        Events.RequestSplash -= OnRequestSplash;
    }

    void OnSceneLoaded()
    {
        Show();
        background.SetFade(1f);
        Events.RequestForceReset.Call();
        holdLeft = holdTime;
        if (holdLeft <= 0f) FadeOut();
    }

    protected override void Update()
    {
        if (holdLeft <= 0f) return;
        holdLeft -= MathF.Min(Time.deltaTime, MaxHoldStep);
        if (holdLeft <= 0f) FadeOut();
    }

    void FadeOut() =>
        background.Sequence(background.Fade(0f, fadeOutTime).SetEase(Ease.InSine), background.OnFinish(hide));

    void OnRequestSplash()
    {
        // Asked again while the last cover is still lifting or its hide is pending: that fade and hide would cut
        // this sequence off before its reset, so they go, and the cover fades in from where it stands.
        holdLeft = 0f;
        bool stillUp = IsShown();
        if (stillUp) InstantHide();
        Show();
        if (!stillUp) background.SetFade(0f);
        // The reset runs inside the callback, so the whole reset is done before the fade-out starts.
        background.Sequence(
            background.Fade(1f, fadeInTime).SetEase(Ease.InSine),
            background.OnFinish(forceReset),
            background.Fade(0f, fadeOutTime).SetEase(Ease.InSine),
            background.OnFinish(hide));
    }

    static void RaiseForceReset() => Events.RequestForceReset.Call();
}
