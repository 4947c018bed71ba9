using Corvid.Core;
using Corvid.Scriptable;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>
/// On the nail of a fastening: a perfect hit squashes it flat and wide for a moment, then it springs back. The
/// nail's origin is at the base of its head, so the head is what the player sees squash.
/// </summary>
public class NailSquash : Base
{
    public Vec3 squash = new(1.45f, 0.5f, 1.45f);
    public float squashTime = 0.05f;
    public float springTime = 0.4f;

    Fastening fastening = null!;
    GameSettings? settings;

    protected override void Awake()
    {
        base.Awake();
        fastening = GetComponentInParent<Fastening>(true)
                    ?? throw new InvalidOperationException($"NailSquash on '{name}' needs a Fastening above it");
        fastening.AddOnHammered(OnHammered);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetScale(1f);
    }

    protected override void OnDestroy()
    {
        fastening.RemoveOnHammered(OnHammered);
        base.OnDestroy();
    }

    void OnHammered(float power, HammerHitInfo info)
    {
        settings ??= ScriptableManager.GetScriptable<GameSettings>();
        if (!HitRatings.IsPerfect(settings.hammerSettings, info)) return;
        // Under the hammer the squash cannot be seen: where authored, it holds until the hammer has lifted.
        float hold = settings.perfectHitSettings?.squashHold ?? 0f;
        if (hold > 0f)
            Sequence(Scale(squash, squashTime).SetEase(Ease.OutQuad), Delay(hold), Scale(Vec3.One, springTime).SetEase(Ease.OutElastic));
        else
            Sequence(Scale(squash, squashTime).SetEase(Ease.OutQuad), Scale(Vec3.One, springTime).SetEase(Ease.OutElastic));
    }
}
