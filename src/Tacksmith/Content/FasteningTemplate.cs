using Corvid.Utils;
using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// The pooled fastening: a steel nail standing on its pivot with most of its shaft out of the wood, whose
/// bend (blend shape 0) buckles the top of the shaft and knocks the head sideways, and a glowing centre marker
/// on the surface that takes the rating's colour.
/// </summary>
public static class FasteningTemplate
{
    public const string TemplateName = "Fastening";
    public const float ShaftLength = 0.7f;
    public const float HeadHeight = 0.04f;
    public const float HeadRadius = 0.085f;
    public const float ShaftRadius = 0.032f;
    /// <summary>The part of the shaft under the head that a full bend curves over…</summary>
    public const float BendLength = 0.3f;
    /// <summary>…taking the head's base this far along +x…</summary>
    public const float BendSideways = 0.22f;
    /// <summary>…and this far up.</summary>
    public const float BendRise = 0.12f;
    /// <summary>How much shaft stands out of the wood before the hit; a perfect hit sinks all of it.</summary>
    public const float Exposed = 0.55f;

    /// <summary>Height of the nail head's top above the surface before the hit (where the hammer lands).</summary>
    public const float HeadTop = Exposed + HeadHeight;

    public static GameObject Build(ContentAssets assets)
    {
        var root = GameObject.CreateTemplate(TemplateName);
        var fastening = root.AddComponent<Fastening>();

        var nailObject = GameObject.Create("Nail", root.transform);
        nailObject.transform.localPosition = new Vec3(0f, Exposed, 0f);
        var skin = nailObject.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = NailMesh();
        skin.restMesh = assets.straightNail;
        skin.sharedMaterial = assets.steelInactive;
        var nail = nailObject.AddComponent<ParentRestore>();
        nailObject.AddComponent<NailSquash>();

        var centerObject = GameObject.Create("Center", root.transform);
        centerObject.AddComponent<MeshFilter>().sharedMesh = assets.markerDisc;
        centerObject.transform.localPosition = new Vec3(0f, 0.006f, 0f);
        var marker = centerObject.AddComponent<MeshRenderer>();
        marker.sharedMaterial = assets.markerInactive;
        centerObject.AddComponent<FasteningCenter>();

        fastening.nailOffset = Exposed;
        fastening.nailRenderer = skin;
        fastening.nail = nail;
        fastening.replaceMaterialData = new List<ReplaceMaterialData>
        {
            new() { renderer = skin, activeMaterial = assets.steelActive, inactiveMaterial = assets.steelInactive },
            // Listed so that a swap brings back the authored colour after a rating has tinted it.
            new() { renderer = marker, activeMaterial = assets.markerActive, inactiveMaterial = assets.markerInactive },
        };
        return root;
    }

    /// <summary>The nail, head at the top (y 0 to <see cref="HeadHeight"/>), shaft pointing down.</summary>
    public static Mesh NailMesh()
    {
        // Rings only where the shaft bends (BendLength under the head); the straight rest is 8 round.
        var mesh = MeshBuilder.Nail(headRadius: HeadRadius, headHeight: HeadHeight, shaftRadius: ShaftRadius, shaftLength: ShaftLength,
            segments: 12, shaftRings: 7, bendDegrees: 0f, ringedLength: BendLength, shaftSegments: 8);
        var (name, _) = mesh.blendShapes[0];
        mesh.blendShapes[0] = (name, BuckleDeltas(mesh.vertices));
        return mesh;
    }

    /// <summary>The nail before it bends: the same shape without the shaft's rings.</summary>
    public static Mesh StraightNailMesh() =>
        MeshBuilder.Nail(headRadius: HeadRadius, headHeight: HeadHeight, shaftRadius: ShaftRadius, shaftLength: ShaftLength,
            segments: 12, shaftRings: 1, bendDegrees: 0f, shaftSegments: 8);

    /// <summary>
    /// A bent nail: the top of the shaft curves over towards +x and the head comes up and tilts, so that a nail
    /// driven down to its head still shows its bend above the surface. The shaft below the bend keeps its place.
    /// </summary>
    static Vec3[] BuckleDeltas(Vec3[] vertices)
    {
        const float sideways = BendSideways, rise = BendRise;
        const float tangent = 0.15f;    // keeps the join with the straight part smooth
        var b0 = new Vec2(0f, -BendLength);
        var b1 = new Vec2(0f, -BendLength + tangent);
        var b2 = new Vec2(sideways, rise);
        var deltas = new Vec3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            float s = MathF.Max(0f, -p.Y);
            if (s >= BendLength) continue;
            float t = (BendLength - s) / BendLength;
            float u = 1f - t;
            var centre = u * u * b0 + 2f * u * t * b1 + t * t * b2;
            var d = 2f * u * (b1 - b0) + 2f * t * (b2 - b1);
            float phi = MathF.Atan2(d.X, d.Y);
            float c = MathF.Cos(phi), sn = MathF.Sin(phi);
            // The cross-section (and the head above the shaft) turns with the curve.
            float h = MathF.Max(0f, p.Y);
            var bent = new Vec3(centre.X + p.X * c + h * sn, centre.Y - p.X * sn + h * c, p.Z);
            deltas[i] = bent - p;
        }
        return deltas;
    }
}
