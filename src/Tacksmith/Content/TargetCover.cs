using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// Whether a nail stands over the nail being hammered on screen: its head crowds the target's head (where the
/// hammer lands) or its shaft or head comes within a margin of the target's head or standing shaft. Measured in pixels of a 960-pixel-high view, so one answer holds at every
/// window size. Depth is left out on purpose: a nail just behind the head reads as the target growing out of it.
/// </summary>
public static class TargetCover
{
    /// <summary>Height of the view the pixel figures refer to (the default window's).</summary>
    public const float ViewPixels = 960f;

    /// <summary>Clear space, in pixels, that a nail keeps around the target's head.</summary>
    public const float MarginPixels = 8f;

    /// <summary>A nail as it shows on screen: its visible shaft (up to two segments, a bent one curving) and its head.</summary>
    public readonly record struct NailOnScreen(Vec2 surface, Vec2 bend, Vec2 headBase, float shaftRadius, Vec2 head, float headRadius, bool behindCamera);

    /// <summary>Where the head's top is, in the world: the point the hammer strikes.</summary>
    public static Vec3 ContactPoint(Fastening f) => f.nail.transform.TransformPoint(HeadLocal(f, FasteningTemplate.HeadHeight));

    /// <summary>A camera's projection taken once, for measuring many nails in one frame.</summary>
    public readonly struct View
    {
        readonly Matrix4x4 toCamera;
        readonly Vec3 scale;
        readonly float tan, aspect;
        public readonly float near;

        public View(Camera camera)
        {
            toCamera = camera.transform.worldToLocalMatrix;
            scale = camera.transform.lossyScale;
            tan = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
            aspect = camera.aspect;
            near = camera.nearClipPlane;
        }

        /// <summary>A world point in view pixels, as the camera's viewport puts it; <paramref name="z"/> its depth.</summary>
        public Vec2 Pixels(Vec3 world, out float z)
        {
            var local = Vec3.Transform(world, toCamera) * scale;
            z = local.Z;
            float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
            return new Vec2((local.X / (d * tan * aspect) * 0.5f + 0.5f) * aspect * ViewPixels, (local.Y / (d * tan) * 0.5f + 0.5f) * ViewPixels);
        }

        public float PixelsPerUnit(float z) => ViewPixels / (2f * MathF.Max(z, 1e-3f) * tan);
    }

    /// <summary>The nail of <paramref name="f"/> projected by <paramref name="camera"/>, in view pixels.</summary>
    public static NailOnScreen Project(Camera camera, Fastening f) => Project(new View(camera), f);

    public static NailOnScreen Project(in View view, Fastening f)
    {
        var nail = f.nail.transform;
        var m = nail.localToWorldMatrix;
        float standing = nail.localPosition.Y;
        // Only what is above the surface shows; the bend is the top part of the shaft.
        var surface = new Vec3(0f, -standing, 0f);
        var bend = new Vec3(0f, MathF.Max(-FasteningTemplate.BendLength, -standing), 0f);
        float scale = nail.lossyScale.Y;
        var h = view.Pixels(Vec3.Transform(HeadLocal(f, FasteningTemplate.HeadHeight * 0.5f), m), out float z);
        float perUnit = view.PixelsPerUnit(z);
        var s = view.Pixels(Vec3.Transform(surface, m), out float zs);
        return new NailOnScreen(s, view.Pixels(Vec3.Transform(bend, m), out _), view.Pixels(Vec3.Transform(HeadLocal(f, 0f), m), out _),
            FasteningTemplate.ShaftRadius * scale * perUnit, h, FasteningTemplate.HeadRadius * scale * perUnit, z < view.near || zs < view.near);
    }

    /// <summary>
    /// Whether <paramref name="other"/> stands over <paramref name="target"/> on screen: their heads closer than
    /// <see cref="HeadsApartPixels"/>, or any part of the one within <paramref name="margin"/> pixels of the other's
    /// head or standing shaft (a nail whose head sits on the target's shaft makes the target seem to grow out of it).
    /// </summary>
    public static bool Covers(Camera camera, Fastening other, Fastening target, float margin = MarginPixels)
    {
        var view = new View(camera);
        return Covers(Project(view, other), Project(view, target), margin);
    }

    /// <summary><see cref="Covers(Camera, Fastening, Fastening, float)"/> for nails already projected.</summary>
    public static bool Covers(in NailOnScreen o, in NailOnScreen t, float margin = MarginPixels)
    {
        if (o.behindCamera) return false;
        if (Distance(t.head, o.head) < HeadsApartPixels) return true;
        float heads = t.headRadius + o.headRadius + margin, shafts = t.shaftRadius + o.shaftRadius + margin;
        float headOnShaft = t.headRadius + o.shaftRadius + margin, shaftOnHead = t.shaftRadius + o.headRadius + margin;
        return Distance(t.head, o.head) < heads
               || ShaftDistance(t.head, o) < headOnShaft
               || ShaftDistance(o.head, t) < shaftOnHead
               || ShaftsDistance(t, o) < shafts;
    }

    /// <summary>Pixels apart that another nail's head keeps from the target's, as the heads of one group do.</summary>
    public const float HeadsApartPixels = 70f;

    /// <summary>How far apart the two nails' heads show, in view pixels.</summary>
    public static float HeadsApart(Camera camera, Fastening a, Fastening b)
    {
        var view = new View(camera);
        return Distance(Project(view, a).head, Project(view, b).head);
    }

    // A bent nail's head base moves to (BendSideways, BendRise) at full bend, in proportion to the weight.
    static Vec3 HeadLocal(Fastening f, float up)
    {
        float w = Math.Clamp(f.nailRenderer.GetBlendShapeWeight(0) / 100f, 0f, 1f);
        return new Vec3(FasteningTemplate.BendSideways * w, FasteningTemplate.BendRise * w + up, 0f);
    }

    static float Distance(Vec2 a, Vec2 b) => (a - b).Length();

    static float ShaftDistance(Vec2 p, NailOnScreen n) => MathF.Min(SegmentDistance(p, n.surface, n.bend), SegmentDistance(p, n.bend, n.headBase));

    static float ShaftsDistance(NailOnScreen a, NailOnScreen b) =>
        MathF.Min(MathF.Min(SegmentsDistance(a.surface, a.bend, b.surface, b.bend), SegmentsDistance(a.surface, a.bend, b.bend, b.headBase)),
                  MathF.Min(SegmentsDistance(a.bend, a.headBase, b.surface, b.bend), SegmentsDistance(a.bend, a.headBase, b.bend, b.headBase)));

    static float SegmentsDistance(Vec2 a, Vec2 b, Vec2 c, Vec2 d)
    {
        if (Cross(b - a, c - a) * Cross(b - a, d - a) < 0f && Cross(d - c, a - c) * Cross(d - c, b - c) < 0f) return 0f;
        return MathF.Min(MathF.Min(SegmentDistance(a, c, d), SegmentDistance(b, c, d)), MathF.Min(SegmentDistance(c, a, b), SegmentDistance(d, a, b)));
    }

    static float Cross(Vec2 u, Vec2 v) => u.X * v.Y - u.Y * v.X;

    static float SegmentDistance(Vec2 p, Vec2 a, Vec2 b)
    {
        var ab = b - a;
        float len = Vec2.Dot(ab, ab);
        float t = len < 1e-9f ? 0f : Math.Clamp(Vec2.Dot(p - a, ab) / len, 0f, 1f);
        return Distance(p, a + ab * t);
    }
}
