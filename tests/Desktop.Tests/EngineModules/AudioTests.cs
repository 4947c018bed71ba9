/*
 * Tests sound in two layers without a sound device. AudioSourceTests steps a headless host by
 * fixed times and compares each source's sample position with the arithmetic, and also covers how
 * clips are created and filled. AudioMixerTests hands the world's sources to a mixer and compares
 * the interleaved stereo it writes. Stepping the host moves the engine's position, while calling
 * Mix moves only the mixer's voice, and the restart test depends on that difference. Each test
 * gets its own host, disposed afterwards.
 */
using Engine;
using Engine.Audio;
using Engine.Raylib;

namespace Desktop.Tests.EngineModules;

/// <summary>Sources keep their own sample position, so playback state is right with or without a sound device.</summary>
[Collection(InProcessEngine.Name)]
public sealed class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// At the default rate of 1000 Hz one frame is one millisecond, so a step of 0.1 s is exactly
    /// 100 samples.
    /// </summary>
    static AudioClip Clip(int frames, int rate = 1000, float value = 0.5f, int channels = 1)
    {
        var clip = AudioClip.Create("tone", frames, channels, rate);
        var data = new float[frames * channels];
        Array.Fill(data, value);
        clip.SetData(data, 0);
        return clip;
    }

    AudioSource Source(AudioClip clip, bool loop = false, bool playOnAwake = false)
    {
        var go = new GameObject("speaker");
        // The object is inactive while the component is set up. Otherwise the source would be
        // enabled on being added, before it had its clip and its playOnAwake value.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.playOnAwake = playOnAwake;
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void A_clip_stops_playing_exactly_when_its_samples_have_been_played()
    {
        var s = Source(Clip(500)); // half a second at 1000 Hz
        s.Play();
        // Four steps reach sample 400 of 500. The fifth reaches the end, where the source stops
        // and its position goes back to 0.
        host.RunFrames(4, 0.1f);
        Assert.True(s.isPlaying);
        Assert.Equal(400, s.timeSamples);
        host.Step(0.1f);
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var s = Source(Clip(500), loop: true);
        s.Play();
        host.RunFrames(7, 0.1f);
        Assert.True(s.isPlaying);
        // Seven steps make 700 samples, and 700 - 500 = 200.
        Assert.Equal(200, s.timeSamples);
    }

    [Fact]
    public void Fractions_of_a_sample_carry_over_so_uneven_frames_add_up()
    {
        var s = Source(Clip(44100, rate: 44100), loop: true);
        s.Play();
        // Dropping the quarter sample each frame would give 300 × 306 = 91800, which is 75 short
        // of the true 91875. After two wraps of 44100 the position is 3675.
        host.RunFrames(300, 1f / 144f); // 306.25 samples a frame
        Assert.Equal(91875, 300 * 44100 / 144);
        Assert.Equal(91875 % 44100, s.timeSamples);
    }

    [Fact]
    public void Pause_holds_the_position_and_sound_ignores_the_time_scale()
    {
        var s = Source(Clip(1000));
        s.Play();
        // With game time stopped, the two steps below must still advance the sound by 200 samples.
        Time.timeScale = 0f;
        host.RunFrames(2, 0.1f);
        Assert.Equal(200, s.timeSamples);
        s.Pause();
        host.RunFrames(3, 0.1f);
        Assert.Equal(200, s.timeSamples);
        Assert.True(s.isPaused);
        Assert.False(s.isPlaying);
        s.UnPause();
        host.Step(0.1f);
        Assert.Equal(300, s.timeSamples);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var s = Source(Clip(1000), playOnAwake: true);
        Assert.True(s.isPlaying);
        host.Step(0.1f);
        s.enabled = false;
        Assert.False(s.isPlaying);
        // Enabling again counts as a new awake: play starts by itself and from sample 0, not from
        // the 100 reached before.
        s.enabled = true;
        Assert.True(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }

    [Fact]
    public void Seeking_moves_the_position_within_the_clip()
    {
        var s = Source(Clip(1000));
        s.Play();
        s.time = 0.25f;
        Assert.Equal(250, s.timeSamples);
        // A time past the end is held to the last sample, 999 of 1000, so the position stays a
        // valid index.
        s.time = 5f;
        Assert.Equal(999, s.timeSamples);
        Assert.Equal(0.999f, s.time, 3);
    }

    [Fact]
    public void Play_without_a_clip_plays_nothing()
    {
        // With playOnAwake off, the missing clip is first met in Play, which must return quietly;
        // the step at the end shows that updating such a source doesn't throw either.
        var s = Source(null!);
        s.Play();
        Assert.False(s.isPlaying);
        host.Step();
    }

    /// <summary>
    /// Each row has one bad argument, and the exception must name that one.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 44100, "lengthSamples")]
    [InlineData(10, 3, 44100, "channels")]
    [InlineData(10, 1, 0, "frequency")]
    public void Impossible_clips_are_refused(int frames, int channels, int rate, string param)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", frames, channels, rate));
        Assert.Equal(param, e.ParamName);
    }

    [Fact]
    public void Clip_data_that_does_not_fit_is_refused_and_samples_are_clamped()
    {
        var clip = AudioClip.Create("x", 4, 2, 1000);
        // The clip holds 4 frames × 2 channels = 8 values, so 10 are turned away with false and
        // nothing is written.
        Assert.False(clip.SetData(new float[10], 0));
        // The offset counts frames, not values: 1 skips two floats. Then 2 becomes 1, -3 becomes
        // -1 and NaN becomes 0, with the rest of the clip left at zero.
        Assert.True(clip.SetData([2f, -3f, float.NaN, 0.25f], 1));
        Assert.Equal([0f, 0f, 1f, -1f, 0f, 0.25f, 0f, 0f], clip.Data.ToArray());
        Assert.Equal(0.004f, clip.length);
    }

    [Fact]
    public void A_clip_made_from_samples_holds_that_array_clamped_in_place()
    {
        float[] samples = [2f, -3f, float.NaN, 0.25f, 0.5f, -0.5f];
        var clip = AudioClip.FromSamples("x", samples, 2, 1000);
        // Held, not copied: a generated sound is in memory once.
        Assert.True(clip.Data.Overlaps(samples));
        Assert.Equal([1f, -1f, 0f, 0.25f, 0.5f, -0.5f], samples);
        Assert.Equal(3, clip.samples);
        // Three values can't be split into whole frames of two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("x", new float[3], 2, 1000));
    }
}

/// <summary>The desktop's mixer follows the engine's sources.</summary>
[Collection(InProcessEngine.Name)]
public sealed class AudioMixerTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// An output rate of 1000 gives one output frame for each frame of a 1000 Hz clip, so expected
    /// values can be read straight from the samples.
    /// </summary>
    readonly AudioMixer mixer = new(outputRate: 1000);

    public void Dispose() => host.Dispose();

    AudioSource Playing(float[] samples, int rate, int channels = 1, bool loop = false, float volume = 1f)
    {
        // The clip's length is in frames, so interleaved samples are divided by the channel count.
        var clip = AudioClip.Create("c", samples.Length / channels, channels, rate);
        clip.SetData(samples, 0);
        var s = new GameObject("s").AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.volume = volume;
        s.Play();
        return s;
    }

    /// <summary>
    /// Returns left and right in turn, two floats a frame. The host isn't stepped here, so the
    /// engine's own positions stay where they are.
    /// </summary>
    float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Mix(host.World.GetSystem<AudioSystem>().Sources, buffer);
        return buffer;
    }

    [Fact]
    public void Sources_add_up_at_their_volumes_and_mono_goes_to_both_sides()
    {
        Playing([0.5f, 0.5f, 0.5f, 0.5f], 1000, volume: 0.5f);
        Playing([0.1f, -0.2f, 0.1f, -0.2f], 1000, channels: 2);
        // The mono clip gives 0.5 × 0.5 = 0.25 on both sides. Adding 0.1 on the left and -0.2 on
        // the right makes 0.35 and 0.05.
        Assert.Equal([0.35f, 0.05f, 0.35f, 0.05f], Mix(2), new FloatTolerance(1e-6f));
    }

    [Fact]
    public void A_clip_ends_in_silence_a_loop_wraps_and_the_sum_is_clipped()
    {
        Playing([0.25f, 0.5f], 1000);
        Playing([0.9f, 0.9f], 1000, loop: true);
        var mixed = Mix(4);
        // The first two frames add to 1.15 and 1.4 and are clipped to 1. After that the short clip
        // is over and only the loop's 0.9 remains.
        Assert.Equal([1f, 1f, 1f, 1f, 0.9f, 0.9f, 0.9f, 0.9f], mixed, new FloatTolerance(1e-6f));
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_between_its_samples()
    {
        Playing([0f, 1f, 0f, 0f], 500); // half the output rate: every other output frame falls between two samples
        var mixed = Mix(4);
        // The clip is read at positions 0, 0.5, 1 and 1.5, so the second and fourth frames are
        // halfway between 0 and 1.
        Assert.Equal([0f, 0f, 0.5f, 0.5f, 1f, 1f, 0.5f, 0.5f], mixed, new FloatTolerance(1e-6f));
    }

    [Fact]
    public void Restarting_a_source_restarts_its_voice_and_a_paused_one_is_silent()
    {
        var s = Playing([0.1f, 0.2f, 0.3f, 0.4f], 1000);
        // Moves the voice two samples on, so hearing 0.1 next proves that Play took it back to the
        // start.
        Mix(2);
        s.Play();
        Assert.Equal(0.1f, Mix(1)[0], 6);
        s.Pause();
        Assert.Equal([0f, 0f], Mix(1));
        s.UnPause();
        Assert.Equal(0.1f, Mix(1)[0], 6); // picks up from the engine's position, which a pause held at 0
    }

    sealed class FloatTolerance(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so a
        /// constant is the simple choice that keeps the rule.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
