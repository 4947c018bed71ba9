using Corvid;
using Corvid.Core;
using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// Keeps the nail being hammered unmistakable: a nail struck earlier that stands over its head on screen (a weak
/// strike leaves it standing) fades to a ghost while it is in the way, and comes back once it is not. The level's
/// geometry and the nails' sinking and bending stay as they are.
/// </summary>
public sealed class TargetClearance : Base
{
    /// <summary>The nail's material at rising fade, the last the faintest; all transparent.</summary>
    public Material[] ghosts = Array.Empty<Material>();
    /// <summary>Seconds to fade fully out or back in.</summary>
    public float fadeTime = 0.15f;

    // The nails struck this level, what each showed before it faded, and how far each has faded (0 to 1).
    readonly List<Fastening> struck = new(128);
    readonly List<Material?> unfaded = new(128);
    readonly List<float> fade = new(128);
    readonly List<bool> covering = new(128);
    Fastening? target;
    // What the last measure saw: while none of it changes, nothing on screen has moved and its answers stand.
    Fastening? measuredTarget;
    int measuredCount = -1;
    Vec3 measuredPiece, measuredEye;
    Quat measuredPieceTurn, measuredEyeTurn;
    float measuredFov;
    Action? onReset, onTargetKnown, onDone;
    Action<float, HammerHitInfo>? onHit;

    /// <summary>The nails struck this level so far, in order.</summary>
    public IReadOnlyList<Fastening> Struck => struck;

    /// <summary>Whether <paramref name="f"/> shows as a ghost now.</summary>
    public bool IsFaded(Fastening f) => IsGhost(f.nailRenderer.sharedMaterial);

    public static TargetClearance Build(Material steel)
    {
        var go = new GameObject("TargetClearance");
        var clearance = go.AddComponent<TargetClearance>();
        float[] alphas = { 0.8f, 0.6f, 0.45f, 0.3f, 0.2f };
        clearance.ghosts = new Material[alphas.Length];
        for (int i = 0; i < alphas.Length; i++)
        {
            var m = new Material(steel) { name = "Steel (ghost)", renderMode = RenderMode.Transparent, renderQueue = 3000 };
            var c = m.color;
            m.color = new Color(c.r, c.g, c.b, alphas[i]);
            clearance.ghosts[i] = m;
        }
        return clearance;
    }

    protected override void Awake()
    {
        base.Awake();
        Events.AfterGenerationReset += onReset = OnReset;
        Events.HammerHitEnabled += onTargetKnown = OnTargetKnown;
        Events.MoveToNextFastening += onTargetKnown;
        Events.AllFasteningsHammered += onDone = OnDone;
        Events.HammerHit += onHit = OnHammerHit;
    }

    protected override void OnDestroy()
    {
        Events.AfterGenerationReset -= onReset!;
        Events.HammerHitEnabled -= onTargetKnown!;
        Events.MoveToNextFastening -= onTargetKnown!;
        Events.AllFasteningsHammered -= onDone!;
        Events.HammerHit -= onHit!;
        base.OnDestroy();
    }

    void OnReset()
    {
        // The pool gives every nail its own material back when it is seated again.
        struck.Clear();
        unfaded.Clear();
        fade.Clear();
        covering.Clear();
        target = null;
        measuredCount = -1;
    }

    // Both are raised with the next nail seated and current: the move towards it starts, or it has arrived.
    void OnTargetKnown()
    {
        var furniture = Furniture.GetInstance();
        target = furniture.IsAlive() ? furniture.GetCurrentFastening() : null;
    }

    void OnDone() => target = null;

    void OnHammerHit(float power, HammerHitInfo info)
    {
        var furniture = Furniture.GetInstance();
        if (!furniture.IsAlive()) return;
        var nail = furniture.GetCurrentFastening();
        // By reference: List.Contains would make the nail type's equality comparer on the first strike of play.
        for (int i = 0; i < struck.Count; i++)
            if (ReferenceEquals(struck[i], nail)) return;
        struck.Add(nail);
        unfaded.Add(null);
        fade.Add(0f);
        covering.Add(false);
    }

    protected override void LateUpdate()
    {
        var camera = StateMachineCamera.Camera;
        if (camera == null || struck.Count == 0) return;
        bool aimed = target != null && target.IsAlive();
        if (Moved(camera)) Measure(camera, aimed);
        float step = fadeTime > 0f ? Time.deltaTime / fadeTime : 1f;
        for (int i = 0; i < struck.Count; i++)
        {
            var nail = struck[i];
            if (!nail.IsAlive()) continue;
            fade[i] = Math.Clamp(fade[i] + (aimed && covering[i] ? step : -step), 0f, 1f);
            Show(i, nail.nailRenderer);
        }
    }

    bool Moved(Camera camera)
    {
        var furniture = Furniture.GetInstance();
        var piece = furniture.IsAlive() ? furniture.transform : null;
        var eye = camera.transform;
        bool moved = target != measuredTarget || struck.Count != measuredCount || camera.fieldOfView != measuredFov
                     || eye.position != measuredEye || eye.rotation != measuredEyeTurn
                     || (piece != null && (piece.position != measuredPiece || piece.rotation != measuredPieceTurn));
        measuredTarget = target;
        measuredCount = struck.Count;
        measuredFov = camera.fieldOfView;
        measuredEye = eye.position;
        measuredEyeTurn = eye.rotation;
        if (piece != null) { measuredPiece = piece.position; measuredPieceTurn = piece.rotation; }
        return moved;
    }

    void Measure(Camera camera, bool aimed)
    {
        var view = new TargetCover.View(camera);
        var aim = aimed ? TargetCover.Project(view, target!) : default;
        for (int i = 0; i < struck.Count; i++)
        {
            var nail = struck[i];
            covering[i] = aimed && nail.IsAlive() && nail != target && TargetCover.Covers(TargetCover.Project(view, nail), aim);
        }
    }

    void Show(int i, Renderer renderer)
    {
        var current = renderer.sharedMaterial;
        // A highlight swap since the last frame gives the nail a new material to come back to.
        if (!IsGhost(current)) unfaded[i] = current;
        int level = (int)MathF.Ceiling(fade[i] * ghosts.Length);
        var wanted = level == 0 ? unfaded[i] : ghosts[level - 1];
        if (!ReferenceEquals(current, wanted)) renderer.sharedMaterial = wanted;
    }

    bool IsGhost(Material? m)
    {
        for (int i = 0; i < ghosts.Length; i++)
            if (ReferenceEquals(ghosts[i], m)) return true;
        return false;
    }
}
