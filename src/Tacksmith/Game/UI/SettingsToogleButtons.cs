using Corvid;
using Corvid.Sound;
using Corvid.UI;
using Engine;

namespace Tacksmith.UI;

// The settings toggles hold no state: they ask the manager every time, and read as off when there is none.
// The feedback is requested after the flip, so switching a channel on is felt or heard and switching it off is not.

static class SettingsSwitches
{
    public static bool IsSoundOn()
    {
        var m = ISoundManager.GetInstance();
        return m.IsAlive() && m.IsEnabled();
    }

    public static bool IsVibrationOn()
    {
        var m = VibrationManager.GetInstance();
        return m.IsAlive() && m.IsVibrationEnabled();
    }

    public static void FlipSound()
    {
        var m = ISoundManager.GetInstance();
        if (m.IsAlive()) m.ToogleSound();
        Feedback();
    }

    public static void FlipVibration()
    {
        var m = VibrationManager.GetInstance();
        if (m.IsAlive()) m.ToogleVibration();
        Feedback();
    }

    static void Feedback()
    {
        Events.RequestRigidVibration.Call();
        Events.RequestClickSound.Call();
    }
}

public class SoundImageToogleButton : ImageToogleButton
{
    public override bool IsToogleOn() => SettingsSwitches.IsSoundOn();
    public override void OnToogle() => SettingsSwitches.FlipSound();
}

public class SoundSimpleToogleButton : SimpleToogleButton
{
    public override bool IsToogleOn() => SettingsSwitches.IsSoundOn();
    public override void OnToogle() => SettingsSwitches.FlipSound();
}

public class VibrationImageToogleButton : ImageToogleButton
{
    public override bool IsToogleOn() => SettingsSwitches.IsVibrationOn();
    public override void OnToogle() => SettingsSwitches.FlipVibration();
}

public class VibrationSimpleToogleButton : SimpleToogleButton
{
    public override bool IsToogleOn() => SettingsSwitches.IsVibrationOn();
    public override void OnToogle() => SettingsSwitches.FlipVibration();
}
