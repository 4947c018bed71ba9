using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Engine.Tweening;

namespace Tacksmith;

/// <summary>
/// Shakes its own object on every hit. It writes its own local position, so it sits on a different object from
/// the one the camera states move.
/// </summary>
public class CameraShaker : Base
{
    MainCameraSettings settings = null!;

    protected override void Awake()
    {
        base.Awake();
        settings = ScriptableManager.GetScriptable<MainCameraSettings>();
        // Every hit shakes: the shake and its path are made now, not on the first hit.
        TweenShortcuts.ReserveShakes(1, settings.hammerShake.duration, settings.hammerShake.vibrato);
        Events.AfterGenerationReset += OnAfterGenerationReset;
        Events.HammerHit += OnHammerHit;
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= OnAfterGenerationReset;
        Events.HammerHit -= OnHammerHit;
        base.OnDestroy();
    }

    void OnAfterGenerationReset()
    {
        KillSequences(false);
        SetLocalPosition(Vec3.Zero);
    }

    void OnHammerHit(float power, HammerHitInfo info) => Shake(settings.hammerShake);

    /// <summary>Every hit restarts the shake from no offset, whatever its power.</summary>
    public void Shake(MainCameraSettings.ShakeSettings shake)
    {
        KillSequences(false);
        SetLocalPosition(Vec3.Zero);
        Sequence(ShakePosition(shake.duration, shake.strength, shake.vibrato, 0f, false, shake.fadeOut));
    }
}
