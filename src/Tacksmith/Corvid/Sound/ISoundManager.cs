using Corvid.Pool;
using Corvid.Utils;
using Engine;

namespace Corvid.Sound;

/// <summary>
/// The sound switch and the gate every sound passes. The switch lives in the preferences store under
/// <see cref="SoundKey"/> (1 on, anything else off) with no copy in memory, so a value written by anyone is seen
/// at the next query. Toggling announces the new state; only ambient sources react to it.
/// </summary>
public abstract class ISoundManager : BaseSingleton<ISoundManager>
{
    public const string SoundKey = "sound";

    /// <summary>The switch's value before the player has ever set it.</summary>
    public bool defaultEnabled = true;

    public bool IsEnabled() => PreferencesX.GetBool(SoundKey, defaultEnabled);

    public void ToogleSound()
    {
        bool wasOn = PreferencesX.GetBool(SoundKey, defaultEnabled);
        PreferencesX.SetBool(SoundKey, !wasOn);
        if (IsEnabled()) Events.SoundEnabled.Call();
        else Events.SoundDisabled.Call();
    }

    public void PlaySound(IAudioSource? source)
    {
        if (!source.IsAlive() || !IsEnabled()) return;
        source!.Play();
    }

    /// <summary>A pooled one-shot that may not play goes straight back to its pool.</summary>
    public void PlaySound(IPoolableAudioSource? source)
    {
        if (!source.IsAlive()) return;
        if (IsEnabled()) source!.Play();
        else PoolsManager.ReturnElement(source!);
    }

    public void StopSound(IAudioSource? source)
    {
        if (!source.IsAlive() || !IsEnabled()) return;
        source!.Stop();
    }
}
