using Corvid;
using Corvid.Utils;
using Engine;

namespace Tacksmith;

/// <summary>
/// Turns game moments into haptics and owns the vibration switch ("vibro", on unless stored otherwise).
/// Hammer strikes and some buttons ask for a throttled impact: an accepted request shuts a gate for
/// <see cref="continiousRigidImpactDelay"/> seconds and requests meeting the shut gate are dropped, so a burst
/// gives at most one pulse per period.
/// </summary>
public class VibrationManager : BaseSingleton<VibrationManager>
{
    /// <summary>How long the gate stays shut after an accepted throttled request, seconds.</summary>
    public float continiousRigidImpactDelay = 0.15f;

    bool isContiniousRigidImpactAvailable;
    Action openGate = null!;

    protected override void Awake()
    {
        base.Awake();
        isContiniousRigidImpactAvailable = true;
        openGate = OpenGate;
        Events.RequestRigidVibration += OnRequestRigidVibration;
        Events.RequestContiniousRigidVibration += OnRequestContiniousRigidVibration;
        Events.GameSucceed += OnGameSucceed;
        Events.GameLosed += OnGameLosed;
    }

    protected override void OnDestroy()
    {
        Events.RequestRigidVibration -= OnRequestRigidVibration;
        Events.RequestContiniousRigidVibration -= OnRequestContiniousRigidVibration;
        Events.GameSucceed -= OnGameSucceed;
        Events.GameLosed -= OnGameLosed;
        base.OnDestroy();
    }

    /// <summary>Read from the store every time: the switch has no copy in memory.</summary>
    public bool IsVibrationEnabled() => PlayerPrefs.GetInt(PreferenceKeys.VibrationKey, 1) == 1;

    public void ToogleVibration() => PlayerPrefs.SetInt(PreferenceKeys.VibrationKey, IsVibrationEnabled() ? 0 : 1);

    void Haptic(HapticPreset preset)
    {
        if (IsVibrationEnabled()) Haptics.Play(preset);
    }

    // The plain impact ignores the gate and leaves it as it is.
    void OnRequestRigidVibration() => Haptic(HapticPreset.RigidImpact);

    void OnRequestContiniousRigidVibration()
    {
        if (!isContiniousRigidImpactAvailable) return;
        // Shut even when vibration is off, so switching it on mid-burst does not pulse early.
        Haptic(HapticPreset.RigidImpact);
        isContiniousRigidImpactAvailable = false;
        Sequence(Delay(continiousRigidImpactDelay), OnFinish(openGate));
    }

    void OpenGate() => isContiniousRigidImpactAvailable = true;

    void OnGameSucceed() => Haptic(HapticPreset.Success);
    void OnGameLosed() => Haptic(HapticPreset.Failure);
}
