namespace Engine.Audio;

/// <summary>
/// What a sound device would have played, without one: after each frame, <see cref="Capture"/> mixes that frame's
/// length of the world's playing sources into a growing stereo buffer, with the same mixer the desktop feeds its
/// device from. Fractions of a sample frame carry over, so uneven frames add up to the right length.
/// </summary>
public sealed class AudioRecorder
{
    readonly AudioMixer mixer;
    readonly AudioSystem system;
    float[] samples = new float[1 << 16];
    double owed;

    public AudioRecorder(World world, int outputRate = 44100)
    {
        mixer = new AudioMixer(outputRate);
        system = world.GetSystem<AudioSystem>();
    }

    public int OutputRate => mixer.OutputRate;

    /// <summary>Sample frames recorded so far (each a left and a right sample).</summary>
    public int Frames { get; private set; }

    public float Seconds => (float)Frames / mixer.OutputRate;

    /// <summary>The recording, interleaved left and right.</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, Frames * 2);

    /// <summary>Appends <paramref name="seconds"/> of the current mix.</summary>
    public void Capture(float seconds)
    {
        owed += Math.Max(0f, seconds) * (double)mixer.OutputRate;
        int frames = (int)Math.Floor(owed);
        if (frames <= 0) return;
        owed -= frames;
        int need = (Frames + frames) * 2;
        if (need > samples.Length) Array.Resize(ref samples, Math.Max(need, samples.Length * 2));
        mixer.Mix(system.Sources, samples.AsSpan(Frames * 2, frames * 2));
        Frames += frames;
    }

    /// <summary>The sample frame at a time into the recording.</summary>
    public int FrameAt(float seconds) => Math.Clamp((int)Math.Round(seconds * (double)mixer.OutputRate), 0, Frames);
}
