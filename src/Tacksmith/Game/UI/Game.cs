using Corvid;
using Corvid.Pool;
using Corvid.Scriptable;
using Corvid.UI;
using Engine;

namespace Tacksmith.UI;

/// <summary>
/// The in-game screen: the hammer power bar, which shifts colour past the perfect power, the floating hit
/// phrases and the replay button.
/// </summary>
public class Game : CanvasElement
{
    public IProgressBar powerProgressBar = null!;
    /// <summary>Bar colour up to the perfect power.</summary>
    public Color fromColor;
    /// <summary>Bar colour at full power.</summary>
    public Color toColor;
    /// <summary>Places where hit phrases appear; one is picked at random per hit.</summary>
    public List<Transform> infosPositions = new();

    HammerSettings hammerSettings = null!;

    protected override void Awake()
    {
        base.Awake();
        hammerSettings = ScriptableManager.GetScriptable<GameSettings>().hammerSettings;
        // Hit texts made with the scene: more than a fast player keeps in flight at once.
        PoolsManager.Reserve<InfoText>(ReservedInfoTexts);
    }

    const int ReservedInfoTexts = 4;

    // Subscribed for the life of the scene.
    public override void Subscribe()
    {
        Events.GameStarted += Show;
        Events.GameLosed += Hide;
        Events.GameSucceed += Hide;
        Events.AfterGenerationPreReset += Hide;
        Events.HammerPower += OnHammerPower;
        Events.HammerHit += OnHammerHit;
    }

    // A scene loaded again brings its own screen; this one's handlers must not outlive it.
    public override void Unsubscribe()
    {
        Events.GameStarted -= Show;
        Events.GameLosed -= Hide;
        Events.GameSucceed -= Hide;
        Events.AfterGenerationPreReset -= Hide;
        Events.HammerPower -= OnHammerPower;
        Events.HammerHit -= OnHammerHit;
    }

    protected override void OnStartShowing()
    {
        base.OnStartShowing();
        powerProgressBar.SetProgress(0f);
    }

    public void OnHammerPower(float power)
    {
        powerProgressBar.SetProgress(power);
        powerProgressBar.SetColor(Engine.Color.Lerp(fromColor, toColor, Mathf.Clamp01(HitRatings.Overpower(hammerSettings, power))));
    }

    public void OnHammerHit(float power, HammerHitInfo info)
    {
        var position = infosPositions[Rand.Range(0, infosPositions.Count)].position;
        var text = info.infoTexts[Rand.Range(0, info.infoTexts.Count)];
        AnimateInfoText(position, text);
    }

    public void AnimateInfoText(Vec3 position, string text)
    {
        var info = PoolsManager.RetrieveElement<InfoText>();
        info.SetText(text);
        info.SetParent(transform);
        info.SetPosition(position);
        info.AnimateTranslateFade();
    }

    public void Click_Replay()
    {
        Events.ResetAvailable.Call();
        Events.RequestReset.Call();
    }
}
