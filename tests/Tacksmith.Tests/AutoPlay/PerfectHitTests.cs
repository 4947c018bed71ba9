using Corvid;
using Corvid.Core;
using Corvid.Sound;
using Engine;
using Engine.Audio;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>
/// The first level played by the bot on the real game scene, with what the speakers would have played rendered
/// alongside: a perfect hit rings over its knock, higher for each perfect hit in a row, the run shows on the HUD,
/// the game stops for a few frames and the view punches in; other hits do none of it and end the run; without
/// the authored settings a perfect hit is what it was before.
/// </summary>
public sealed class PerfectHitTests : IDisposable
{
    sealed class Microphone : Component
    {
        public AudioRecorder recorder = null!;
        public Action? perFrame;
        protected override void LateUpdate()
        {
            recorder.Capture(Time.unscaledDeltaTime);
            perFrame?.Invoke();
        }
    }

    readonly string data = Path.Combine(Path.GetTempPath(), "tacksmith-perfect-" + Guid.NewGuid().ToString("N"));

    public PerfectHitTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>One hit as the test saw it: when it came in the recording, whether it was perfect, and what followed it.</summary>
    sealed class Hit
    {
        public float at;
        public bool perfect;
        // Read when play moved on from the hit (the next nail ready, or the last one done).
        public int streak = -1;
        public string? shown;
        public bool read;
        public int slowFrames;
        public float narrowest = float.MaxValue;
    }

    sealed class Run
    {
        public readonly List<Hit> hits = new();
        public AudioRecorder recorder = null!;
        public float gameFov;
        public float fovAtEnd;
        public bool everSlow;
    }

    Run Play(AutoPlayPower mode, bool authored = true, bool soundOn = true, int seed = 1)
    {
        using var game = new BotGame(Path.Combine(data, Guid.NewGuid().ToString("N")));
        if (!soundOn) PlayerPrefs.SetInt(ISoundManager.SoundKey, 0);
        if (!authored) game.settings.perfectHitSettings = null;
        var run = new Run { recorder = new AudioRecorder(game.host.World) };
        var feedback = GameObject.FindObjectOfType<PerfectHitFeedback>()!;
        var streakText = GameObject.FindObjectOfType<PerfectStreakText>(includeInactive: true)!;
        var microphone = new GameObject("Microphone").AddComponent<Microphone>();
        microphone.recorder = run.recorder;
        var hammer = game.settings.hammerSettings;
        Hit? last = null;
        bool playing = false;
        microphone.perFrame = () =>
        {
            if (Time.timeScale == PerfectHitFeedback.HitStopScale) { run.everSlow = true; if (last != null) last.slowFrames++; }
            // What the HUD shows once the hit's own pop (or the end of a run) has had a moment.
            if (last != null && !last.read && run.recorder.Seconds - last.at >= 0.12f)
            {
                last.read = true;
                last.shown = streakText.GetFade() > 0.5f ? streakText.text.text : null;
            }
            var camera = StateMachineCamera.Camera;
            // The punch's own stretch: later the camera may turn to another pose.
            if (last != null && camera != null && run.recorder.Seconds - last.at < 0.3f) last.narrowest = MathF.Min(last.narrowest, camera.fieldOfView);
        };
        void Settle()
        {
            if (last == null) return;
            last.streak = feedback.Streak;
        }
        Events.GameStarted += () => playing = true;
        Events.HammerHitEnabled += () =>
        {
            if (!playing) return;
            Settle();
            run.gameFov = StateMachineCamera.Camera.fieldOfView;
        };
        Events.AllFasteningsHammered += () => { Settle(); run.fovAtEnd = StateMachineCamera.Camera.fieldOfView; };
        Events.HammerHit += (_, info) =>
        {
            last = new Hit { at = run.recorder.Seconds, perfect = HitRatings.IsPerfect(hammer, info) };
            run.hits.Add(last);
        };
        using var bot = new AutoPlayer(game.host, mode, 0.35f, seed);
        bot.PlayLevel();
        return run;
    }

    static float Tone(AudioRecorder recorder, float hz, float from, float to) => HeardSoundTests.Tone(recorder, hz, from, to);

    /// <summary>
    /// How strongly the ring sounds at <paramref name="pitch"/> just after the hit: the weaker of its two lowest
    /// partials, since one alone may fall on a partial of a knock played at some power.
    /// </summary>
    static float Ring(Run run, Hit hit, float pitch) =>
        MathF.Min(Tone(run.recorder, SoundSynthesis.RingPartials[0] * pitch, hit.at + 0.005f, hit.at + 0.105f),
                  Tone(run.recorder, SoundSynthesis.RingPartials[1] * pitch, hit.at + 0.005f, hit.at + 0.105f));

    [Fact]
    public void Each_perfect_hit_in_a_row_rings_higher_shows_its_run_stops_and_punches_the_view()
    {
        var run = Play(AutoPlayPower.Perfect);
        var settings = Shipped();
        Assert.True(run.hits.Count >= 3, $"only {run.hits.Count} hits");
        for (int k = 0; k < run.hits.Count; k++)
        {
            var hit = run.hits[k];
            Assert.True(hit.perfect, $"hit {k} was not perfect");
            float pitch = settings.RingPitch(k + 1);
            float own = Ring(run, hit, pitch), first = Ring(run, hit, 1f), next = Ring(run, hit, settings.RingPitch(k + 2));
            Assert.True(own > 0.02f, $"hit {k}: no ring at {SoundSynthesis.RingPartials[0] * pitch:0} Hz ({own:0.0000})");
            if (k > 0) Assert.True(own > 4f * first, $"hit {k}: the ring is not higher than the first's ({own:0.0000} against {first:0.0000})");
            Assert.True(own > 4f * next, $"hit {k}: the ring already plays at the next pitch ({own:0.0000} against {next:0.0000})");

            Assert.Equal(k + 1, hit.streak);
            Assert.Equal(k == 0 ? null : "\u00d7" + (k + 1), hit.shown);
            Assert.Equal(settings.hitStopFrames, hit.slowFrames);
            Assert.True(hit.narrowest < run.gameFov - 0.5f * settings.punchFov, $"hit {k}: the view did not punch in (narrowest {hit.narrowest:0.00}° against {run.gameFov:0.00}°)");
        }
        // The punches leave the view as they found it.
        Assert.Equal(run.gameFov, run.fovAtEnd, 3);
    }

    [Fact]
    public void Other_hits_neither_ring_nor_stop_and_end_the_run()
    {
        var settings = Shipped();
        // Random powers until a level mixes perfect hits with others, a run of two or more among them.
        for (int seed = 1; seed < 40; seed++)
        {
            var run = Play(AutoPlayPower.Random, seed: seed);
            int streak = 0;
            bool longRun = false;
            foreach (var hit in run.hits)
            {
                streak = hit.perfect ? streak + 1 : 0;
                longRun |= streak >= 2;
            }
            if (!longRun || run.hits.All(h => h.perfect)) continue;

            streak = 0;
            for (int k = 0; k < run.hits.Count; k++)
            {
                var hit = run.hits[k];
                streak = hit.perfect ? streak + 1 : 0;
                Assert.Equal(streak, hit.streak);
                Assert.Equal(streak >= 2 ? "\u00d7" + streak : null, hit.shown);
                Assert.Equal(hit.perfect ? settings.hitStopFrames : 0, hit.slowFrames);
                if (!hit.perfect)
                    Assert.True(Ring(run, hit, 1f) < 0.004f && Ring(run, hit, settings.RingPitch(2)) < 0.004f, $"seed {seed}, hit {k}: a hit that is not perfect rings");
            }
            return;
        }
        Assert.Fail("no seed gave a level with a run of perfect hits broken by another hit");
    }

    [Fact]
    public void With_the_sound_off_the_perfect_hit_still_stops_and_punches_but_is_silent()
    {
        var run = Play(AutoPlayPower.Perfect, soundOn: false);
        Assert.All(run.hits, h => Assert.Equal(Shipped().hitStopFrames, h.slowFrames));
        float peak = 0f;
        foreach (var s in run.recorder.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.Equal(0f, peak);
    }

    [Fact]
    public void Without_the_authored_settings_a_perfect_hit_is_as_before()
    {
        var run = Play(AutoPlayPower.Perfect, authored: false);
        Assert.NotEmpty(run.hits);
        Assert.False(run.everSlow, "the game slowed down");
        foreach (var hit in run.hits)
        {
            Assert.True(Ring(run, hit, 1f) < 0.004f, "a perfect hit rings without the settings");
            Assert.Null(hit.shown);
            Assert.Equal(run.gameFov, hit.narrowest, 3);
        }
    }

    [Fact]
    public void A_pause_made_during_the_hit_stop_is_kept_and_a_resume_ends_both()
    {
        using var game = new BotGame(Path.Combine(data, Guid.NewGuid().ToString("N")));
        var dev = Corvid.DevPanel.DevPanelManager.GetInstance();
        int sincePause = -1;
        float keptScale = -1f;
        bool hit = false;
        Events.HammerHit += (_, _) => hit = true;
        var probe = new GameObject("Probe").AddComponent<Microphone>();
        probe.recorder = new AudioRecorder(game.host.World);
        probe.perFrame = () =>
        {
            if (hit && sincePause < 0 && Time.timeScale == PerfectHitFeedback.HitStopScale) { dev.PauseGame(); sincePause = 0; }
            else if (sincePause >= 0 && ++sincePause == 20) { keptScale = Time.timeScale; dev.ResumeGame(); }
        };
        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        var result = bot.PlayLevel();
        Assert.True(sincePause >= 20, "the hit-stop was never caught");
        Assert.Equal(0f, keptScale);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(result.hits > 1);
    }

    static PerfectHitSettings Shipped() =>
        SettingsLoader.Load(SettingsLoader.DefaultFolder).OfType<GameSettings>().Single().perfectHitSettings!;
}
