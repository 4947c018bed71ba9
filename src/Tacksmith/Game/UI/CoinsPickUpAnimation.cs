using Corvid;
using Corvid.Core;
using Corvid.UI;
using Engine;
using Engine.Tweening;

namespace Tacksmith.UI;

/// <summary>
/// Bursts the coin images out of a point, scatters them at random and flies them to the coin counter, where they
/// shrink away. The element hides itself 1.5 s after a burst.
/// </summary>
public class CoinsPickUpAnimation : CanvasElement
{
    /// <summary>The point a burst starts from; moved to each request's source.</summary>
    public Base coinHolder = null!;
    public Base[] coins = Array.Empty<Base>();
    /// <summary>The default destination: the counter's coin.</summary>
    public Transform coinsMoveTo = null!;
    public Vec3 coinsMoveToPosition;

    public const float coinsMoveToTime = 0.6f;
    public static Vec2 coinsDeviation = new(-160f, 160f);
    /// <summary>
    /// With the delay range below, the slowest coin lands after 0.5 + 0.3 + coinsMoveToTime = 1.4
    /// s, just ahead of the hide at 1.5 s; longer values here need a later hide.
    /// </summary>
    public static Vec2 coinsDeviationTime = new(0.4f, 0.5f);
    public static Vec2 coinsDelay = new(0.1f, 0.3f);

    Action hide = null!;

    protected override void Awake()
    {
        base.Awake();
        hide = Hide;
        // The spreads above live in the class's statics, which the native build makes on first read: now, not
        // at the first burst of coins.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CoinsPickUpAnimation).TypeHandle);
    }

    public override void Subscribe()
    {
        Events.RequestCoinsPickUpAnimationFrom += OnRequestCoinsPickUpAnimationFrom;
        Events.RequestCoinsPickUpAnimationFromTo += OnRequestCoinsPickUpAnimationFromTo;
    }

    public override void Unsubscribe()
    {
        Events.RequestCoinsPickUpAnimationFrom -= OnRequestCoinsPickUpAnimationFrom;
        Events.RequestCoinsPickUpAnimationFromTo -= OnRequestCoinsPickUpAnimationFromTo;
    }

    public void OnRequestCoinsPickUpAnimationFrom(Vec3 fromPosition) => AnimateMoveFromTo(fromPosition, coinsMoveTo.position);

    public void OnRequestCoinsPickUpAnimationFromTo(Vec3 fromPosition, Vec3 toPosition) => AnimateMoveFromTo(fromPosition, toPosition);

    public void AnimateMoveFromTo(Vec3 fromPosition, Vec3 toPosition)
    {
        Show();
        // Both end points must be set before the next two calls, which take no arguments and read
        // them back.
        coinHolder.SetPosition(fromPosition);
        coinsMoveToPosition = toPosition;
        ResetCoins();
        AnimateCoins();
        HideInTime(1.5f);
    }

    public void ResetCoins()
    {
        var at = coinHolder.GetPosition();
        foreach (var coin in coins)
        {
            coin.SetPosition(at);
            coin.SetScale(0f);
        }
    }

    public void AnimateCoins()
    {
        var at = coinHolder.GetPosition();
        foreach (var coin in coins)
        {
            float dx = coinsDeviation.GetRandom();
            float dy = coinsDeviation.GetRandom();
            float t = coinsDeviationTime.GetRandom();
            float d = coinsDelay.GetRandom();
            coin.Sequence(
                coin.Move(at + new Vec3(dx, dy, 0f), t).SetEase(Ease.InSine),
                coin.Delay(d),
                coin.Move(coinsMoveToPosition, coinsMoveToTime).SetEase(Ease.InSine));
            // Runs beside the move and shares its t and d: the extra 0.4 s starts the shrink 0.2 s
            // before the 0.6 s flight ends, and it finishes 0.15 s after landing.
            coin.Sequence(
                coin.Scale(1f, t).SetEase(Ease.InSine),
                coin.Delay(d + 0.4f),
                coin.Scale(0f, 0.35f).SetEase(Ease.InSine));
        }
    }

    public void HideInTime(float delay) => Sequence(Delay(delay), OnFinish(hide));
}
