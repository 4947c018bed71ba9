using Corvid.Sound;

namespace Tacksmith;

/// <summary>
/// The hammer's knock, weighted by the strike's power: a light tap plays higher and softer, a full swing lower
/// and at the authored volume. The weight is set before each play; the clip stays the same.
/// </summary>
public class StrikeAudioSource : SimpleAudioSource
{
    public float lightPitch = 1.5f;
    public float heavyPitch = 0.8f;
    /// <summary>Share of the authored volume a strike of power 0 gets.</summary>
    public float lightVolume = 0.3f;

    float fullVolume = -1f;

    /// <summary>Sets pitch and volume for a strike of <paramref name="power"/> (0..1).</summary>
    public void SetWeight(float power)
    {
        if (fullVolume < 0f) fullVolume = audioSource.volume;
        float w = Math.Clamp(power, 0f, 1f);
        audioSource.pitch = lightPitch + (heavyPitch - lightPitch) * w;
        audioSource.volume = fullVolume * (lightVolume + (1f - lightVolume) * w);
    }
}
