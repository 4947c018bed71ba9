
namespace Engine.Audio;

/// <summary>
/// Mixes the world's playing sources into interleaved stereo floats at the output rate. Each source gets a voice
/// with its own read position, taken over from the source whenever it (re)starts or jumps (<see cref="AudioSource.playId"/>),
/// then resampled linearly. The engine stays the authority on whether a source plays; the voice only follows.
/// </summary>
public sealed class AudioMixer
{
    sealed class Voice
    {
        public AudioSource? source;
        public int playId = -1;
        public double cursor;
        public bool finished;
        public int lastSeen;
    }

    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> stale = new();
    int pass;

    public int OutputRate { get; }
    public float MasterVolume { get; set; } = 1f;
    public int VoiceCount => voices.Count;

    public AudioMixer(int outputRate = 44100) => OutputRate = outputRate;

    /// <summary>Fills <paramref name="output"/> (stereo pairs) with the mix of <paramref name="sources"/>.</summary>
    public void Mix(IReadOnlyList<AudioSource> sources, Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        pass++;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsAlive) continue;
            if (!voices.TryGetValue(s, out var voice))
            {
                voice = new Voice { source = s };
                voices[s] = voice;
            }
            voice.lastSeen = pass;
            if (voice.playId != s.playId)
            {
                voice.playId = s.playId;
                voice.cursor = s.timeSamples;
                voice.finished = false;
            }
            if (!s.isPlaying || voice.finished || s.mute) continue;
            var clip = s.clip;
            if (clip == null || clip.samples == 0) continue;
            MixVoice(voice, clip, s.volume * MasterVolume, s.pitch, s.loop, output, frames);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        DropStale();
    }

    void MixVoice(Voice voice, AudioClip clip, float gain, float pitch, bool loop, Span<float> output, int frames)
    {
        var data = clip.Data;
        int ch = clip.channels;
        int len = clip.samples;
        double step = clip.frequency * (double)pitch / OutputRate;
        double cursor = voice.cursor;
        for (int f = 0; f < frames; f++)
        {
            if (cursor >= len)
            {
                if (!loop) { voice.finished = true; break; }
                cursor %= len;
            }
            int i0 = (int)cursor;
            int i1 = i0 + 1 < len ? i0 + 1 : (loop ? 0 : i0);
            float t = (float)(cursor - i0);
            float l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * t;
            float r = ch == 1 ? l : data[i0 * ch + 1] + (data[i1 * ch + 1] - data[i0 * ch + 1]) * t;
            output[f * 2] += l * gain;
            output[f * 2 + 1] += r * gain;
            cursor += step;
        }
        voice.cursor = cursor;
    }

    void DropStale()
    {
        if (voices.Count == 0) return;
        stale.Clear();
        foreach (var kv in voices)
            if (kv.Value.lastSeen != pass || !kv.Key.IsAlive) stale.Add(kv.Key);
        for (int i = 0; i < stale.Count; i++) voices.Remove(stale[i]);
        stale.Clear();
    }
}
