namespace Engine.Audio;

/// <summary>
/// PCM sound: float samples in −1..1, interleaved by channel. The game builds its clips in code, so a clip is
/// made with <see cref="Create"/> and filled with <see cref="SetData"/>.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] data;

    public int channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int samples { get; }
    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Bumped by every <see cref="SetData"/>, so players can notice new samples.</summary>
    public int revision { get; private set; }

    AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = lengthSamples;
        data = new float[lengthSamples * channels];
    }

    AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = interleaved.Length / channels;
        data = interleaved;
    }

    static void Sanitise(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            samples[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "a clip cannot have a negative length");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>
    /// A clip that keeps <paramref name="interleaved"/> as its samples instead of copying them (values are clamped
    /// to −1..1 in place): a generated sound is then held once. The caller must not write to the array afterwards.
    /// </summary>
    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"{interleaved.Length} samples do not make whole frames of {channels} channels", nameof(interleaved));
        Sanitise(interleaved);
        return new AudioClip(name, interleaved, channels, frequency);
    }

    /// <summary>Copies interleaved samples in, starting at frame <paramref name="offsetSamples"/>; values are clamped to −1..1.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start + source.Length > data.Length)
        {
            Debug.LogWarning($"AudioClip '{name}': {source.Length} samples at frame {offsetSamples} do not fit in {samples} frames × {channels} channels");
            return false;
        }
        var target = data.AsSpan(start, source.Length);
        source.CopyTo(target);
        Sanitise(target);
        revision++;
        return true;
    }

    public bool GetData(Span<float> target, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length) return false;
        int n = Math.Min(target.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(target);
        return true;
    }

    /// <summary>The interleaved samples, for mixers.</summary>
    public ReadOnlySpan<float> Data => data;
}
