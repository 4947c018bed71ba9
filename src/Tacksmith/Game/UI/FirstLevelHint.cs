using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tacksmith.UI;

/// <summary>
/// Guidance for a new player, on the first level only and until the first perfect hit: a ring pulses on the nail
/// while a press is awaited, and a label by the power bar says "HOLD", then "RELEASE!" once the charge nears the
/// perfect power. It hides during each strike and is gone for good after a perfect one.
/// </summary>
public class FirstLevelHint : Base
{
    public const string HoldText = "HOLD";
    public const string ReleaseText = "RELEASE!";

    public Base ring = null!;
    public Base label = null!;
    public Text labelText = null!;
    /// <summary>The static line of instructions, shown with the hint and gone with it.</summary>
    public Base? instructions;
    /// <summary>How far below the perfect power "RELEASE!" shows, so a player reacting to it lands near perfect.</summary>
    public float releaseLead = 0.08f;
    public Engine.Color holdColor = Engine.Color.white;
    public Engine.Color releaseColor = Engine.Color.white;
    /// <summary>Canvas size the viewport maps onto (the ring follows the nail through the main camera).</summary>
    public Vec2 canvasSize = new(1080f, 1920f);
    /// <summary>World point the ring sits on: the head of the nail waiting at the fastening point.</summary>
    public Vec3 target;

    HammerSettings settings = null!;
    bool perfectDone, waiting, charging;
    float power, clock;

    /// <summary>Whether any part of the hint is showing.</summary>
    public bool IsShowing => ring.gameObject.activeSelf || label.gameObject.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        settings = ScriptableManager.GetScriptable<GameSettings>().hammerSettings;
        Events.AfterGenerationReset += OnReset;
        Events.HammerHitEnabled += OnHammerHitEnabled;
        Events.HammerPower += OnHammerPower;
        Events.HammerHit += OnHammerHit;
        OnReset();
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= OnReset;
        Events.HammerHitEnabled -= OnHammerHitEnabled;
        Events.HammerPower -= OnHammerPower;
        Events.HammerHit -= OnHammerHit;
        base.OnDestroy();
    }

    bool Wanted => !perfectDone && LevelsManager.GetLevel() == 1;

    void OnReset()
    {
        waiting = charging = false;
        power = 0f;
        Refresh();
    }

    void OnHammerHitEnabled()
    {
        waiting = true;
        charging = false;
        Refresh();
    }

    void OnHammerPower(float value)
    {
        power = value;
        if (value > 0f && waiting) { waiting = false; charging = true; }
        Refresh();
    }

    void OnHammerHit(float hitPower, HammerHitInfo info)
    {
        waiting = charging = false;
        if (HitRatings.IsPerfect(settings, info)) perfectDone = true;
        Refresh();
    }

    void Refresh()
    {
        bool on = Wanted;
        Show(ring, on && waiting);
        Show(label, on && (waiting || charging));
        if (instructions != null) Show(instructions, on);
        if (!label.gameObject.activeSelf) return;
        bool release = charging && power >= settings.perfectHammerPower - releaseLead;
        var text = release ? ReleaseText : HoldText;
        if (!ReferenceEquals(labelText.text, text)) labelText.text = text;
        labelText.color = release ? releaseColor : holdColor;
    }

    static void Show(Base b, bool on)
    {
        if (b.gameObject.activeSelf != on) b.gameObject.SetActive(on);
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        clock += Engine.Time.unscaledDeltaTime;
        if (ring.gameObject.activeSelf)
        {
            var cam = Camera.main;
            if (cam != null)
            {
                var v = cam.WorldToViewportPoint(target);
                ring.transform.position = new Vec3(v.X * canvasSize.X, v.Y * canvasSize.Y, 0f);
            }
            // Grows and fades out once a second, like a ripple calling for a press.
            float phase = clock % 1f;
            ring.SetScale(0.7f + 0.6f * phase);
            ring.SetFade(1f - phase);
        }
        bool release = ReferenceEquals(labelText.text, ReleaseText);
        float beat = MathF.Sin(clock * MathF.Tau * (release ? 4f : 1.5f));
        label.SetScale(1f + (release ? 0.12f : 0.06f) * beat);
    }
}
