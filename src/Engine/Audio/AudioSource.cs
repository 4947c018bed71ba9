namespace Engine.Audio;

/// <summary>
/// Plays a clip on its scene object. The position is kept here, in whole sample frames advanced by the frame's real
/// time, so <see cref="isPlaying"/> turns false when a clip ends whether or not a sound device is mixing it.
/// Sound is not slowed by the time scale. Disabling the component stops it; with <see cref="playOnAwake"/> it
/// starts every time it is enabled.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    float volumeValue = 1f, pitchValue = 1f;

    bool playing, paused;
    long position;
    double fraction;

    /// <summary>0..1.</summary>
    public float volume { get => volumeValue; set => volumeValue = Mathf.Clamp01(value); }

    /// <summary>Playback speed (and pitch), 0.05..3.</summary>
    public float pitch { get => pitchValue; set => pitchValue = Math.Clamp(value, 0.05f, 3f); }

    /// <summary>Bumped whenever playback restarts or jumps, so a mixer knows to take the position over.</summary>
    public int playId { get; private set; }

    public bool isPlaying => playing && !paused;
    public bool isPaused => playing && paused;

    /// <summary>Position in sample frames of the clip.</summary>
    public int timeSamples
    {
        get => (int)position;
        set
        {
            int max = clip?.samples ?? 0;
            position = Math.Clamp(value, 0, Math.Max(0, max - 1));
            fraction = 0;
            playId++;
        }
    }

    /// <summary>Position in seconds.</summary>
    public float time
    {
        get => clip == null ? 0f : (float)((position + fraction) / clip.frequency);
        set => timeSamples = clip == null ? 0 : (int)Math.Floor(Math.Max(0f, value) * (double)clip.frequency);
    }

    /// <summary>Starts (or restarts) the clip from the beginning.</summary>
    public void Play()
    {
        if (clip == null || clip.samples == 0) { Stop(); return; }
        position = 0;
        fraction = 0;
        playing = true;
        paused = false;
        playId++;
        gameObject.world.GetSystem<AudioSystem>().Register(this);
    }

    /// <summary>Holds the position; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause()
    {
        if (playing && paused)
        {
            paused = false;
            playId++;
        }
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        fraction = 0;
    }

    /// <summary>Moves the position on by real seconds; ends or wraps at the clip's end.</summary>
    internal void Advance(float seconds)
    {
        if (!isPlaying || seconds <= 0f) return;
        var c = clip;
        if (c == null || c.samples == 0) { Stop(); return; }
        double exact = fraction + seconds * (double)c.frequency * pitchValue;
        long whole = (long)Math.Floor(exact);
        fraction = exact - whole;
        position += whole;
        if (position < c.samples) return;
        if (loop) position %= c.samples;
        else Stop();
    }

    // The world's audio system is made with its first source, not on that source's first sound in play.
    protected internal override void Awake() => gameObject.world.GetSystem<AudioSystem>();

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>The world's playing sources: advances them each frame and lets a mixer read them.</summary>
public sealed class AudioSystem : EngineSystem
{
    // Room for every source a scene plays at once, so the first sounds of play do not grow it.
    readonly List<AudioSource> active = new(32);

    /// <summary>Before every other system, so a sound started during this frame's input is not moved on by it.</summary>
    public override int Order => int.MinValue;

    /// <summary>Sources that have played and are still alive (playing, paused or just finished).</summary>
    public IReadOnlyList<AudioSource> Sources => active;

    internal void Register(AudioSource source)
    {
        // By reference: List.Contains would make the type's equality comparer on the first sound of play.
        for (int i = 0; i < active.Count; i++)
            if (ReferenceEquals(active[i], source)) return;
        active.Add(source);
    }

    public override void OnInput()
    {
        float dt = world.time.unscaledDeltaTime;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var s = active[i];
            if (!s.IsAlive) { active.RemoveAt(i); continue; }
            s.Advance(dt);
        }
    }

    public override void OnEndOfFrame()
    {
        // Keep only what a mixer still needs: sources that play or wait paused.
        for (int i = active.Count - 1; i >= 0; i--)
            if (!active[i].IsAlive || (!active[i].isPlaying && !active[i].isPaused)) active.RemoveAt(i);
    }
}
