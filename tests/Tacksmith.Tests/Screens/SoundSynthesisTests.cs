/*
 * Checks the generated sound samples directly, without a host or audio playback: length, peak
 * level, silent ends, a smooth loop seam and loop frequencies that fit the loop.
 */
namespace Tacksmith.Tests.Screens;

public class SoundSynthesisTests
{
    public static TheoryData<string, float, float, float> OneShots => new()
    {
        // name, peak, shortest and longest length in seconds
        { "click", 0.5f, 0.02f, 0.1f },
        { "tick", 0.35f, 0.05f, 0.2f },
        { "success", 0.6f, 0.6f, 2f },
        { "strike", 0.9f, 0.15f, 0.4f },
        { "bend", 0.55f, 0.3f, 0.8f },
    };

    /// <summary>
    /// Any name without its own arm yields the ambient loop instead of an error, so a new row in
    /// OneShots needs an arm here as well.
    /// </summary>
    static float[] Make(string name) => name switch
    {
        "click" => SoundSynthesis.Click(),
        "tick" => SoundSynthesis.CoinTick(),
        "success" => SoundSynthesis.SuccessJingle(),
        "strike" => SoundSynthesis.Strike(),
        "bend" => SoundSynthesis.Bend(),
        _ => SoundSynthesis.AmbientLoop(),
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_reach_their_level_and_start_and_end_in_silence(string name, float peak, float minSeconds, float maxSeconds)
    {
        var s = Make(name);
        // Sample count divided by the rate gives seconds. One-shots use SampleRate, while the
        // ambient loop has its own AmbientSampleRate.
        Assert.InRange(s.Length / (float)SoundSynthesis.SampleRate, minSeconds, maxSeconds);
        float max = 0f;
        foreach (var v in s) { Assert.False(float.IsNaN(v)); max = MathF.Max(max, MathF.Abs(v)); }
        Assert.Equal(peak, max, 3);
        // A first or last sample away from zero would be a sudden jump from or to silence, which
        // is heard as a click.
        Assert.True(MathF.Abs(s[0]) < 1e-3f, $"{name} starts with a click: {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{name} ends with a click: {s[^1]}");
    }

    [Fact]
    public void Ambient_loop_is_quiet_and_its_seam_is_no_bigger_than_an_ordinary_step()
    {
        var s = SoundSynthesis.AmbientLoop();
        Assert.Equal((int)(SoundSynthesis.AmbientLoopSeconds * SoundSynthesis.AmbientSampleRate), s.Length);
        float maxStep = 0f, max = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        Assert.InRange(max, 0.1f, 0.13f);
        // The wrap from the last sample to the first must look like any other neighbouring pair.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep * 1.05f, $"seam {MathF.Abs(s[0] - s[^1])} vs step {maxStep}");
    }

    /// <summary>
    /// Expected values are multiples of 0.125 Hz, which is one cycle in 8 s. For 164.81 Hz, 8 s
    /// holds 1318.48 cycles, rounded to 1318, and 1318 / 8 = 164.75. A frequency that would round
    /// to no cycles is raised to one, giving 0.125.
    /// </summary>
    [Theory]
    [InlineData(164.81f, 164.75f)]
    [InlineData(110f, 110f)]
    [InlineData(0.01f, 0.125f)]
    public void Loop_frequencies_complete_whole_cycles(float hz, float expected)
    {
        Assert.Equal(expected, SoundSynthesis.LoopFrequency(hz), 4);
    }
}
