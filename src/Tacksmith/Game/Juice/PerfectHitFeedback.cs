using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Corvid.Sound;
using Engine;
using Tacksmith.UI;

namespace Tacksmith;

/// <summary>
/// What makes a perfect hit feel perfect, when the settings author it: the ring over the knock (higher for each
/// perfect hit in a row), the run shown on the HUD from the second, a hit-stop of a few frames and a small punch
/// of the view. Any other hit ends the run. Without <see cref="GameSettings.perfectHitSettings"/> it does nothing.
/// </summary>
public class PerfectHitFeedback : Base
{
    /// <summary>The time scale of a hit-stop: slow enough to read as a stop, above the developer panel's pause.</summary>
    public const float HitStopScale = 0.1f;

    /// <summary>Perfect hits in a row so far this level.</summary>
    public int Streak { get; private set; }

    GameSettings settings = null!;
    PerfectStreakText? streakText;
    int stopFramesLeft;
    float punchLeft, punchApplied;
    Action? onReset;
    Action<float, HammerHitInfo>? onHit;

    protected override void Awake()
    {
        base.Awake();
        settings = ScriptableManager.GetScriptable<GameSettings>();
        Events.AfterGenerationReset += onReset = OnReset;
        Events.HammerHit += onHit = OnHammerHit;
    }

    protected override void Start()
    {
        base.Start();
        FindStreakText();
    }

    // Looked for at the first level's generation, where the scene is whole, and again in Start if it was not
    // there then. The search casts every component of the scene: the first time, that grows the runtime's cast
    // cache (24 KB in the native build), which belongs in generation, not in a frame of play.
    void FindStreakText()
    {
        if (!streakText.IsAlive()) streakText = GameObject.FindObjectOfType<PerfectStreakText>(includeInactive: true);
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= onReset!;
        Events.HammerHit -= onHit!;
        EndHitStop();
        base.OnDestroy();
    }

    void OnReset()
    {
        FindStreakText();
        Streak = 0;
        EndHitStop();
        EndPunch();
        if (streakText.IsAlive()) streakText!.Hide();
    }

    void OnHammerHit(float power, HammerHitInfo info)
    {
        var perfect = settings.perfectHitSettings;
        if (perfect == null) return;
        if (!HitRatings.IsPerfect(settings.hammerSettings, info))
        {
            // The run is over: its count goes at once.
            Streak = 0;
            if (streakText.IsAlive()) streakText!.FadeOut(0.1f);
            return;
        }
        Streak++;
        if (ISoundManager.GetInstance() is SoundManager sound && sound.IsAlive) sound.PlayPerfectRing(Streak, perfect);
        if (Streak >= 2 && streakText.IsAlive()) streakText!.Show(Streak, perfect.streakShowTime);
        if (perfect.hitStopFrames > 0 && Time.timeScale == 1f)
        {
            Time.timeScale = HitStopScale;
            stopFramesLeft = perfect.hitStopFrames;
        }
        if (perfect.punchFov > 0f && perfect.punchTime > 0f) punchLeft = perfect.punchTime;
    }

    // Counted in frames shown, whatever the time scale.
    protected override void Update()
    {
        if (stopFramesLeft > 0 && --stopFramesLeft == 0) EndHitStop();
    }

    protected override void LateUpdate()
    {
        var perfect = settings.perfectHitSettings;
        if (punchLeft <= 0f || perfect == null) return;
        punchLeft = MathF.Max(0f, punchLeft - Time.unscaledDeltaTime);
        float u = punchLeft / perfect.punchTime;
        // Narrows at once and eases back: the view kicks in towards the nail.
        SetPunch(perfect.punchFov * u * u);
    }

    void EndHitStop()
    {
        stopFramesLeft = 0;
        // Whatever else changed the time scale meanwhile (the developer panel's pause) is left alone.
        if (Time.timeScale == HitStopScale) Time.timeScale = 1f;
    }

    void EndPunch()
    {
        punchLeft = 0f;
        SetPunch(0f);
    }

    // Added to whatever the camera's own moves set, and taken off again.
    void SetPunch(float degrees)
    {
        var camera = StateMachineCamera.Camera;
        if (camera == null) { punchApplied = 0f; return; }
        camera.fieldOfView += punchApplied - degrees;
        punchApplied = degrees;
    }
}
