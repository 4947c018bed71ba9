namespace Engine.Rendering;

/// <summary>
/// A particle emitter's playback state: it plays for <see cref="duration"/> seconds (or keeps going when
/// looping) and stops by itself. The engine keeps the timing; the backend decides how particles look.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Seconds one cycle lasts.</summary>
    public float duration = 1f;
    public bool loop;
    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool playOnAwake;
    /// <summary>Advance on unscaled time (keeps playing while the game is paused).</summary>
    public bool useUnscaledTime;

    bool playing;
    float elapsed;

    public bool isPlaying => playing;
    public bool isStopped => !playing;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => elapsed;

    /// <summary>Starts (or restarts) a cycle.</summary>
    public void Play()
    {
        playing = true;
        elapsed = 0f;
    }

    public void Stop() => playing = false;

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable() => playing = false;

    protected internal override void Update()
    {
        if (!playing) return;
        elapsed += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (elapsed < duration) return;
        if (loop) elapsed = duration > 0f ? elapsed % duration : 0f;
        else
        {
            elapsed = duration;
            playing = false;
        }
    }
}
