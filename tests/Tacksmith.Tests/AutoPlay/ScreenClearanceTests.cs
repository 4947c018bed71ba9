/*
 * Plays each level listed in the settings with the bot and looks for overlaps between the
 * furniture and the screen texts. The start caption is checked once, when GameStarted fires; the
 * HUD is checked from a probe's LateUpdate between AllFasteningsHammered and GameSucceed.
 * Lettering and Box turn UI elements into pixel rectangles, Crosses projects the furniture's
 * triangles into the same pixels, and TriangleMeetsRect decides each pair. Overlaps gather in one
 * list that is asserted after the level ends.
 */
using Corvid;
using Corvid.Core;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tacksmith.Content;
using Tacksmith.UI;

namespace Tacksmith.Tests.AutoPlay;

/// <summary>
/// Every shipped level on the real game scene: on the start screen the piece stays clear of the "LEVEL N" caption,
/// and on its way to the finish it never crosses the HUD's caption, level bar or run of perfect hits while they show. The piece is
/// measured by its projected triangles, the captions by their lettering, both in screen pixels.
/// </summary>
public sealed class ScreenClearanceTests
{
    /// <summary>
    /// Runs a callback inside the game's own frame loop, so the overlap check sees the frames while
    /// the bot is playing.
    /// </summary>
    sealed class Probe : Component
    {
        public Action? each;
        protected override void LateUpdate() => each?.Invoke();
    }

    /// <summary>
    /// Reads the count straight from the settings JSON, without booting a game, and numbers levels
    /// from 1: three entries give 1, 2 and 3. A level added to the settings is therefore tested
    /// with no change here.
    /// </summary>
    public static TheoryData<int> LevelNumbers()
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(SettingsLoader.DefaultFolder, "GameSettings.json")),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        int count = json.RootElement.GetProperty("levelSettings").GetProperty("levels").GetArrayLength();
        var data = new TheoryData<int>();
        for (int i = 1; i <= count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_piece_never_crosses_the_captions_the_level_bar_or_the_run_of_perfect_hits(int number)
    {
        using var game = new BotGame(level: _ => number);
        // Overlaps are collected and not asserted inside the callbacks, so one run reports several
        // of them; the final message drops repeats and shows at most 12.
        var problems = new List<string>();
        var start = GameObject.FindObjectOfType<Tacksmith.UI.Start>(includeInactive: true)!;
        var hud = GameObject.FindObjectOfType<Game>(includeInactive: true)!;
        var clearance = hud.GetComponent<FinishClearance>()!;
        var startCaption = start.GetComponentInChildren<LevelText>(includeInactive: true)!.GetComponent<Text>()!;
        var hudCaption = hud.GetComponentInChildren<LevelText>(includeInactive: true)!.GetComponent<Text>()!;
        var hudBar = hud.GetComponentInChildren<NailsDrivenBarFill>(includeInactive: true)!;
        var streak = hud.GetComponentInChildren<PerfectStreakText>(includeInactive: true)!;

        bool startChecked = false, finishing = false;
        int finishFrames = 0;
        Events.GameStarted += () =>
        {
            // The start screen as it was the moment play was asked for.
            startChecked = true;
            var box = Lettering(startCaption);
            if (Crosses(box, out var part)) problems.Add($"start screen: {part} reaches into \"{startCaption.text}\" ({Show(box)})");
        };
        Events.AllFasteningsHammered += () => finishing = true;
        Events.GameSucceed += () => finishing = false;
        new GameObject("Probe").AddComponent<Probe>().each = () =>
        {
            // The run of perfect hits has a fade of its own, so it is tested before the return
            // below, which depends on how far the caption and bar are shown.
            if (finishing && hud.isActiveAndEnabled && streak.GetFade() > 0.05f && Crosses(Lettering(streak.text), out var under))
                problems.Add($"finish: {under} passes through the run \"{streak.text.text}\" while it shows at {streak.GetFade():0.00}");
            // At 0.05 or less the caption and bar count as hidden, and the piece may pass over
            // them.
            if (!finishing || clearance.Shown <= 0.05f || !hud.isActiveAndEnabled) return;
            finishFrames++;
            var caption = Lettering(hudCaption);
            var bar = Box((RectTransform)hudBar.transform);
            if (Crosses(caption, out var part)) problems.Add($"finish: {part} passes through \"{hudCaption.text}\" while it shows at {clearance.Shown:0.00}");
            if (Crosses(bar, out part)) problems.Add($"finish: {part} passes through the level bar while it shows at {clearance.Shown:0.00}");
        };

        using var bot = new AutoPlayer(game.host, AutoPlayPower.Perfect);
        bot.PlayLevel();
        // If GameStarted never fired, the start caption would go unchecked and the empty problem
        // list would mean nothing.
        Assert.True(startChecked);
        Assert.True(problems.Count == 0, $"level {number}:\n" + string.Join("\n", problems.Distinct().Take(12)));
    }

    /// <summary>A screen rectangle, pixels, origin bottom-left.</summary>
    readonly record struct Rect(float x0, float y0, float x1, float y1);

    static string Show(Rect r) => FormattableString.Invariant($"{r.x0:0}..{r.x1:0} × {r.y0:0}..{r.y1:0} px");

    static Rect Box(RectTransform rt)
    {
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        var canvas = rt.GetComponentInParent<Canvas>()!.rootCanvas;
        var a = canvas.CanvasToScreen(new Vec2(bl.X, bl.Y));
        var b = canvas.CanvasToScreen(new Vec2(tr.X, tr.Y));
        // Taking the minimum and maximum keeps x0 <= x1 and y0 <= y1 whichever way round the
        // corners come out, which the overlap test relies on.
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>The caption's lettering: its text's size, centred in its rectangle (captions are centred).</summary>
    static Rect Lettering(Text text)
    {
        var r = Box((RectTransform)text.transform);
        // Pixels per canvas unit, taken from the width and used for the height too. A rectangle
        // 200 units wide that covers 300 px gives 1.5, so text 100 units wide measures 150 px. The
        // rectangle's width must not be zero.
        float k = (r.x1 - r.x0) / ((RectTransform)text.transform).rect.width;
        // Capped at the rectangle, so text that prefers more room than it has isn't measured
        // beyond its box.
        float w = MathF.Min(r.x1 - r.x0, text.preferredWidth * k), h = MathF.Min(r.y1 - r.y0, text.preferredHeight * k);
        float cx = (r.x0 + r.x1) / 2f, cy = (r.y0 + r.y1) / 2f;
        return new Rect(cx - w / 2f, cy - h / 2f, cx + w / 2f, cy + h / 2f);
    }

    /// <summary>Whether a triangle of the piece on screen overlaps <paramref name="r"/>; names the part that does.</summary>
    static bool Crosses(Rect r, out string part)
    {
        // Stays empty when nothing overlaps; otherwise the search stops at the first overlapping
        // triangle, so just one part is named per call.
        part = "";
        var camera = StateMachineCamera.Camera;
        var furniture = Furniture.GetInstance();
        foreach (var filter in furniture.GetComponentsInChildren<MeshFilter>())
        {
            var mesh = filter.sharedMesh;
            if (mesh == null || !filter.gameObject.activeInHierarchy) continue;
            var m = filter.transform.localToWorldMatrix;
            var screen = new Vec2[mesh.vertices.Length];
            var front = new bool[screen.Length];
            for (int i = 0; i < screen.Length; i++)
            {
                var p = camera.WorldToScreenPoint(Vec3.Transform(mesh.vertices[i], m));
                screen[i] = new Vec2(p.X, p.Y);
                // A point behind the near plane has no meaningful screen position, so a triangle
                // with even one such corner is skipped below.
                front[i] = p.Z > camera.nearClipPlane;
            }
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if (!front[t[i]] || !front[t[i + 1]] || !front[t[i + 2]]) continue;
                if (TriangleMeetsRect(screen[t[i]], screen[t[i + 1]], screen[t[i + 2]], r)) { part = filter.name; return true; }
            }
        }
        return false;
    }

    static bool TriangleMeetsRect(Vec2 a, Vec2 b, Vec2 c, Rect r)
    {
        // Cheap rejection by bounding box, which settles most distant triangles. The comparisons
        // are strict, so shapes that merely touch count as meeting: a triangle ending at x = 10
        // meets a rectangle starting at 10.
        if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < r.x0 || MathF.Min(a.X, MathF.Min(b.X, c.X)) > r.x1
            || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < r.y0 || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > r.y1) return false;
        // Separating axes: the rectangle's two (done above) and the triangle's three edge normals.
        Span<Vec2> tri = stackalloc Vec2[] { a, b, c };
        Span<Vec2> box = stackalloc Vec2[] { new(r.x0, r.y0), new(r.x1, r.y0), new(r.x1, r.y1), new(r.x0, r.y1) };
        for (int e = 0; e < 3; e++)
        {
            var d = tri[(e + 1) % 3] - tri[e];
            // The edge turned by 90 degrees. It needs no normalising, because both shapes are
            // projected on the same axis and only compared there. A zero-length edge gives a zero
            // axis, which separates nothing.
            var n = new Vec2(-d.Y, d.X);
            float t0 = float.MaxValue, t1 = float.MinValue, b0 = float.MaxValue, b1 = float.MinValue;
            foreach (var p in tri) { float v = Vec2.Dot(p, n); t0 = MathF.Min(t0, v); t1 = MathF.Max(t1, v); }
            foreach (var p in box) { float v = Vec2.Dot(p, n); b0 = MathF.Min(b0, v); b1 = MathF.Max(b1, v); }
            // A gap on one axis proves the shapes apart. Triangle (0,0), (10,0), (0,10) and a
            // square from (8,8) to (12,12) pass the bounding-box test, but on the slanted edge's
            // normal (-10,-10) they span -100..0 and -240..-160, so they don't meet.
            if (t1 < b0 || b1 < t0) return false;
        }
        // Both shapes are convex, so with no separating axis among these five they must overlap or
        // touch.
        return true;
    }
}
