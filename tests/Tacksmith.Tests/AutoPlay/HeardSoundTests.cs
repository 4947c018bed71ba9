using Corvid;
using Corvid.Sound;
using Engine;
using Engine.Audio;
using Tacksmith.Content;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>
/// A level played by the bot on the real game scene with what the speakers would have played rendered alongside,
/// frame by frame: the knock is heard at every hit, the jingle at the win, the twang only after too-hard hits,
/// and nothing at all with the sound switched off.
/// </summary>
public sealed class HeardSoundTests : IDisposable
{
    sealed class Microphone : Component
    {
        public AudioRecorder recorder = null!;
        protected override void LateUpdate() => recorder.Capture(Time.unscaledDeltaTime);
    }

    readonly string data = Path.Combine(Path.GetTempPath(), "tacksmith-heard-" + Guid.NewGuid().ToString("N"));
    readonly List<float> hits = new(), wins = new();
    AudioRecorder recorder = null!;

    public HeardSoundTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Plays the first level at <paramref name="power"/> and returns the recording's times of hits and the win.</summary>
    void PlayFirstLevel(AutoPlayPower mode, float power = 0.75f, bool soundOn = true)
    {
        // A fresh data folder each time, so every play is of the first level.
        using var game = new BotGame(Path.Combine(data, Guid.NewGuid().ToString("N")));
        if (!soundOn) PlayerPrefs.SetInt(ISoundManager.SoundKey, 0);
        recorder = new AudioRecorder(game.host.World);
        new GameObject("Microphone").AddComponent<Microphone>().recorder = recorder;
        Events.HammerHit += (_, _) => hits.Add(recorder.Seconds);
        Events.GameSucceed += () => wins.Add(recorder.Seconds);
        using var bot = new AutoPlayer(game.host, mode, power);
        bot.PlayLevel();
    }

    /// <summary>Root mean square of the sample-to-sample change (left channel): loud for clicks and knocks, small for the low pad.</summary>
    float Sharpness(float from, float to)
    {
        var s = recorder.Samples;
        int a = recorder.FrameAt(from), b = recorder.FrameAt(to);
        double sum = 0;
        for (int i = Math.Max(1, a); i < b; i++)
        {
            float d = s[i * 2] - s[(i - 1) * 2];
            sum += d * d;
        }
        return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
    }

    float Tone(float hz, float from, float to) => Tone(recorder, hz, from, to);

    /// <summary>Amplitude of one frequency (left channel) over a stretch of a recording.</summary>
    internal static float Tone(AudioRecorder recorder, float hz, float from, float to)
    {
        var s = recorder.Samples;
        int a = recorder.FrameAt(from), b = recorder.FrameAt(to);
        double re = 0, im = 0;
        for (int i = a; i < b; i++)
        {
            double ph = 2 * Math.PI * hz * i / recorder.OutputRate;
            re += s[i * 2] * Math.Cos(ph);
            im += s[i * 2] * Math.Sin(ph);
        }
        return b > a ? (float)(2 * Math.Sqrt(re * re + im * im) / (b - a)) : 0f;
    }

    float Peak(float from, float to)
    {
        var s = recorder.Samples;
        int a = recorder.FrameAt(from), b = recorder.FrameAt(to);
        float peak = 0f;
        for (int i = a * 2; i < b * 2; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        return peak;
    }

    [Fact]
    public void Every_hit_knocks_and_the_win_plays_the_jingle_over_a_pad_that_masks_neither()
    {
        PlayFirstLevel(AutoPlayPower.Perfect);

        Assert.NotEmpty(hits);
        var win = Assert.Single(wins);
        float pad = Sharpness(hits[0] - 0.3f, hits[0] - 0.05f);
        Assert.True(Peak(hits[0] - 0.3f, hits[0] - 0.05f) > 0.03f, "the ambient pad is not heard before the first hit");
        foreach (var t in hits)
        {
            float knock = Sharpness(t, t + 0.05f);
            Assert.True(knock > 8f * pad, $"the hit at {t:0.00} s is not heard: {knock:0.0000} against the pad's {pad:0.0000}");
        }

        // The jingle's top note rings from a third of a second on; before the win it is absent.
        float before = Tone(1046.5f, win - 0.5f, win - 0.2f), after = Tone(1046.5f, win + 0.35f, win + 0.65f);
        Assert.True(after > 0.05f && after > 10f * before, $"no jingle at the win: {after:0.0000} after, {before:0.0000} before");
        Assert.True(Peak(0f, recorder.Seconds) < 1f, "the mix clips");
    }

    /// <summary>The first hit's loudness and the strength of the bending nail's ring just after it.</summary>
    (float knock, float twang) FirstHitAt(AutoPlayPower mode, float power = 0.75f)
    {
        hits.Clear();
        wins.Clear();
        PlayFirstLevel(mode, power);
        float t = hits[0];
        // The twang starts at 880 Hz and sags; over its first 25 ms it sits near 850 Hz.
        return (Peak(t, t + 0.05f), Tone(850f, t + 0.005f, t + 0.03f));
    }

    [Fact]
    public void A_harder_hit_knocks_louder_and_only_a_too_hard_one_twangs()
    {
        var tap = FirstHitAt(AutoPlayPower.Fixed, 0.1f);
        var perfect = FirstHitAt(AutoPlayPower.Perfect);
        var slam = FirstHitAt(AutoPlayPower.Fixed, 1f);
        Assert.True(Peak(0f, recorder.Seconds) < 0.99f, "full-power knocks with their twang clip the mix");

        Assert.True(slam.knock > 1.5f * tap.knock, $"a full-power knock ({slam.knock:0.000}) is not louder than a tap ({tap.knock:0.000})");
        Assert.True(slam.twang > 4f * perfect.twang && slam.twang > 4f * tap.twang,
            $"twang: slam {slam.twang:0.0000}, perfect {perfect.twang:0.0000}, tap {tap.twang:0.0000}");
    }

    [Fact]
    public void With_the_sound_off_the_whole_level_is_silent()
    {
        PlayFirstLevel(AutoPlayPower.Perfect, soundOn: false);
        Assert.NotEmpty(hits);
        Assert.Single(wins);
        Assert.Equal(0f, Peak(0f, recorder.Seconds));
    }
}
