using Corvid;
using Corvid.Scriptable;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>Starts the game's content on a headless host and records the game's events in order.</summary>
sealed class PlayFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly ContentAssets assets;
    public readonly GameSettings settings;
    public readonly MainCameraSettings cameraSettings;
    readonly EventRecorder recorder = new(typeof(Events));

    /// <summary>The names of the recorded events raised so far, in order.</summary>
    public List<string> log => recorder.Raised;

    /// <summary>Where a press lands: the middle of the play field.</summary>
    public Vec2 PressPoint => new(host.World.screenWidth * 0.5f, host.World.screenHeight * 0.45f);

    public PlayFixture()
    {
        host = new HeadlessHost();
        assets = GameContent.Startup(GameContent.DefaultAssetsFolder);
        settings = ScriptableManager.GetScriptable<GameSettings>();
        cameraSettings = ScriptableManager.GetScriptable<MainCameraSettings>();
    }

    /// <summary>Records these events by name from now on, into <see cref="log"/>.</summary>
    public void Record(params string[] names) => recorder.Record(names);

    public float Time => host.World.time.time;

    public void Press() => host.PointerDown(PressPoint);
    public void Release() => host.PointerUp();

    public void RunSeconds(float seconds) => host.RunSeconds(seconds);

    public int RunUntil(Func<bool> condition, string what, int maxFrames = 3000) => host.RunUntil(condition, maxFrames, what: what);

    public void Dispose()
    {
        recorder.Dispose();
        host.Dispose();
    }
}

static class PlayFixtureExtensions
{
    /// <summary>
    /// Presses, holds until the charge reaches <paramref name="target"/> (cutting the last frame to land on it) and
    /// releases; returns the power the hammer reported last.
    /// </summary>
    public static float ChargeTo(this PlayFixture f, float target)
    {
        float power = 0f;
        Action<float> watch = p => { if (p > 0f) power = p; };
        Events.HammerPower += watch;
        try
        {
            float powerTime = f.settings.hammerSettings.powerTime;
            f.Press();
            int guard = 0;
            while (power < target - 1e-6f)
            {
                if (++guard > 10_000) throw new TimeoutException("the charge never reached " + target);
                f.host.Step(MathF.Min(f.host.DefaultDt, MathF.Max(1e-5f, (target - power) * powerTime)));
            }
            f.Release();
            f.host.Step(1e-5f);
            return power;
        }
        finally
        {
            Events.HammerPower -= watch;
        }
    }
}
