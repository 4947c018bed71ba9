namespace Engine.Rendering;

/// <summary>
/// A particle emitter. Its playback state plays for <see cref="duration"/> seconds (or keeps going when looping)
/// and stops by itself. <see cref="Emit"/> throws a burst of particles from the object's position, in a cone about
/// its up axis; they fly in world space under gravity and drag, spin, shrink at the end of their life and die.
/// The particles live in a fixed buffer of <see cref="maxParticles"/>, so emitting and simulating allocate nothing
/// once the buffer exists. In a 3D scene the backend draws each as a small lit box; on a canvas a
/// <see cref="Engine.UI.ParticleGraphic"/> on the same object draws them as quads (positions are canvas units there).
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vec3 position, velocity;
        /// <summary>Tumbling axis (unit) and angle in degrees.</summary>
        public Vec3 axis;
        public float angle, spin;
        public Color color;
        public float size, age, life;

        /// <summary>Size now: full until the last quarter of its life, then shrinking to nothing.</summary>
        public readonly float CurrentSize
        {
            get
            {
                float left = life <= 0f ? 0f : 1f - age / life;
                return size * MathF.Min(1f, left * 4f);
            }
        }
    }

    /// <summary>Seconds one cycle lasts.</summary>
    public float duration = 1f;
    public bool loop;
    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool playOnAwake;
    /// <summary>Advance on unscaled time (keeps playing while the game is paused).</summary>
    public bool useUnscaledTime;

    /// <summary>How many particles can be alive at once; a burst beyond it drops the rest.</summary>
    public int maxParticles
    {
        get => capacity;
        // The buffer is sized here, where content is built, so that the first burst allocates nothing.
        set
        {
            capacity = value;
            if (particles.Length != Math.Max(0, value)) Array.Resize(ref particles, Math.Max(0, value));
            count = Math.Min(count, particles.Length);
        }
    }
    int capacity = DefaultCapacity;
    const int DefaultCapacity = 64;
    /// <summary>Seconds a particle lives, between x and y.</summary>
    public Vec2 lifetime = new(0.6f, 1f);
    /// <summary>Launch speed, between x and y.</summary>
    public Vec2 speed = new(1f, 2f);
    /// <summary>Half-angle of the launch cone about the object's up axis, degrees (180 throws every way).</summary>
    public float spreadAngle = 45f;
    /// <summary>Edge length (or quad side), between x and y.</summary>
    public Vec2 size = new(0.05f, 0.1f);
    /// <summary>Squash of the box along its own y, 1 for a cube (flat flakes of confetti are thin).</summary>
    public float thickness = 1f;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vec3 gravity = new(0f, -9.8f, 0f);
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;
    /// <summary>Greatest tumbling speed, degrees per second.</summary>
    public float maxSpin = 360f;
    /// <summary>A particle takes one of these colours at random (white when empty).</summary>
    public Color[] colors = Array.Empty<Color>();

    Particle[] particles = new Particle[DefaultCapacity];
    int count;
    uint seed = 0x2545F491u;

    bool playing;
    float elapsed;

    public bool isPlaying => playing;
    public bool isStopped => !playing;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => elapsed;

    /// <summary>Particles alive now.</summary>
    public int particleCount => count;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts (or restarts) a cycle.</summary>
    public void Play()
    {
        playing = true;
        elapsed = 0f;
    }

    public void Stop() => playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Reseeds the emitter's own random source, so a burst can be repeated.</summary>
    public void SetSeed(uint value) => seed = value == 0 ? 1u : value;

    /// <summary>
    /// Throws <paramref name="amount"/> particles at <paramref name="speedScale"/> times the authored speed. A share
    /// <paramref name="tintShare"/> (0..1) of them take <paramref name="tint"/> instead of one of <see cref="colors"/>.
    /// </summary>
    public void Emit(int amount, float speedScale = 1f, Color tint = default, float tintShare = 0f)
    {
        var rotation = transform.rotation;
        var origin = transform.position;
        float cosSpread = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * Mathf.Deg2Rad);
        for (int i = 0; i < amount && count < particles.Length; i++)
        {
            // A direction uniform over the cap of the cone about +y, then turned with the object.
            float y = cosSpread + (1f - cosSpread) * Next();
            float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            float phi = Next() * MathF.Tau;
            var dir = Vec3.Transform(new Vec3(r * MathF.Cos(phi), y, r * MathF.Sin(phi)), rotation);
            var axis = new Vec3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f);
            axis = axis.LengthSquared() < 1e-6f ? Vec3.UnitX : Vec3.Normalize(axis);
            Color c = Next() < tintShare ? tint
                : colors.Length == 0 ? Color.white : colors[Math.Min(colors.Length - 1, (int)(Next() * colors.Length))];
            particles[count++] = new Particle
            {
                position = origin,
                velocity = dir * Between(speed) * speedScale,
                axis = axis,
                angle = Next() * 360f,
                spin = (Next() * 2f - 1f) * maxSpin,
                color = c,
                size = Between(size),
                age = 0f,
                life = MathF.Max(1e-3f, Between(lifetime)),
            };
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        playing = false;
        count = 0;
    }

    protected internal override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
        if (!playing) return;
        elapsed += dt;
        if (elapsed < duration) return;
        if (loop) elapsed = duration > 0f ? elapsed % duration : 0f;
        else
        {
            elapsed = duration;
            playing = false;
        }
    }

    void Simulate(float dt)
    {
        if (count == 0 || dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
        }
    }

    float Between(Vec2 range) => range.X + (range.Y - range.X) * Next();

    float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed >> 8) * (1f / 16777216f);
    }
}
