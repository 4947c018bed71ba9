using Engine.Audio;

namespace Tacksmith;

/// <summary>
/// The game's sounds, synthesised as mono PCM so that the build carries no audio files: a soft tap for
/// interface buttons, a bright tick for the coin counter, a rising bell arpeggio for a won level, a quiet
/// pad that loops without a seam, the knock of a hammer on a nail, the bright ring of a perfect hit and the sour twang of a nail bending. Samples are in −1…1; every one-shot starts and ends at silence.
/// </summary>
public static class SoundSynthesis
{
    public const int SampleRate = 44100;

    /// <summary>Length of the ambient loop, seconds. Every partial and every swell completes whole cycles in it.</summary>
    public const float AmbientLoopSeconds = 8f;

    /// <summary>
    /// Sample rate of the ambient loop. Its highest partial is 330 Hz, so half the rate loses nothing: the mixer's
    /// linear resampling leaves its images about 90 dB below full scale, and the loop takes half the memory.
    /// </summary>
    public const int AmbientSampleRate = SampleRate / 2;

    /// <summary>A mono clip that keeps the given samples (no copy) at <paramref name="rate"/>.</summary>
    public static AudioClip ToClip(string name, float[] samples, int rate = SampleRate) =>
        AudioClip.FromSamples(name, samples, 1, rate);

    /// <summary>A short woody tap: a decaying mid tone over a breath of filtered noise.</summary>
    public static float[] Click()
    {
        int n = Samples(0.045f);
        var s = new float[n];
        uint noise = 0x9E3779B9u;
        float lowpassed = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.0015f) * MathF.Exp(-t / 0.008f);
            float tone = MathF.Sin(2f * MathF.PI * 1650f * t) + 0.35f * MathF.Sin(2f * MathF.PI * 2900f * t);
            lowpassed += (NextNoise(ref noise) - lowpassed) * 0.25f;
            s[i] = env * (0.55f * tone + 0.6f * lowpassed);
        }
        return Finish(s, 0.5f);
    }

    /// <summary>A bright metallic tick: two high partials a fifth apart with a quick ring-out.</summary>
    public static float[] CoinTick()
    {
        int n = Samples(0.11f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = Attack(t, 0.002f) * MathF.Exp(-t / 0.028f);
            s[i] = env * (MathF.Sin(2f * MathF.PI * 2093f * t) + 0.6f * MathF.Sin(2f * MathF.PI * 3136f * t)
                          + 0.2f * MathF.Sin(2f * MathF.PI * 4186f * t));
        }
        return Finish(s, 0.35f);
    }

    /// <summary>A rising major arpeggio of bell tones, the last note held.</summary>
    public static float[] SuccessJingle()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.11f;
        int n = Samples(step * (notes.Length - 1) + 0.9f);
        var s = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            float decay = last ? 0.32f : 0.16f;
            int start = Samples(step * k);
            for (int i = start; i < n; i++)
            {
                float t = (i - start) / (float)SampleRate;
                float env = Attack(t, 0.004f) * MathF.Exp(-t / decay);
                float f = notes[k];
                s[i] += env * (MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 2f * f * t)
                               + 0.12f * MathF.Sin(2f * MathF.PI * 3f * f * t));
            }
        }
        return Finish(s, 0.6f);
    }

    /// <summary>
    /// A hammer on a nail: a sharp crack of noise, the steel's short ring and the low knock of the wood behind it.
    /// Played slower and louder for a heavier strike, so the knock deepens with the power.
    /// </summary>
    public static float[] Strike()
    {
        int n = Samples(0.28f);
        var s = new float[n];
        uint noise = 0x1234567u;
        float lowpassed = 0f;
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float crack = Attack(t, 0.0005f) * MathF.Exp(-t / 0.006f);
            lowpassed += (NextNoise(ref noise) - lowpassed) * 0.45f;
            // The knock drops in pitch as it dies, like a block taking the blow.
            float knockHz = 150f + 120f * MathF.Exp(-t / 0.02f);
            phase += 2f * MathF.PI * knockHz / SampleRate;
            float knock = Attack(t, 0.001f) * MathF.Exp(-t / 0.06f) * MathF.Sin(phase);
            float ring = MathF.Exp(-t / 0.035f) * (MathF.Sin(2f * MathF.PI * 2350f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 3710f * t));
            s[i] = 0.9f * crack * lowpassed + knock + 0.22f * Attack(t, 0.001f) * ring;
        }
        return Finish(s, 0.9f);
    }

    /// <summary>Partials of the perfect hit's ring, Hz, before the streak raises its pitch: well above the knock's steel ring.</summary>
    public static readonly float[] RingPartials = { 3136f, 4699f, 6272f };

    /// <summary>A perfect hit's ring over the knock: a bright bell of three partials that sparkles and dies in half a second.</summary>
    public static float[] PerfectRing()
    {
        int n = Samples(0.5f);
        var s = new float[n];
        float[] level = { 1f, 0.5f, 0.28f };
        float[] decay = { 0.16f, 0.1f, 0.06f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            for (int k = 0; k < RingPartials.Length; k++)
                v += level[k] * MathF.Exp(-t / decay[k]) * MathF.Sin(2f * MathF.PI * RingPartials[k] * t);
            s[i] = Attack(t, 0.002f) * v;
        }
        return Finish(s, 0.5f);
    }

    /// <summary>A bending nail: an inharmonic metal ring whose pitch sags and wobbles as it dies.</summary>
    public static float[] Bend()
    {
        int n = Samples(0.55f);
        var s = new float[n];
        float p1 = 0f, p2 = 0f, p3 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float sag = 1f - 0.35f * (1f - MathF.Exp(-t / 0.18f));
            float wobble = 1f + 0.03f * MathF.Sin(2f * MathF.PI * 9f * t);
            float f = 880f * sag * wobble;
            p1 += 2f * MathF.PI * f / SampleRate;
            p2 += 2f * MathF.PI * f * 2.76f / SampleRate;
            p3 += 2f * MathF.PI * f * 5.4f / SampleRate;
            float env = Attack(t, 0.004f) * MathF.Exp(-t / 0.16f);
            s[i] = env * (MathF.Sin(p1) + 0.55f * MathF.Sin(p2) + 0.25f * MathF.Sin(p3));
        }
        return Finish(s, 0.55f);
    }

    /// <summary>
    /// A soft pad on an open A chord that swells slowly, at <see cref="AmbientSampleRate"/>. Frequencies are snapped to whole cycles of the loop,
    /// so the last sample runs into the first without a click.
    /// </summary>
    public static float[] AmbientLoop()
    {
        int n = (int)MathF.Round(AmbientLoopSeconds * AmbientSampleRate);
        var s = new float[n];
        float[] chord = { 110f, 164.81f, 220f, 277.18f, 329.63f };
        float[] level = { 1f, 0.7f, 0.55f, 0.35f, 0.25f };
        for (int c = 0; c < chord.Length; c++) chord[c] = LoopFrequency(chord[c]);
        float swellA = LoopFrequency(0.25f), swellB = LoopFrequency(0.125f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)AmbientSampleRate;
            float v = 0f;
            for (int c = 0; c < chord.Length; c++)
            {
                // Each voice breathes on its own phase of the slow swell.
                float breathe = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * (c % 2 == 0 ? swellA : swellB) * t + c);
                v += level[c] * breathe * MathF.Sin(2f * MathF.PI * chord[c] * t);
            }
            s[i] = v;
        }
        return Normalise(s, 0.12f);
    }

    /// <summary>The nearest frequency that completes a whole number of cycles in the ambient loop.</summary>
    public static float LoopFrequency(float hz) => MathF.Max(1f, MathF.Round(hz * AmbientLoopSeconds)) / AmbientLoopSeconds;

    static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    static float Attack(float t, float time) => t >= time ? 1f : t / time;

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Fades the last few milliseconds to silence, then scales to the given peak.</summary>
    static float[] Finish(float[] s, float peak)
    {
        int fade = Math.Min(s.Length, Samples(0.005f));
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= i / (float)fade;
        return Normalise(s, peak);
    }

    static float[] Normalise(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        if (max <= 0f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
