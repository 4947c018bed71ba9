/*
 * Checks SoundManager through a headless host: which requests start a source, what the sound
 * switch blocks, and how pooled, delayed and ambient sources behave over simulated time. The
 * constructor registers a pooled template, boots the host, then builds a manager with a child
 * object per source. Tests raise requests through Events or call the manager directly, step the
 * host when time matters, and read playId or isPlaying on the AudioSource. The switch lives in
 * PlayerPrefs under "sound", so some tests write that key instead of toggling.
 */
using Corvid;
using Corvid.Core;
using Corvid.Pool;
using Corvid.Sound;
using Engine;
using Engine.Audio;

namespace Tacksmith.Tests.Screens;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// Gives the pool a concrete type, by which the tests retrieve an element and list the active
    /// ones.
    /// </summary>
    public sealed class PooledSound : IPoolableAudioSource { }

    readonly HeadlessHost host = new();
    readonly SoundManager manager;
    readonly AudioSource ambient;
    int enabledRaised, disabledRaised;

    /// <summary>
    /// The pooled template goes into Resources before Boot, so it is already there when the
    /// auto-loader runs. The manager is built by hand afterwards and gets its sources by
    /// assignment.
    /// </summary>
    public SoundTests()
    {
        var pooled = GameObject.CreateTemplate("PooledSound");
        var pooledSource = pooled.AddComponent<AudioSource>();
        pooledSource.clip = SoundSynthesis.ToClip("tick", SoundSynthesis.CoinTick());
        pooledSource.playOnAwake = false;
        pooled.AddComponent<PooledSound>();
        Resources.Add(pooled);
        host.Boot(AutoLoader.LoadAutoLoadableObjects, null);

        var root = new GameObject("SoundManager");
        manager = root.AddComponent<SoundManager>();
        manager.click = Source<SimpleAudioSource>(root, "click", SoundSynthesis.Click());
        manager.success = Source<SimpleAudioSource>(root, "success", SoundSynthesis.SuccessJingle());
        manager.coinsCountChanged = Source<DelayAudioSource>(root, "tick", SoundSynthesis.CoinTick());
        manager.coinsCountChanged.delay = 0.1f;
        var amb = GameObject.Create("ambient", root.transform);
        ambient = amb.AddComponent<AudioSource>();
        ambient.clip = SoundSynthesis.ToClip("ambient", SoundSynthesis.AmbientLoop());
        ambient.loop = true;
        // With playOnAwake off, the ambient clip can only be started by AmbientAudioSource, which
        // is what the ambient tests watch.
        ambient.playOnAwake = false;
        amb.AddComponent<AmbientAudioSource>();

        Events.SoundEnabled += () => enabledRaised++;
        Events.SoundDisabled += () => disabledRaised++;
    }

    /// <summary>
    /// Builds a child with a silent-on-awake AudioSource and its clip first, then adds the wrapper
    /// T, so playId counts only the starts a test asks for.
    /// </summary>
    static T Source<T>(GameObject root, string name, float[] samples) where T : IAudioSource
    {
        var go = GameObject.Create(name, root.transform);
        var a = go.AddComponent<AudioSource>();
        a.playOnAwake = false;
        a.clip = SoundSynthesis.ToClip(name, samples);
        return go.AddComponent<T>();
    }

    public void Dispose() => host.Dispose();

    static int Starts(IAudioSource s) => s.Source.playId;

    [Fact]
    public void The_switch_defaults_on_and_a_toggle_stores_off_and_says_so_once()
    {
        Assert.True(manager.IsEnabled());
        manager.ToogleSound();
        // The fallback of -1 tells a stored 0 apart from a key that was not written at all.
        Assert.Equal(0, PlayerPrefs.GetInt("sound", -1));
        Assert.False(manager.IsEnabled());
        Assert.Equal((0, 1), (enabledRaised, disabledRaised));
        Assert.Same(manager, ISoundManager.GetInstance());
    }

    [Fact]
    public void An_unknown_stored_value_reads_off_and_the_next_toggle_turns_it_on()
    {
        // 2 is neither the stored off (0) nor the stored on (1). It must read as off, so the
        // toggle goes to 1 and raises only the enabled event.
        PlayerPrefs.SetInt("sound", 2);
        Assert.False(manager.IsEnabled());
        manager.ToogleSound();
        Assert.Equal(1, PlayerPrefs.GetInt("sound"));
        Assert.Equal((1, 0), (enabledRaised, disabledRaised));
    }

    [Fact]
    public void The_author_may_default_the_switch_off()
    {
        manager.defaultEnabled = false;
        Assert.False(manager.IsEnabled());
        Events.RequestClickSound.Call();
        Assert.Equal(0, Starts(manager.click!));
    }

    [Fact]
    public void Requests_play_only_while_the_switch_is_on()
    {
        Events.RequestClickSound.Call();
        Events.RequestSuccessSound.Call();
        Assert.Equal(1, Starts(manager.click!));
        Assert.Equal(1, Starts(manager.success!));
        Assert.True(manager.success!.Source.isPlaying);

        manager.ToogleSound();
        Events.RequestClickSound.Call();
        Events.RequestSuccessSound.Call();
        Events.RequestCoinCountChangedSound.Call();
        Assert.Equal(1, Starts(manager.click!));
        Assert.Equal(1, Starts(manager.success!));
        Assert.Equal(0, Starts(manager.coinsCountChanged!));
        // Turning the switch off leaves a playing sound alone.
        Assert.True(manager.success.Source.isPlaying);

        // StopSound does nothing while the switch is off, so the jingle plays on; the same call
        // takes effect once the switch is back on.
        manager.StopSound(manager.success);
        Assert.True(manager.success.Source.isPlaying);
        manager.ToogleSound();
        manager.StopSound(manager.success);
        Assert.False(manager.success.Source.isPlaying);
    }

    [Fact]
    public void Missing_sources_are_ignored()
    {
        var click = manager.click!;
        // The AudioSource is fetched before its object is destroyed, so that its playId can still
        // be read afterwards to prove that nothing started.
        var source = click.Source;
        EngineObject.DestroyImmediate(click.gameObject);
        manager.PlaySound(click);
        manager.StopSound(click);
        Events.RequestClickSound.Call();
        Assert.Equal(0, source.playId);

        manager.click = null;
        Events.RequestClickSound.Call();
        // The cast gives the null its pooled type, so this covers the pooled form of PlaySound as
        // well.
        manager.PlaySound((IPoolableAudioSource?)null);
        // The sounds that are still there keep playing on request.
        Events.RequestSuccessSound.Call();
        Assert.Equal(1, Starts(manager.success!));
        Assert.True(manager.success!.Source.isPlaying);
    }

    [Fact]
    public void The_tick_starts_at_most_once_per_delay_and_pause_does_not_stop_it()
    {
        var tick = manager.coinsCountChanged!;
        tick.Play();
        // Only 0.01 s of the 0.1 s delay has passed, so the second Play is dropped and the count
        // stays at 1.
        host.RunSeconds(0.01f, 0.01f);
        tick.Play();
        Assert.Equal(1, Starts(tick));
        tick.Pause();
        Assert.True(tick.Source.isPlaying);

        host.RunSeconds(0.14f, 0.01f);   // 0.15 s after the accepted start
        tick.Play();
        Assert.Equal(2, Starts(tick));
    }

    [Fact]
    public void A_stream_of_tick_requests_every_frame_is_heard_once_per_delay()
    {
        var probe = new GameObject("counter").AddComponent<EveryFrame>();
        // Refused requests must not restart the delay: with one arriving every 0.01 s, only the
        // first would then be heard and the count would be 1, not 10.
        probe.action = () => Events.RequestCoinCountChangedSound.Call();
        host.RunSeconds(1f, 0.01f);
        // 100 requests over one second with a delay of 0.1 s: one start per period, ten periods.
        Assert.Equal(10, Starts(manager.coinsCountChanged!));
    }

    sealed class EveryFrame : Component
    {
        public Action? action;
        protected override void Update() => action?.Invoke();
    }

    [Fact]
    public void With_the_switch_off_a_pooled_one_shot_goes_straight_back()
    {
        // The element leaves the pool while the switch is on, so PlaySound itself has to hand it
        // back when it refuses to start it.
        var shot = PoolsManager.RetrieveElement<PooledSound>();
        manager.ToogleSound();
        manager.PlaySound(shot);
        Assert.Empty(PoolsManager.GetActiveElements<PooledSound>());
        Assert.False(shot.gameObject.activeSelf);
        Assert.Equal(0, shot.Source.playId);
    }

    [Fact]
    public void A_pooled_one_shot_returns_itself_when_its_clip_has_played()
    {
        var shot = PoolsManager.RetrieveElement<PooledSound>();
        manager.PlaySound(shot);
        Assert.True(shot.Source.isPlaying);
        float length = shot.Source.clip!.length;
        host.RunSeconds(length * 0.5f, 0.01f);
        Assert.Single(PoolsManager.GetActiveElements<PooledSound>());
        // The extra 0.03 s is three frames of slack for the end of the clip to be noticed.
        host.RunSeconds(length * 0.5f + 0.03f, 0.01f);
        Assert.Empty(PoolsManager.GetActiveElements<PooledSound>());
    }

    [Fact]
    public void Ambient_sources_follow_the_switch_and_restart_from_the_beginning()
    {
        host.RunFrames(1);
        Assert.True(ambient.isPlaying);
        host.RunSeconds(0.5f, 0.01f);
        Assert.True(ambient.time > 0.4f);

        manager.ToogleSound();
        Assert.False(ambient.isPlaying);
        // Calling Play on the source bypasses the manager's switch, so this start counts. Its
        // count staying at 1 shows that switching on restarts the ambient source but not the
        // click.
        manager.click!.Play();
        manager.ToogleSound();
        Assert.True(ambient.isPlaying);
        Assert.Equal(0f, ambient.time);
        Assert.Equal(1, Starts(manager.click));
    }

    [Fact]
    public void An_ambient_source_created_with_the_switch_off_stays_silent()
    {
        // Writing the key directly raises no event, so the ambient source has to look up the
        // switch for itself.
        PlayerPrefs.SetInt("sound", 0);
        var go = new GameObject("ambient2");
        var src = go.AddComponent<AudioSource>();
        src.clip = SoundSynthesis.ToClip("a", SoundSynthesis.AmbientLoop());
        go.AddComponent<AmbientAudioSource>();
        src.Play();                   // as if authored to play at creation…
        host.RunFrames(1);
        Assert.False(src.isPlaying);  // …the switch decides before the first frame
    }
}
