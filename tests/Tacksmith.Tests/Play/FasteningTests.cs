/*
 * Covers fastenings as they are struck and reused from the pool, the two nail meshes, and the
 * tiling that water lines share. Tests that need a scene create a PlayFixture first and take
 * settings, assets and the stepped clock from it. The fastening tests get their object through
 * Retrieve, strike it with Hammer, then step time until the nail has moved. The mesh test compares
 * plain geometry and needs no fixture.
 */
using Corvid.Pool;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

public class FasteningTests
{
    /// <summary>
    /// Takes a fastening from the pool and seats it on the pivot. The local pose is cleared after
    /// parenting because it is relative to the parent.
    /// </summary>
    static Fastening Retrieve(Transform pivot) =>
        PoolsManager.RetrieveElement<Fastening>(e =>
        {
            e.transform.SetParent(pivot, true);
            e.transform.localPosition = Vec3.Zero;
            e.transform.localRotation = Quat.Identity;
        });

    /// <summary>
    /// Depth is power / 0.8, capped at 1, so 0.4 gives 0.5. Bend is the share of the range above
    /// 0.8, times 100: 0.9 gives 0.1 / 0.2, or 50.
    /// </summary>
    public static TheoryData<float, float, float> Hits => new()
    {
        // power, depth fraction, bend weight (perfect power 0.8)
        { 0.4f, 0.5f, 0f },
        { 0.8f, 1f, 0f },
        { 0.9f, 1f, 50f },
        { 1f, 1f, 100f },
        { 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_sinks_in_proportion_up_to_the_perfect_power_and_bends_beyond_it(float power, float depth, float bend)
    {
        using var f = new PlayFixture();
        f.settings.hammerSettings.perfectHammerPower = 0.8f;
        f.settings.nailSettings.maxPowerMoveTime = 0.2f;
        f.settings.nailSettings.maxPowerMoveEase = Ease.Linear;
        var pivot = new GameObject("pivot").transform;
        var fastening = Retrieve(pivot);
        float y0 = fastening.nail.GetLocalPositionY();
        float expectedY = y0 - depth * fastening.nailOffset;
        // The rating's own power stays at 1 in every case, so the expected depth can only come
        // from the power passed to Hammer.
        var info = new HammerHitInfo { power = 1f, color = Color.red };

        fastening.Hammer(power, info);
        // Read before any frame runs, so the bend must be set within the Hammer call, while the
        // sinking takes time.
        Assert.Equal(bend, fastening.nailRenderer.GetBlendShapeWeight(0), 3);
        float start = f.Time;
        // Steps of 1 ms make the arrival time measurable; 400 of them cover twice the longest
        // expected move. The position is checked before each step, so a zero-power hit arrives at
        // time 0.
        f.host.DefaultDt = 1f / 1000f;
        float? arrived = null;
        for (int i = 0; i < 400 && arrived == null; i++)
        {
            if (MathF.Abs(fastening.nail.GetLocalPositionY() - expectedY) < 1e-5f) arrived = f.Time - start;
            f.host.Step();
        }
        Assert.NotNull(arrived);
        // The move time shrinks with the depth: half depth takes 0.1 s of the 0.2 s. The tolerance
        // is one and a half steps.
        Assert.InRange(arrived!.Value, depth * 0.2f - 0.0015f, depth * 0.2f + 0.0015f);
        f.RunSeconds(0.2f);
        Assert.Equal(expectedY, fastening.nail.GetLocalPositionY(), 5);
        // The centre marker takes the rating's colour.
        var marker = fastening.GetComponentInChildren<FasteningCenter>()!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.red, marker.material!.color);
    }

    [Fact]
    public void A_retrieved_fastening_is_straight_unsunk_and_inactive_whatever_happened_before()
    {
        using var f = new PlayFixture();
        var pivot = new GameObject("pivot").transform;
        pivot.position = new Vec3(3, 1, 2);
        var fastening = Retrieve(pivot);
        float y0 = fastening.nail.GetLocalPositionY();
        var skin = fastening.nailRenderer;
        var marker = fastening.GetComponentInChildren<FasteningCenter>()!.GetComponent<MeshRenderer>()!;
        fastening.ActivateMaterial();
        Assert.Same(f.assets.steelActive, skin.sharedMaterial);
        fastening.Hammer(1f, new HammerHitInfo { power = 1f, color = Color.red });
        f.RunSeconds(0.5f);
        Assert.NotEqual(y0, fastening.nail.GetLocalPositionY());
        Assert.False(skin.AtRest);

        PoolsManager.ReturnAllElements();
        var again = Retrieve(new GameObject("other").transform);
        // The pool must hand back the same object, or the checks below would pass on a fresh one.
        Assert.Same(fastening, again);
        Assert.Equal(0f, skin.GetBlendShapeWeight(0));
        Assert.True(skin.AtRest);
        Assert.Equal(y0, again.nail.GetLocalPositionY(), 5);
        // The height above is local, so it only means the same if the nail still hangs under the
        // fastening.
        Assert.Same(again.transform, again.nail.transform.parent);
        Assert.Same(f.assets.steelInactive, skin.sharedMaterial);
        Assert.Same(f.assets.markerInactive, marker.sharedMaterial);
        // The inactive marker material is a shared asset; the strike's red must not have been
        // written into it.
        Assert.NotEqual(Color.red, marker.sharedMaterial!.color);
    }

    /// <summary>The nail drawn while unbent must be the bending nail's shape at rest, only without the rings.</summary>
    [Fact]
    public void The_straight_nail_is_the_unbent_nail_in_fewer_triangles()
    {
        var ringed = FasteningTemplate.NailMesh();
        var straight = FasteningTemplate.StraightNailMesh();
        Assert.True(straight.triangles.Length < ringed.triangles.Length);
        var (min, max) = ringed.Bounds();
        var (smin, smax) = straight.Bounds();
        Assert.True(Vec3.Distance(min, smin) < 1e-5f && Vec3.Distance(max, smax) < 1e-5f, $"bounds {smin}..{smax}, not {min}..{max}");
        // One way only: the ringed nail may have vertices the straight one lacks. Position and
        // normal must match on the same vertex, so the shading agrees as well as the outline.
        for (int i = 0; i < straight.vertices.Length; i++)
        {
            var (v, n) = (straight.vertices[i], straight.normals[i]);
            Assert.True(Enumerable.Range(0, ringed.vertices.Length).Any(j =>
                Vec3.Distance(ringed.vertices[j], v) < 1e-5f && Vec3.Distance(ringed.normals[j], n) < 1e-4f), $"vertex {v} ({n}) is not on the ringed nail");
        }
    }

    [Fact]
    public void Water_lines_stretch_and_the_shared_tiling_follows_the_last_enabled()
    {
        using var f = new PlayFixture();
        // Builds the line inactive, so that both widths are set before it is first enabled.
        WaterLine Line(float width)
        {
            var go = new GameObject("line " + width);
            go.SetActive(false);
            go.AddComponent<MeshFilter>().sharedMesh = f.assets.waterLineStrip;
            go.AddComponent<MeshRenderer>().sharedMaterial = f.assets.waterLine;
            var line = go.AddComponent<WaterLine>();
            line.width = width;
            line.originalWidth = 4f;
            return line;
        }
        var material = f.assets.waterLine;
        var original = material.mainTextureScale;
        var wide = Line(8f);
        var narrow = Line(2f);
        wide.gameObject.SetActive(true);
        narrow.gameObject.SetActive(true);
        // The stretch is width / originalWidth: 8 / 4 = 2 and 2 / 4 = 0.5. The material is shared,
        // so its tiling can hold only one of these factors.
        Assert.Equal(2f, wide.GetScaleX());
        Assert.Equal(0.5f, narrow.GetScaleX());
        Assert.Equal(new Vec2(0.5f * original.X, original.Y), material.mainTextureScale);
        wide.gameObject.SetActive(false);
        wide.gameObject.SetActive(true);
        Assert.Equal(new Vec2(2f * original.X, original.Y), material.mainTextureScale);
        // The tiling returns to its starting value although the wide line, which set it last, is
        // still enabled.
        EngineObject.DestroyImmediate(narrow.gameObject);
        Assert.Equal(original, material.mainTextureScale);
    }
}
