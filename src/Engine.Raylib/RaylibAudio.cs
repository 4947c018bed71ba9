using Raylib_cs;
using Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The sound device: one stereo float stream fed by <see cref="AudioMixer"/> each frame. Without a device
/// (a normal case) it says so once and stays silent; sources keep their state either way.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    const int Rate = 44100, BufferFrames = 2048;

    readonly AudioMixer mixer = new(Rate);
    readonly float[] buffer = new float[BufferFrames * 2];
    AudioStream stream;
    bool open, paused;
    World? world;
    AudioSystem? system;

    public bool IsOpen => open;

    public void Open()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device could be opened; the game runs silently.");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream(Rate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            Debug.LogWarning("The audio stream could not be created; the game runs silently.");
            RL.CloseAudioDevice();
            return;
        }
        fixed (float* p = buffer)
        {
            // Prime both halves with silence so playback starts at once.
            RL.UpdateAudioStream(stream, p, BufferFrames);
            RL.UpdateAudioStream(stream, p, BufferFrames);
        }
        RL.PlayAudioStream(stream);
        open = true;
    }

    /// <summary>Refills whatever the device has played since the last frame.</summary>
    public void Update(World world)
    {
        if (!open || paused) return;
        if (this.world != world)
        {
            this.world = world;
            system = world.GetSystem<AudioSystem>();
        }
        var sources = system!.Sources;
        int guard = 0;
        while (RL.IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            mixer.Mix(sources, buffer);
            fixed (float* p = buffer) RL.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    /// <summary>Holds the stream while the window is minimised.</summary>
    public void SetPaused(bool value)
    {
        if (!open || paused == value) return;
        paused = value;
        if (value) RL.PauseAudioStream(stream); else RL.ResumeAudioStream(stream);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}
