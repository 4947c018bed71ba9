using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// What the camera really sees of the nail being hammered: rays from the eye to points of its head and standing
/// shaft, cast against another nail's bent mesh. Independent of <see cref="TargetCover"/>'s screen estimate, which
/// the game fades by, so the one can check the other.
/// </summary>
public static class TargetSight
{
    /// <summary>
    /// Heads' distance on a 960-pixel-high view, measured where the game's fading measures it (the middle of each
    /// head, bent with its nail), so the check and the game agree on which heads crowd the target.
    /// </summary>
    public static float HeadsApart(Camera camera, Fastening a, Fastening b) =>
        (TargetCover.Project(camera, a).head - TargetCover.Project(camera, b).head).Length();

    /// <summary>Points of the target: the middle of its head's top (where the hammer lands), its top rim, its side and its standing shaft.</summary>
    static IEnumerable<Vec3> TargetPoints(Fastening target)
    {
        var nail = target.nail.transform;
        yield return TargetCover.ContactPoint(target);
        float standing = nail.localPosition.Y;
        for (int i = 1; i <= 6; i++) yield return nail.TransformPoint(new Vec3(0f, -standing * i / 7f, 0f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vec3(MathF.Cos(a), 0f, MathF.Sin(a)) * FasteningTemplate.HeadRadius * 0.85f;
            yield return nail.TransformPoint(dir + new Vec3(0f, FasteningTemplate.HeadHeight, 0f));
            yield return nail.TransformPoint(dir + new Vec3(0f, FasteningTemplate.HeadHeight * 0.5f, 0f));
        }
    }

    /// <summary>Whether a ray from the eye to a point of the target passes through the part of <paramref name="other"/> above its wood.</summary>
    public static bool Hides(Camera camera, Fastening other, Fastening target)
    {
        var skin = other.nailRenderer;
        var mesh = skin.sharedMesh!;
        float w = skin.GetBlendShapeWeight(0) / 100f;
        var deltas = mesh.blendShapes[0].deltas;
        var toWorld = other.nail.transform.localToWorldMatrix;
        var world = new Vec3[mesh.vertices.Length];
        for (int i = 0; i < world.Length; i++) world[i] = Vec3.Transform(mesh.vertices[i] + deltas[i] * w, toWorld);
        var surface = other.transform.position;
        var normal = other.transform.up;
        var eye = camera.transform.position;
        var tris = mesh.triangles;
        foreach (var p in TargetPoints(target))
        {
            var d = p - eye;
            for (int t = 0; t + 2 < tris.Length; t += 3)
                if (RayHits(eye, d, world[tris[t]], world[tris[t + 1]], world[tris[t + 2]], out float at)
                    && at < 0.999f && Vec3.Dot(eye + d * at - surface, normal) > 0f)
                    return true;
        }
        return false;
    }

    static bool RayHits(Vec3 o, Vec3 d, Vec3 a, Vec3 b, Vec3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vec3.Cross(d, e2);
        float det = Vec3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vec3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vec3.Cross(s, e1);
        float v = Vec3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vec3.Dot(e2, q) * inv;
        return t > 1e-4f;
    }
}
