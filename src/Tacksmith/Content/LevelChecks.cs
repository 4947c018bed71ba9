using System.Numerics;
using Corvid;
using Corvid.Core;
using Corvid.Scriptable;
using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>One thing wrong with a level: the rule it breaks, what it is about (a nail, a part, a moment) and why.</summary>
public sealed record LevelProblem(string rule, string subject, string text)
{
    /// <summary>The fastening group and the nail's index in it when the problem is about a nail, else -1.</summary>
    public int group { get; init; } = -1;
    public int nail { get; init; } = -1;
    /// <summary>The part's object name when the problem is about a part.</summary>
    public string? part { get; init; }

    public override string ToString() => $"{subject}: {text} [{rule}]";
}

/// <summary>
/// A named check of a level. Each hook is called at its moment of a play with perfect strikes and reports what it
/// finds through the <see cref="LevelPlay"/>; a rule uses only the hooks it needs.
/// </summary>
public sealed class LevelRule
{
    public required string name;
    /// <summary>The level as read, before anything is built from it.</summary>
    public Action<LevelFile, LevelPlay>? onFile;
    /// <summary>The level spawned, on its start screen.</summary>
    public Action<LevelPlay>? onStart;
    /// <summary>Each strike, with the struck nail on the fastening point.</summary>
    public Action<LevelPlay>? onHit;
    /// <summary>Once the loose parts of a group have flown on.</summary>
    public Action<LevelPlay>? onAttached;
    /// <summary>After the finished piece has turned once.</summary>
    public Action<LevelPlay>? onFinish;
    /// <summary>
    /// Each nail's arrival in a second play where every strike is the weakest there is, so the earlier nails stand
    /// as high as they ever do; <see cref="LevelPlay.target"/> is the nail that has arrived.
    /// </summary>
    public Action<LevelPlay>? onWeakArrival;
}

/// <summary>What a rule sees of the level being played, and where it reports.</summary>
public sealed class LevelPlay
{
    internal LevelPlay(HeadlessHost host, GameSettings settings) { this.host = host; this.settings = settings; }

    public readonly HeadlessHost host;
    public readonly GameSettings settings;
    public GameScene.Stage stage { get; internal set; } = null!;
    public Furniture furniture { get; internal set; } = null!;
    public Camera camera => StateMachineCamera.Camera;
    /// <summary>Pixels on the default 540 × 960 window per pixel of the host's screen.</summary>
    public float toPixels => 960f / host.World.screenHeight;
    /// <summary>At a strike: the current group's index, the nail's index in it and its index over the whole level.</summary>
    public int group { get; internal set; } = -1;
    public int nail { get; internal set; }
    public int nailInLevel { get; internal set; } = -1;
    /// <summary>In the weakest play: the nail that has arrived, and the game's fading of the nails struck before it.</summary>
    public Fastening? target { get; internal set; }
    public TargetClearance clearance { get; internal set; } = null!;
    /// <summary>Lowest viewport margin and lowest viewport height the piece reached while it turned at the finish.</summary>
    public float spinMargin { get; internal set; } = 1f;
    public float spinLowest { get; internal set; } = 1f;

    internal string rule = "";
    internal readonly List<LevelProblem> problems = new();

    public void Report(string subject, string text) => Add(new LevelProblem(rule, subject, text));
    public void ReportNail(int group, int nail, string text) =>
        Add(new LevelProblem(rule, $"nail {group}.{nail}", text) { group = group, nail = nail });
    public void ReportPart(string part, string text) => Add(new LevelProblem(rule, $"part \"{part}\"", text) { part = part });

    void Add(LevelProblem p)
    {
        if (!problems.Contains(p)) problems.Add(p);
    }

    /// <summary>The wood of the furniture as it stands now: every part's mesh box, without guide strips.</summary>
    public List<LevelGeometry.Solid> Wood() =>
        LevelGeometry.Solids(furniture.transform).Where(s => !s.name.StartsWith("WaterLine", StringComparison.Ordinal) && s.name != "Center").ToList();
}

/// <summary>
/// The checks every level must pass, as one list of named rules: used by the tests, by <c>--check</c> and by the
/// editor. <see cref="Check(string, string?)"/> plays the level once with perfect strikes in a world of its own.
/// </summary>
public static class LevelChecks
{
    /// <summary>Pixels apart, on the default 540 × 960 window, that two nail heads of a group must stay.</summary>
    public const float HeadsApartPixels = 70f;
    /// <summary>Viewport height of the success card's top edge (the card sits low, the finished piece spins above it).</summary>
    public const float ResultCardTop = 0.575f;
    public const float StartScreenTop = 0.8f, StartScreenBottom = 0.33f;
    /// <summary>Closer than this (in furniture units) two nails share one hole.</summary>
    public const float SameHole = 0.1f;
    /// <summary>Farther than this from every part a pivot stands in mid-air.</summary>
    public const float MidAir = 0.05f;

    public static readonly IReadOnlyList<LevelRule> Rules =
    [
        new() { name = "duplicate-part", onStart = DuplicateParts },
        new() { name = "two-nails-one-hole", onStart = NailsInOneHole },
        new() { name = "nail-in-mid-air", onStart = NailsInMidAir },
        new() { name = "nail-faces-out", onStart = NailsFacingIn },
        new() { name = "start-framed", onStart = StartFramed },
        new() { name = "heads-apart", onHit = HeadsApart },
        new() { name = "nail-in-view", onHit = NailInView },
        new() { name = "nail-not-hidden", onHit = NailNotHidden },
        new() { name = "hammer-clear", onHit = HammerClear, onAttached = HammerClearOfFlight },
        new() { name = "attach-framed", onAttached = AttachFramed },
        new() { name = "finish-framed", onFinish = FinishFramed },
        new() { name = "parts-land", onFinish = PartsLand },
        new() { name = "tips-in-wood", onFinish = TipsInWood },
        new() { name = "covered-target", onWeakArrival = CoveredTarget },
    ];

    /// <summary>Reads the level file and checks it; a file that cannot be read gives its one reading problem.</summary>
    public static List<LevelProblem> Check(string levelFile, string? assetsFolder = null)
    {
        LevelFile level;
        try { level = LevelFile.Load(levelFile); }
        catch (LevelFormatException e) { return [new LevelProblem("format", "file", e.Message)]; }
        return Check(level, assetsFolder);
    }

    /// <summary>
    /// Checks a level already read (the editor's unsaved one, say), in headless worlds of its own: one play with
    /// perfect strikes and, for the rules that need it, one with the weakest. <paramref name="fading"/> false plays
    /// without the game's fading of nails that stand over the target.
    /// </summary>
    public static List<LevelProblem> Check(LevelFile level, string? assetsFolder = null, IReadOnlyList<LevelRule>? rules = null, bool fading = true)
    {
        rules ??= Rules;
        var problems = rules.Any(r => r.onFile != null || r.onStart != null || r.onHit != null || r.onAttached != null || r.onFinish != null)
            ? PlayPerfect(level, assetsFolder, rules)
            : new List<LevelProblem>();
        if (rules.Any(r => r.onWeakArrival != null))
            foreach (var p in PlayWeakest(level, assetsFolder, rules, fading))
                if (!problems.Contains(p)) problems.Add(p);
        return problems;
    }

    static List<LevelProblem> PlayPerfect(LevelFile level, string? assetsFolder, IReadOnlyList<LevelRule> rules)
    {
        using var host = new HeadlessHost(preferences: new PreferencesStore());
        ContentAssets assets = null!;
        host.Boot(() => assets = GameContent.StartupWithLevel(level, assetsFolder), null);
        var settings = ScriptableManager.GetScriptable<GameSettings>();
        var play = new LevelPlay(host, settings);
        void Each(Func<LevelRule, Action<LevelPlay>?> hook)
        {
            foreach (var r in rules)
                if (hook(r) is { } h) { play.rule = r.name; h(play); }
        }
        foreach (var r in rules)
            if (r.onFile != null) { play.rule = r.name; r.onFile(level, play); }

        play.stage = GameScene.BuildStage(assets);
        var spawned = EngineObject.Instantiate(settings.levelSettings.levels[0]);
        Events.AfterGenerationReset.Call();
        host.Step();
        play.furniture = spawned.GetComponentInChildren<Furniture>()!;
        Each(r => r.onStart);

        FasteningGroup? current = null;
        Fastening? struck = null;
        bool finished = false;
        int enabled = 0;
        Action<float, HammerHitInfo> hit = (_, _) =>
        {
            // Once per nail: a hardwood nail's second strike sees what its first saw.
            if (play.furniture.GetCurrentFastening() == struck) return;
            struck = play.furniture.GetCurrentFastening();
            var g = play.furniture.GetCurrentFasteningGroup();
            if (g != current) { current = g; play.group++; play.nail = 0; }
            play.nailInLevel++;
            Each(r => r.onHit);
            play.nail++;
        };
        Action attached = () => Each(r => r.onAttached);
        Action finish = () => finished = true;
        Action hitEnabled = () => enabled++;
        Events.HammerHit += hit;
        Events.FinishAttackFurnitureParts += attached;
        Events.FurnitureFinishAnimation += finish;
        Events.HammerHitEnabled += hitEnabled;
        try
        {
            Events.GameStarted.Call();
            for (int guard = 0; !finished; guard++)
            {
                if (guard > 40_000) { play.rule = "plays-to-finish"; play.Report("play", "the piece never reached its finish"); return play.problems; }
                if (enabled > 0) { enabled--; Strike(host, settings, settings.hammerSettings.perfectHammerPower); continue; }
                host.Step();
            }
        }
        finally
        {
            Events.HammerHit -= hit;
            Events.FinishAttackFurnitureParts -= attached;
            Events.FurnitureFinishAnimation -= finish;
            Events.HammerHitEnabled -= hitEnabled;
        }

        int nails = 0;
        foreach (var g in play.furniture.fasteningsGroups) nails += g.fasteningsPivots.Length;
        if (play.nailInLevel + 1 != nails)
        {
            play.rule = "plays-to-finish";
            play.Report("play", $"{play.nailInLevel + 1} strikes finished a piece of {nails} nails");
        }

        // A full turn of the finished piece, sampled four times a second.
        float turn = 360f / MathF.Max(1f, settings.furnitureSettings.rotationSpeed.Length());
        for (float t = 0f; t < turn; t += 0.25f)
        {
            host.RunSeconds(0.25f);
            var solids = LevelGeometry.Solids(play.furniture.transform);
            play.spinMargin = MathF.Min(play.spinMargin, LevelGeometry.ViewMargin(play.camera, solids));
            play.spinLowest = MathF.Min(play.spinLowest, LevelGeometry.VerticalExtent(play.camera, solids).low);
        }
        Each(r => r.onFinish);
        return play.problems;
    }

    /// <summary>
    /// Plays the level striking each nail with one frame's charge, the weakest strike there is, and calls the
    /// arrival rules once each nail is ready, the arrival's frame (and the game's fading in it) done.
    /// </summary>
    static List<LevelProblem> PlayWeakest(LevelFile level, string? assetsFolder, IReadOnlyList<LevelRule> rules, bool fading)
    {
        using var host = new HeadlessHost(preferences: new PreferencesStore());
        ContentAssets assets = null!;
        host.Boot(() => assets = GameContent.StartupWithLevel(level, assetsFolder), null);
        var settings = ScriptableManager.GetScriptable<GameSettings>();
        var play = new LevelPlay(host, settings);
        play.stage = GameScene.BuildStage(assets);
        play.clearance = GameObject.FindObjectOfType<TargetClearance>()!;
        play.clearance.enabled = fading;
        var spawned = EngineObject.Instantiate(settings.levelSettings.levels[0]);
        Events.AfterGenerationReset.Call();
        host.Step();
        play.furniture = spawned.GetComponentInChildren<Furniture>()!;

        bool finished = false;
        int arrived = 0;
        Action finish = () => finished = true;
        Action hitEnabled = () => arrived++;
        Events.FurnitureFinishAnimation += finish;
        Events.HammerHitEnabled += hitEnabled;
        try
        {
            Events.GameStarted.Call();
            for (int guard = 0; !finished; guard++)
            {
                if (guard > 40_000) { play.rule = "plays-to-finish"; play.Report("play", "the piece never reached its finish with the weakest strikes"); break; }
                if (arrived == 0) { host.Step(); continue; }
                arrived--;
                play.target = play.furniture.GetCurrentFastening();
                (play.group, play.nail) = IndexOf(play.furniture, play.target);
                foreach (var r in rules)
                    if (r.onWeakArrival != null) { play.rule = r.name; r.onWeakArrival(play); }
                Strike(host, settings, host.DefaultDt / settings.hammerSettings.powerTime);
            }
        }
        finally
        {
            Events.FurnitureFinishAnimation -= finish;
            Events.HammerHitEnabled -= hitEnabled;
        }
        return play.problems;
    }

    /// <summary>A nail's group and its index in the group, by the pivot it is seated on.</summary>
    static (int group, int nail) IndexOf(Furniture furniture, Fastening f)
    {
        for (int g = 0; g < furniture.fasteningsGroups.Count; g++)
        for (int i = 0; i < furniture.fasteningsGroups[g].fasteningsPivots.Length; i++)
            if (furniture.fasteningsGroups[g].fasteningsPivots[i] == f.transform.parent) return (g, i);
        return (-1, -1);
    }

    /// <summary>Presses on the play field, holds until the charge reaches <paramref name="target"/> and releases.</summary>
    static void Strike(HeadlessHost host, GameSettings settings, float target)
    {
        float power = 0f;
        Action<float> watch = p => { if (p > 0f) power = p; };
        Events.HammerPower += watch;
        try
        {
            float powerTime = settings.hammerSettings.powerTime;
            host.PointerDown(new Vec2(host.World.screenWidth * 0.5f, host.World.screenHeight * 0.45f));
            int guard = 0;
            while (power < target - 1e-6f)
            {
                if (++guard > 10_000) throw new TimeoutException("the charge never reached " + target);
                host.Step(MathF.Min(host.DefaultDt, MathF.Max(1e-5f, (target - power) * powerTime)));
            }
            host.PointerUp();
            host.Step(1e-5f);
        }
        finally
        {
            Events.HammerPower -= watch;
        }
    }

    // ---- the rules ----

    static void DuplicateParts(LevelPlay p)
    {
        var filters = p.furniture.transform.GetComponentsInChildren<MeshFilter>()
            .Where(f => f.sharedMesh != null && !f.transform.name.StartsWith("WaterLine", StringComparison.Ordinal)).ToList();
        for (int i = 0; i < filters.Count; i++)
        for (int j = i + 1; j < filters.Count; j++)
        {
            var a = filters[i];
            var b = filters[j];
            // The meshes are shared by shape and size, so one mesh in one place is one part given twice.
            if (a.sharedMesh == b.sharedMesh && Same(a.transform.localToWorldMatrix, b.transform.localToWorldMatrix))
                p.ReportPart(b.transform.name, $"is an exact copy of \"{a.transform.name}\" (same shape, size and place)");
        }
    }

    static bool Same(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
            if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }

    /// <summary>Every fastening pivot with its group and index, in hammering order.</summary>
    static IEnumerable<(int group, int nail, Transform pivot)> Pivots(Furniture furniture)
    {
        for (int g = 0; g < furniture.fasteningsGroups.Count; g++)
        {
            var pivots = furniture.fasteningsGroups[g].fasteningsPivots;
            for (int i = 0; i < pivots.Length; i++) yield return (g, i, pivots[i]);
        }
    }

    static void NailsInOneHole(LevelPlay p)
    {
        var all = Pivots(p.furniture).ToList();
        var toFurniture = p.furniture.transform.worldToLocalMatrix;
        for (int i = 0; i < all.Count; i++)
        for (int j = 0; j < i; j++)
        {
            var a = Vec3.Transform(all[j].pivot.position, toFurniture);
            var b = Vec3.Transform(all[i].pivot.position, toFurniture);
            float d = Vec3.Distance(a, b);
            if (d < SameHole)
                p.ReportNail(all[i].group, all[i].nail, FormattableString.Invariant($"goes into the hole of nail {all[j].group}.{all[j].nail} ({d:0.000} apart)"));
        }
    }

    /// <summary>How far a point is from the nearest wood (0 inside or on it).</summary>
    static float DistanceToWood(List<LevelGeometry.Solid> wood, Vec3 world)
    {
        float best = float.MaxValue;
        foreach (var s in wood)
        {
            var local = Vec3.Transform(world, s.toLocal);
            var clamped = Vec3.Clamp(local, s.min, s.max);
            best = MathF.Min(best, Vec3.Distance(Vec3.Transform(clamped, s.toWorld), world));
        }
        return best;
    }

    static void NailsInMidAir(LevelPlay p)
    {
        var wood = WoodWithLandedParts(p);
        foreach (var (g, i, pivot) in Pivots(p.furniture))
        {
            float d = DistanceToWood(wood, pivot.position);
            if (d > MidAir) p.ReportNail(g, i, FormattableString.Invariant($"stands in mid-air, {d:0.00} from the nearest wood"));
        }
    }

    static void NailsFacingIn(LevelPlay p)
    {
        var wood = WoodWithLandedParts(p);
        foreach (var (g, i, pivot) in Pivots(p.furniture))
        {
            if (DistanceToWood(wood, pivot.position) > MidAir) continue;
            // Just above a nail's head there is air; wood there means the pivot's +y points into the part.
            var above = pivot.position + pivot.up * 0.1f;
            var below = pivot.position - pivot.up * 0.1f;
            if (wood.Any(s => LevelGeometry.Contains(s, above, 0f)) && !wood.Any(s => LevelGeometry.Contains(s, below, 0f)))
                p.ReportNail(g, i, "points into the wood: its +y must be the surface's outward normal");
        }
    }

    /// <summary>The furniture's parts and, on the start screen, the loose parts as if they had landed on their pivots.</summary>
    static List<LevelGeometry.Solid> WoodWithLandedParts(LevelPlay p)
    {
        var wood = p.Wood();
        foreach (var group in p.furniture.attachmentGroups)
        foreach (var a in group.attachments)
        {
            var toPivot = a.attachment.transform.worldToLocalMatrix * a.pivot.localToWorldMatrix;
            foreach (var s in LevelGeometry.Solids(a.attachment.transform))
            {
                var toWorld = s.toWorld * toPivot;
                Matrix4x4.Invert(toWorld, out var toLocal);
                wood.Add(s with { toWorld = toWorld, toLocal = toLocal });
            }
        }
        return wood;
    }

    static void StartFramed(LevelPlay p)
    {
        var solids = LevelGeometry.Solids(p.furniture.transform);
        float margin = LevelGeometry.ViewMargin(p.camera, solids);
        if (margin < 0.01f)
            p.Report("start screen", FormattableString.Invariant($"the piece leaves the view (margin {margin:0.000})") + Suggest(p.camera, p.furniture, "furniture", StartScreenBottom, StartScreenTop, spin: false));
        var (low, high) = LevelGeometry.VerticalExtent(p.camera, solids);
        if (high > StartScreenTop || low < StartScreenBottom)
            p.Report("start screen", FormattableString.Invariant($"the piece spans {low:0.00}..{high:0.00} of the height, not {StartScreenBottom}..{StartScreenTop}") + Suggest(p.camera, p.furniture, "furniture", StartScreenBottom, StartScreenTop, spin: false));
    }

    static Vec3 NailHead(LevelPlay p) => p.stage.fasteningPoint.transform.position + new Vec3(0f, FasteningTemplate.HeadTop, 0f);

    /// <summary>
    /// While a nail is hammered, the other nails of its group (waiting, or already driven) show their heads clear of
    /// it on screen: none stands behind it or just beside it.
    /// </summary>
    static void HeadsApart(LevelPlay p)
    {
        var g = p.furniture.GetCurrentFasteningGroup();
        var head = p.camera.WorldToScreenPoint(NailHead(p));
        bool crowded = false;
        for (int i = 0; i < g.fasteningsPivots.Length; i++)
        {
            if (i == p.nail) continue;
            var other = g.GetFasteningAt(i).nail.transform;
            var o = p.camera.WorldToScreenPoint(other.position + other.up * FasteningTemplate.HeadHeight);
            float apart = new Vec2(head.X - o.X, head.Y - o.Y).Length() * p.toPixels;
            if (apart < HeadsApartPixels)
            {
                p.ReportNail(p.group, i, FormattableString.Invariant($"while nail {p.group}.{p.nail} is hammered, this nail's head is {apart:0} px from it (at least {HeadsApartPixels:0})"));
                crowded = true;
            }
        }
        if (crowded) p.Report($"group {p.group}", SuggestTurn(p.camera, p.stage.fasteningPoint.transform.position, g, p.toPixels));
    }

    static void NailInView(LevelPlay p)
    {
        var v = p.camera.WorldToViewportPoint(NailHead(p));
        if (v.X < 0.1f || v.X > 0.9f || v.Y < 0.1f || v.Y > 0.9f)
            p.ReportNail(p.group, p.nail, FormattableString.Invariant($"its head is at viewport ({v.X:0.00}, {v.Y:0.00}) while it is hammered, not within 0.1..0.9"));
    }

    static void NailNotHidden(LevelPlay p)
    {
        var head = NailHead(p);
        var eye = p.camera.transform.position;
        foreach (var s in LevelGeometry.Solids(p.furniture.transform))
            if (LevelGeometry.SegmentHits(s, eye, head + new Vec3(0f, 0.05f, 0f)) || LevelGeometry.SegmentHits(s, eye, head - new Vec3(0f, 0.3f, 0f)))
                p.ReportNail(p.group, p.nail, $"\"{s.name}\" hides it from the camera while it is hammered");
    }

    /// <summary>The hammer at rest, fully wound up, at the perfect strike and at a full-power strike.</summary>
    static void HammerClear(LevelPlay p)
    {
        var hs = p.settings.hammerSettings;
        var range = hs.hammerRotation;
        float[] angles = [0f, -hs.powerRotation, range.X + (range.Y - range.X) * hs.perfectHammerPower, range.Y];
        var hammer = p.stage.hammer.transform;
        var solids = LevelGeometry.Solids(p.furniture.transform);
        var keep = hammer.localRotation;
        foreach (float angle in angles)
        {
            hammer.localRotation = Rotations.Euler(0f, 0f, angle);
            var hit = LevelGeometry.Solids(hammer).SelectMany(LevelGeometry.Corners)
                .Select(c => solids.FirstOrDefault(s => LevelGeometry.Contains(s, c))).FirstOrDefault(s => s.name != null);
            if (hit.name != null) p.ReportNail(p.group, p.nail, FormattableString.Invariant($"the hammer at {angle:0}° runs into \"{hit.name}\""));
        }
        hammer.localRotation = keep;
    }

    /// <summary>The parts have flown on past the hammer: on screen it stands clear of the piece (or out of view).</summary>
    static void HammerClearOfFlight(LevelPlay p)
    {
        var (hLow, hHigh) = LevelGeometry.ScreenBox(p.camera, LevelGeometry.Solids(p.stage.hammer.transform));
        var (pLow, pHigh) = LevelGeometry.ScreenBox(p.camera, LevelGeometry.Solids(p.furniture.transform));
        bool inView = hHigh.X > 0f && hLow.X < 1f && hHigh.Y > 0f && hLow.Y < 1f;
        if (inView && hLow.X < pHigh.X && pLow.X < hHigh.X && hLow.Y < pHigh.Y && pLow.Y < hHigh.Y)
            p.Report($"attachment after group {p.group}", "the hammer is in front of the piece while parts fly on");
    }

    static void AttachFramed(LevelPlay p)
    {
        float m = LevelGeometry.ViewMargin(p.camera, LevelGeometry.Solids(p.furniture.transform));
        if (m < 0.01f) p.Report($"attachment after group {p.group}", FormattableString.Invariant($"the piece leaves the view (margin {m:0.000})"));
    }

    static void FinishFramed(LevelPlay p)
    {
        if (p.spinMargin < 0.005f || p.spinLowest < ResultCardTop)
            p.Report("finish", FormattableString.Invariant($"the spinning piece leaves the view (margin {p.spinMargin:0.000}) or dips to {p.spinLowest:0.000} of the height, behind the result card (top at {ResultCardTop})")
                + Suggest(p.camera, p.furniture, "finishPoint", ResultCardTop + 0.01f, 0.93f, spin: true));
    }

    /// <summary>Every loose part sits on its pivot and turns with the piece.</summary>
    static void PartsLand(LevelPlay p)
    {
        foreach (var group in p.furniture.attachmentGroups)
        foreach (var a in group.attachments)
        {
            float d = Vec3.Distance(a.attachment.GetPosition(), a.pivot.position);
            float angle = Rotations.Angle(a.attachment.GetRotation(), a.pivot.rotation);
            if (a.attachment.transform.parent != a.pivot || d > 1e-3f || angle > 0.1f)
            {
                // Named as the file names it, not by its object ("Loose …").
                var name = a.attachment.name.StartsWith("Loose ", StringComparison.Ordinal) ? a.attachment.name[6..] : a.attachment.name;
                p.ReportPart(name, FormattableString.Invariant($"did not land on its pivot ({d:0.0000} away, {angle:0.00}° off)"));
            }
        }
    }

    /// <summary>Every driven nail ends inside the wood: its tip in a part, not poking out of the far side of a thin one.</summary>
    static void TipsInWood(LevelPlay p)
    {
        var wood = p.Wood();
        foreach (var (g, i, _) in Pivots(p.furniture))
        {
            var nail = p.furniture.fasteningsGroups[g].GetFasteningAt(i).nail.transform;
            var tip = nail.position - nail.up * FasteningTemplate.ShaftLength * nail.lossyScale.Y;
            if (!wood.Any(s => LevelGeometry.Contains(s, tip, 0f)))
                p.ReportNail(g, i, FormattableString.Invariant($"its tip pokes out of the wood at ({tip.X:0.00}, {tip.Y:0.00}, {tip.Z:0.00})"));
        }
    }

    /// <summary>
    /// No nail struck earlier, left standing by the weakest strike, hides any of the target from the camera or shows
    /// its head crowding the target's, unless the game has faded it.
    /// </summary>
    static void CoveredTarget(LevelPlay p)
    {
        var target = p.target!;
        foreach (var other in p.clearance.Struck)
        {
            if (other == target || p.clearance.IsFaded(other)) continue;
            var (g, i) = IndexOf(p.furniture, other);
            float standing = other.nail.transform.localPosition.Y;
            if (TargetSight.Hides(p.camera, other, target))
                p.ReportNail(p.group, p.nail, FormattableString.Invariant($"nail {g}.{i}, left standing {standing:0.00} by the weakest strike and not faded, hides part of it from the camera while it is hammered"));
            else if (TargetSight.HeadsApart(p.camera, other, target) is var apart && apart < TargetCover.HeadsApartPixels)
                p.ReportNail(p.group, p.nail, FormattableString.Invariant($"nail {g}.{i}, left standing {standing:0.00} by the weakest strike and not faded, shows its head {apart:0} px from this one's (at least {TargetCover.HeadsApartPixels:0})"));
        }
    }

    // ---- suggestions ----

    /// <summary>
    /// For a failed framing check: the nearest position straight ahead of the camera (x 0) where the piece, in its
    /// present turn or through a whole spin, fits the band of the view's height and keeps clear of the sides.
    /// </summary>
    static string Suggest(Camera camera, Furniture furniture, string field, float low, float high, bool spin)
    {
        var toLocal = furniture.transform.worldToLocalMatrix;
        var corners = LevelGeometry.Solids(furniture.transform).SelectMany(LevelGeometry.Corners).Select(c => Vec3.Transform(c, toLocal)).ToList();
        var turns = spin ? Enumerable.Range(0, 12).Select(i => Rotations.Euler(0f, i * 30f, 0f)).ToList() : [furniture.transform.rotation];
        bool Fits(Vec3 at)
        {
            foreach (var q in turns)
            foreach (var c in corners)
            {
                var v = camera.WorldToViewportPoint(at + Vec3.Transform(c, q));
                if (v.Z < camera.nearClipPlane || v.Y < low || v.Y > high || v.X < 0.05f || v.X > 0.95f) return false;
            }
            return true;
        }
        for (float z = 1f; z <= 30f; z += 0.25f)
        for (float y = -6f; y <= 8f; y += 0.1f)
            if (Fits(new Vec3(0f, y, z))) return FormattableString.Invariant($"; {field} position [0, {y:0.0}, {z:0.00}] would fit");
        return "";
    }

    /// <summary>
    /// For a group whose heads crowd: the turn of all its pivots about their normals that spreads the heads most, found
    /// by placing each pivot in turn on the fastening point, as play does, and projecting the others' heads.
    /// </summary>
    static string SuggestTurn(Camera camera, Vec3 point, FasteningGroup g, float toPixels)
    {
        var pivots = g.fasteningsPivots;
        float Closest(float turn)
        {
            var extra = Rotations.Euler(0f, turn, 0f);
            float closest = float.MaxValue;
            for (int i = 0; i < pivots.Length; i++)
            {
                // Pivot i on the point, unrotated: everything else as seen from its turned frame.
                var toPoint = Quat.Inverse(pivots[i].rotation * extra);
                var head = camera.WorldToScreenPoint(point + new Vec3(0f, FasteningTemplate.HeadTop * pivots[i].lossyScale.Y, 0f));
                for (int j = 0; j < pivots.Length; j++)
                {
                    if (j == i) continue;
                    float rise = (j > i ? FasteningTemplate.HeadTop : FasteningTemplate.HeadHeight) * pivots[j].lossyScale.Y;
                    var up = Vec3.Transform(pivots[j].up, toPoint);
                    var o = camera.WorldToScreenPoint(point + Vec3.Transform(pivots[j].position - pivots[i].position, toPoint) + up * rise);
                    closest = MathF.Min(closest, new Vec2(head.X - o.X, head.Y - o.Y).Length() * toPixels);
                }
            }
            return closest;
        }
        float best = 0f, bestApart = Closest(0f);
        for (float turn = 15f; turn < 360f; turn += 15f)
        {
            float apart = Closest(turn);
            if (apart > bestApart + 1f) (best, bestApart) = (turn, apart);
        }
        return best == 0f
            ? "no turn of its pivots about their normals spreads the heads; move the nails apart or split the group"
            : FormattableString.Invariant($"turning every pivot of the group by {best:0}° about its own y (eulerRotation becomes the pivot's rotation followed by [0, {best:0}, 0]) would keep the heads {bestApart:0} px apart");
    }
}

/// <summary>Mesh boxes in the world and how the camera sees them: what the level checks measure with.</summary>
public static class LevelGeometry
{
    /// <summary>A mesh's box in its own space with the world transform of its object.</summary>
    public readonly record struct Solid(string name, Matrix4x4 toLocal, Matrix4x4 toWorld, Vec3 min, Vec3 max);

    public static List<Solid> Solids(Transform root)
    {
        var list = new List<Solid>();
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.sharedMesh == null) continue;
            var (min, max) = filter.sharedMesh.Bounds();
            var t = filter.transform;
            list.Add(new Solid(t.name, t.worldToLocalMatrix, t.localToWorldMatrix, min, max));
        }
        return list;
    }

    public static IEnumerable<Vec3> Corners(Solid s)
    {
        for (int i = 0; i < 8; i++)
            yield return Vec3.Transform(new Vec3((i & 1) == 0 ? s.min.X : s.max.X, (i & 2) == 0 ? s.min.Y : s.max.Y, (i & 4) == 0 ? s.min.Z : s.max.Z), s.toWorld);
    }

    /// <summary>Whether the segment passes through the box (shrunk a little, so that touching does not count).</summary>
    public static bool SegmentHits(Solid s, Vec3 a, Vec3 b, float shrink = 0.01f)
    {
        var p = Vec3.Transform(a, s.toLocal);
        var d = Vec3.Transform(b, s.toLocal) - p;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = p[axis], v = d[axis], lo = s.min[axis] + shrink, hi = s.max[axis] - shrink;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    public static bool Contains(Solid s, Vec3 world, float shrink = 0.01f)
    {
        var p = Vec3.Transform(world, s.toLocal);
        return p.X > s.min.X + shrink && p.X < s.max.X - shrink && p.Y > s.min.Y + shrink && p.Y < s.max.Y - shrink
            && p.Z > s.min.Z + shrink && p.Z < s.max.Z - shrink;
    }

    /// <summary>The smallest distance of any corner from the viewport's edges (negative: outside).</summary>
    public static float ViewMargin(Camera camera, IEnumerable<Solid> solids)
    {
        float margin = 1f;
        foreach (var s in solids)
        foreach (var c in Corners(s))
        {
            var v = camera.WorldToViewportPoint(c);
            if (v.Z < camera.nearClipPlane) return -1f;
            margin = MathF.Min(margin, MathF.Min(MathF.Min(v.X, 1f - v.X), MathF.Min(v.Y, 1f - v.Y)));
        }
        return margin;
    }

    /// <summary>The viewport rectangle the solids cover.</summary>
    public static (Vec2 low, Vec2 high) ScreenBox(Camera camera, IEnumerable<Solid> solids)
    {
        var low = new Vec2(float.MaxValue);
        var high = new Vec2(float.MinValue);
        foreach (var s in solids)
        foreach (var c in Corners(s))
        {
            var v = camera.WorldToViewportPoint(c);
            low = Vec2.Min(low, new Vec2(v.X, v.Y));
            high = Vec2.Max(high, new Vec2(v.X, v.Y));
        }
        return (low, high);
    }

    public static (float low, float high) VerticalExtent(Camera camera, IEnumerable<Solid> solids)
    {
        float low = 1f, high = 0f;
        foreach (var s in solids)
        foreach (var c in Corners(s))
        {
            float y = camera.WorldToViewportPoint(c).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return (low, high);
    }
}
