using Raylib_cs;
using Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The sound device: one stereo float stream fed by <see cref="AudioMixer"/> each frame. Without a device
/// (a normal case) it says so once and stays silent; sources keep their state either way. The device opens on
/// another thread (it can take a while) and the stream starts on the first frame after it is ready.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    const int Rate = 44100, BufferFrames = 2048;

    readonly AudioMixer mixer = new(Rate);
    readonly float[] buffer = new float[BufferFrames * 2];
    AudioStream stream;
    bool open, paused, closed;
    Task<bool>? opening;
    World? world;
    AudioSystem? system;

    public bool IsOpen => open;

    /// <summary>Starts opening the device; nothing else of raylib's audio is touched until it has finished.</summary>
    public void BeginOpen()
    {
        opening = Task.Run(() =>
        {
            AlsaQuiet.Install();
            RL.InitAudioDevice();
            return (bool)RL.IsAudioDeviceReady();
        });
    }

    /// <summary>Once the device has opened: the stream. Returns false while it is still opening.</summary>
    bool FinishOpen()
    {
        if (opening == null) return true;
        if (!opening.IsCompleted) return false;
        bool ready = opening.GetAwaiter().GetResult();
        opening = null;
        if (!ready)
        {
            closed = true;
            Debug.LogWarning("No audio device could be opened; the game runs silently.");
            return true;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream(Rate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            Debug.LogWarning("The audio stream could not be created; the game runs silently.");
            RL.CloseAudioDevice();
            closed = true;
            return true;
        }
        fixed (float* p = buffer)
        {
            // Prime both halves with silence so playback starts at once.
            RL.UpdateAudioStream(stream, p, BufferFrames);
            RL.UpdateAudioStream(stream, p, BufferFrames);
        }
        RL.PlayAudioStream(stream);
        open = true;
        return true;
    }

    /// <summary>Refills whatever the device has played since the last frame.</summary>
    public void Update(World world)
    {
        if (closed || !FinishOpen()) return;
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
        if (opening != null)
        {
            // Let a device that is still opening finish, so that closing it is not a race.
            if (opening.GetAwaiter().GetResult()) RL.CloseAudioDevice();
            opening = null;
            return;
        }
        if (!open) return;
        open = false;
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}
