using Corvid;
using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// Puts on what the shop has equipped, wherever it is used in play: rebuilds the hammer's model below its shake
/// holder, tints the shared nail materials and shows the equipped workshop (hiding the plain sky behind it, and
/// turning the fog and the sky's colours to the room's haze). It follows the shop's revision, so a change shows
/// in the frame it is made and nothing is done in the frames between.
/// </summary>
public class ShopLook : Component
{
    public Transform hammerHolder = null!;
    public Vec3 hammerPosition, strikePoint;
    public float strikeAngle;
    public ContentAssets assets = null!;
    public Camera camera = null!;
    public WorkshopBackdrop backdrop = null!;
    /// <summary>The hammer's object (the holder's parent), brought up close while the shop is open.</summary>
    public Transform hammer = null!;
    /// <summary>A nail shown beside it while the shop is open; none without a shop.</summary>
    public GameObject? showcaseNail;

    int seenRevision = -1;
    bool browsing;
    Vec3 restPosition, modelCentre;
    Quat restRotation;
    float spin;
    string hammerId = ShopCatalog.Mallet.id;
    Color steelActive, steelActiveShadow, steelInactive, steelInactiveShadow, skyTop, skyBottom, fogColor;

    /// <summary>The nail finishes: the current nail's colour and an idle nail's.</summary>
    internal static (Color active, Color idle) FinishOf(string id) => id switch
    {
        "brass" => (new Color(0.96f, 0.8f, 0.42f, 1f), new Color(0.72f, 0.6f, 0.36f, 1f)),
        "copper" => (new Color(0.94f, 0.6f, 0.42f, 1f), new Color(0.68f, 0.44f, 0.33f, 1f)),
        "iron" => (new Color(0.44f, 0.44f, 0.5f, 1f), new Color(0.24f, 0.24f, 0.27f, 1f)),
        "gilt" => (new Color(1f, 0.86f, 0.32f, 1f), new Color(0.8f, 0.66f, 0.3f, 1f)),
        _ => (default, default),
    };

    protected override void Awake()
    {
        steelActive = assets.steelActive.color;
        steelActiveShadow = assets.steelActive.GetColor(Shader.ShadowColorId);
        steelInactive = assets.steelInactive.color;
        steelInactiveShadow = assets.steelInactive.GetColor(Shader.ShadowColorId);
        skyTop = camera.backgroundColor;
        skyBottom = camera.backgroundColorBottom;
        fogColor = assets.fog.color;
        MeasureModel();
    }

    protected override void LateUpdate()
    {
        var shop = ShopManager.GetInstance();
        if (!shop.IsAlive()) return;
        if (shop.Revision != seenRevision)
        {
            seenRevision = shop.Revision;
            Apply(shop);
            Showcase(shop.Browsing);
        }
        if (browsing) Turn();
    }

    /// <summary>While the shop is open the hammer turns slowly in the upper part of the view, a big nail beside it.</summary>
    void Showcase(bool open)
    {
        if (open == browsing) return;
        browsing = open;
        if (open)
        {
            restPosition = hammer.position;
            restRotation = hammer.rotation;
            spin = 0f;
            Turn();
        }
        else hammer.SetPositionAndRotation(restPosition, restRotation);
        if (showcaseNail != null) showcaseNail.SetActive(open);
        // The hammer waits unseen on the start screen, where the shop opens.
        if (hammer.GetComponent<Hammer>() is Hammer h) h.Showcased = open;
    }

    // Up in the part of the view above the shop's card, left of the middle (the nail takes the right).
    const float ShowDistance = 7f, ShowUp = 1.55f, ShowSide = 0.75f;

    void Turn()
    {
        spin += 40f * Time.unscaledDeltaTime;
        var cam = camera.transform;
        var at = cam.position + cam.forward * ShowDistance + cam.up * ShowUp;
        var turn = Rotations.Euler(-10f, spin, 0f) * Rotations.Euler(0f, 0f, strikeAngle);
        hammer.SetPositionAndRotation(at - cam.right * ShowSide - Vec3.Transform(modelCentre, turn), turn);
        if (showcaseNail != null)
            showcaseNail.transform.SetPositionAndRotation(at + cam.right * ShowSide + cam.up * 0.55f, Rotations.Euler(-8f, spin * 0.5f, 12f));
    }

    // The middle of the model's parts, in the hammer's space, that the showcase turns it about.
    void MeasureModel()
    {
        var sum = Vec3.Zero;
        int n = hammerHolder.childCount;
        for (int i = 0; i < n; i++) sum += hammerHolder.GetChild(i).localPosition;
        modelCentre = n > 0 ? sum / n : Vec3.Zero;
    }

    void Apply(ShopManager shop)
    {
        var worn = shop.Worn(ShopShelf.Hammer).id;
        if (worn != hammerId)
        {
            hammerId = worn;
            for (int i = hammerHolder.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(hammerHolder.GetChild(i).gameObject);
            HammerModel.Build(hammerHolder, hammerPosition, strikeAngle, strikePoint, assets, worn);
            hammer.GetComponent<Hammer>()?.ModelChanged();
            MeasureModel();
        }

        var (active, idle) = FinishOf(shop.Worn(ShopShelf.Nail).id);
        bool steel = active.a == 0f;
        assets.steelActive.color = steel ? steelActive : active;
        assets.steelActive.SetColor(Shader.ShadowColorId, steel ? steelActiveShadow : ContentAssets.MetalShadow(active));
        assets.steelInactive.color = steel ? steelInactive : idle;
        assets.steelInactive.SetColor(Shader.ShadowColorId, steel ? steelInactiveShadow : ContentAssets.MetalShadow(idle));

        var room = backdrop.Show(shop.Worn(ShopShelf.Workshop).id);
        // Whatever the room leaves uncovered and the fog's far colour take the room's haze; the fog's ramp is the
        // sky's bottom colour, so the tint is the haze over it.
        // A room closes every view ray: the sky behind it is not drawn at all.
        camera.drawBackground = room == null;
        camera.backgroundColor = room?.haze ?? skyTop;
        camera.backgroundColorBottom = room?.haze ?? skyBottom;
        assets.fog.color = room == null ? fogColor : new Color(
            Math.Min(1f, room.haze.r / GameScene.SkyBottom.r),
            Math.Min(1f, room.haze.g / GameScene.SkyBottom.g),
            Math.Min(1f, room.haze.b / GameScene.SkyBottom.b), fogColor.a);
    }
}

/// <summary>
/// The equipped workshop's place: its floor is the floor the piece stands on. While the piece stands upright (its
/// soft floor patch showing) the room's floor lies at the piece's origin and the room follows it, as the patch does;
/// while the piece is tipped over to show a nail the room stays and sinks just below the piece's lowest point, so
/// nothing cuts through the floor. Moving the room reads as the camera moving, as with the patch.
/// </summary>
public class WorkshopBackdrop : Component
{
    public List<Workshops.Room> rooms = new();
    const float Margin = 0.3f, Rate = 10f, MinEyeHeight = 2.2f;
    // Over the rugs and painted lines that lie on a room's floor.
    const float ShadowLift = 0.035f;

    Workshops.Room? shown;
    FloorShadow? floorShadow;
    Color patchColor;
    MeshFilter[] parts = Array.Empty<MeshFilter>();
    (Vec3 min, Vec3 max)[] bounds = Array.Empty<(Vec3, Vec3)>();
    bool placed;

    public Workshops.Room? Shown => shown;

    protected override void Awake() => Events.AfterGenerationReset += OnLevel;
    protected override void OnDestroy() => Events.AfterGenerationReset -= OnLevel;

    /// <summary>Shows the room of this id (none for the plain sky); returns it.</summary>
    public Workshops.Room? Show(string id)
    {
        shown = null;
        foreach (var room in rooms)
        {
            bool on = room.id == id;
            room.root.SetActive(on);
            if (on) shown = room;
        }
        placed = false;
        PaintPatch();
        return shown;
    }

    // A new level: the piece's parts and its floor patch, found once, not in the frames of play.
    void OnLevel()
    {
        var furniture = Furniture.GetInstance();
        parts = furniture.IsAlive() ? furniture.GetComponentsInChildren<MeshFilter>() : Array.Empty<MeshFilter>();
        bounds = new (Vec3, Vec3)[parts.Length];
        for (int i = 0; i < parts.Length; i++) bounds[i] = parts[i].sharedMesh?.Bounds() ?? default;
        floorShadow = GameObject.FindObjectOfType<FloorShadow>();
        if (floorShadow != null) patchColor = floorShadow.floorColor;
        placed = false;
        PaintPatch();
    }

    // On a room's floor the patch would show as a second floor: only the contact shadow stays.
    // The backdrop moves the shadow itself while a room is shown, after the piece has moved.
    void PaintPatch()
    {
        if (floorShadow == null || !floorShadow.IsAlive()) return;
        floorShadow.floorColor = shown == null ? patchColor : patchColor.WithAlpha(0f);
        floorShadow.enabled = shown == null;
    }

    protected override void LateUpdate()
    {
        if (shown == null) return;
        var furniture = Furniture.GetInstance();
        if (!furniture.IsAlive()) return;
        var piece = furniture.transform;
        var at = transform.position;
        float k = Mathf.Clamp01((piece.up.Y - FloorShadow.HiddenBelow) / (FloorShadow.FullAbove - FloorShadow.HiddenBelow));
        // Never so high that the camera looks along the floor (a piece lifted up to spin stands over it instead), nor
        // so low that the camera leaves the room through its ceiling.
        float eye = Camera.main != null ? Camera.main.transform.position.Y : 0f;
        float highest = eye - MinEyeHeight, lowest = eye - (Workshops.Height * Workshops.Scale - MinEyeHeight);
        Vec3 target = k > 0f
            ? new Vec3(0f, MathF.Min(piece.position.Y, highest), piece.position.Z)
            : new Vec3(0f, MathF.Min(MathF.Min(at.Y, highest), Lowest() - Margin), at.Z);
        target.Y = MathF.Max(target.Y, lowest);
        if (!placed)
        {
            placed = true;
            at = target;
        }
        else
        {
            // Never above the lowest point of a tipped piece: sinking is at once, rising eases.
            float t = 1f - MathF.Exp(-Rate * Time.deltaTime);
            var next = Vec3.Lerp(at, target, t);
            if (k == 0f) next.Y = MathF.Max(MathF.Min(next.Y, target.Y), lowest);
            at = next;
        }
        transform.position = at;
        FollowShadow(at.Y);
    }

    // The contact shadow lies on the room's floor (over what lies flat on it), under the piece, wherever that floor is.
    void FollowShadow(float floorY)
    {
        if (floorShadow == null || !floorShadow.IsAlive()) return;
        floorShadow.Follow();
        var shadow = floorShadow.shadow.transform;
        var p = shadow.position;
        shadow.position = new Vec3(p.X, floorY + ShadowLift, p.Z);
    }

    float Lowest()
    {
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (!part.IsAlive() || !part.gameObject.activeInHierarchy) continue;
            var m = part.transform.localToWorldMatrix;
            var (min, max) = bounds[i];
            for (int c = 0; c < 8; c++)
            {
                var p = new Vec3((c & 1) != 0 ? max.X : min.X, (c & 2) != 0 ? max.Y : min.Y, (c & 4) != 0 ? max.Z : min.Z);
                float y = Vec3.Transform(p, m).Y;
                if (y < lowest) lowest = y;
            }
        }
        return float.IsPositiveInfinity(lowest) ? transform.position.Y : lowest;
    }
}
