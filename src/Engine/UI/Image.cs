using Engine.Rendering;

namespace Engine.UI;

/// <summary>How an image maps its sprite onto its rect.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only the part given by the fill amount, method and origin is drawn.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A UI image: a sprite (or plain colour) over its rect, optionally sliced, filled, or given rounded corners.
/// </summary>
/// <remarks>
/// <para>The rounded look (<see cref="cornerRadius"/> above 0 and no sprite) draws a white rounded rectangle as a nine-slice
/// whose corners are <see cref="cornerRadius"/> canvas units, whatever the image type; a horizontal or vertical fill cuts it.</para>
/// <para>Fill origins: Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top; Radial360 0 = bottom, 1 = right,
/// 2 = top, 3 = left, sweeping clockwise unless <see cref="fillClockwise"/> is false. Horizontal and vertical fills keep the
/// slicing of a sprite with borders; a radial fill maps the sprite simply. The fill amount is kept within 0..1.</para>
/// </remarks>
public class Image : Graphic, ILayoutElement
{
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    /// <summary>The pixel radius of the shared corner sprite behind <see cref="cornerRadius"/>.</summary>
    const int CornerSpriteRadius = 64;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool fillCenter = true;
    /// <summary>Shrinks the drawn area to the sprite's aspect, centred in the rect (simple and filled images).</summary>
    public bool preserveAspect;
    /// <summary>Corner radius in canvas units of the rounded-rectangle look of an image without a sprite.</summary>
    public float cornerRadius;
    /// <summary>Divides the sprite's pixels per unit: larger values draw slicing borders smaller.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    float _fillAmount = 1f;

    /// <summary>The drawn fraction of a filled image, kept within 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    bool RoundedLook => sprite == null && cornerRadius > 0f;

    /// <summary>The sprite that is drawn: the own sprite, or the shared corner sprite of the rounded look.</summary>
    public Sprite? activeSprite => sprite ?? (cornerRadius > 0f ? SpriteFactory.RoundedCorners(CornerSpriteRadius) : null);

    public override Texture2D? mainTexture => activeSprite?.texture;

    /// <summary>The sprite's native width in canvas units (0 without a sprite).</summary>
    public float preferredWidth => sprite == null ? 0f : sprite.size.X / Multiplier;
    public float preferredHeight => sprite == null ? 0f : sprite.size.Y / Multiplier;

    float Multiplier => pixelsPerUnitMultiplier > 0f ? pixelsPerUnitMultiplier : 1f;

    /// <summary>Sizes the rect to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferredWidth);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferredHeight);
    }

    struct Quad
    {
        public float x0, y0, x1, y1, u0, v0, u1, v1;
        public Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
        { this.x0 = x0; this.y0 = y0; this.x1 = x1; this.y1 = y1; this.u0 = u0; this.v0 = v0; this.u1 = u1; this.v1 = v1; }
    }

    public override void PopulateMesh(UIMesh mesh, Color tint)
    {
        var rt = rectTransform;
        var r = rt.rect;
        mesh.SetTransform(rt.localToWorldMatrix);
        var sp = activeSprite;
        var uv = sp?.uv ?? new Vec4(0, 0, 1, 1);
        bool filled = type == ImageType.Filled;
        if (filled && _fillAmount <= 0f) return;
        if (preserveAspect && sprite != null && type != ImageType.Sliced) r = FitAspect(r, sprite.size);

        if (filled && fillMethod == FillMethod.Radial360)
        {
            Radial360(mesh, r, uv, tint);
            return;
        }

        Span<Quad> quads = stackalloc Quad[9];
        int n;
        bool slice = sp != null && sp.hasBorder && (RoundedLook || type == ImageType.Sliced || filled);
        if (slice) n = Sliced(quads, r, sp!);
        else
        {
            quads[0] = new Quad(r.xMin, r.yMin, r.xMax, r.yMax, uv.X, uv.Y, uv.Z, uv.W);
            n = 1;
        }

        if (filled)
        {
            float a0, a1;
            bool horizontal = fillMethod == FillMethod.Horizontal;
            float lo = horizontal ? r.xMin : r.yMin, len = horizontal ? r.width : r.height;
            if (fillOrigin == 1) { a1 = lo + len; a0 = a1 - len * _fillAmount; }
            else { a0 = lo; a1 = lo + len * _fillAmount; }
            for (int i = 0; i < n; i++) Clip(ref quads[i], horizontal, a0, a1);
        }

        for (int i = 0; i < n; i++)
        {
            ref var q = ref quads[i];
            if (q.x1 - q.x0 <= 0f || q.y1 - q.y0 <= 0f) continue;
            mesh.AddQuad(q.x0, q.y0, q.x1, q.y1, q.u0, q.v0, q.u1, q.v1, tint);
        }
    }

    /// <summary>The nine slices of a bordered sprite over the rect; borders shrink together when the rect is smaller than they are.</summary>
    int Sliced(Span<Quad> quads, Rect r, Sprite sp)
    {
        float k = RoundedLook ? CornerSpriteRadius / cornerRadius : sp.pixelsPerUnit * Multiplier;
        float l = sp.border.X / k, b = sp.border.Y / k, rr = sp.border.Z / k, t = sp.border.W / k;
        if (l + rr > r.width && l + rr > 0f) { float f = r.width / (l + rr); l *= f; rr *= f; }
        if (b + t > r.height && b + t > 0f) { float f = r.height / (b + t); b *= f; t *= f; }
        var o = sp.uv;
        var i = sp.innerUV;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b, r.yMax - t, r.yMax };
        Span<float> us = stackalloc float[] { o.X, i.X, i.Z, o.Z };
        Span<float> vs = stackalloc float[] { o.Y, i.Y, i.W, o.W };
        int n = 0;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                quads[n++] = new Quad(xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1]);
            }
        return n;
    }

    static void Clip(ref Quad q, bool horizontal, float a0, float a1)
    {
        if (horizontal) ClipSpan(ref q.x0, ref q.x1, ref q.u0, ref q.u1, a0, a1);
        else ClipSpan(ref q.y0, ref q.y1, ref q.v0, ref q.v1, a0, a1);
    }

    // Cuts the span p0..p1 to a0..a1 and its texture span t0..t1 in proportion; nothing left collapses it.
    static void ClipSpan(ref float p0, ref float p1, ref float t0, ref float t1, float a0, float a1)
    {
        float size = p1 - p0;
        float n0 = MathF.Max(p0, a0), n1 = MathF.Min(p1, a1);
        if (n1 <= n0 || size <= 0f) { p1 = p0; return; }
        float dt = t1 - t0;
        float nt0 = t0 + (n0 - p0) / size * dt, nt1 = t0 + (n1 - p0) / size * dt;
        p0 = n0; p1 = n1; t0 = nt0; t1 = nt1;
    }

    static Rect FitAspect(Rect r, Vec2 spriteSize)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float aspect = spriteSize.X / spriteSize.Y;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>
    /// A fan from the rect's centre to its edge, from the origin's edge midpoint through the filled angle.
    /// Angles are measured in the rect's normalised square, so a quarter fill is always one quadrant.
    /// </summary>
    void Radial360(UIMesh mesh, Rect r, Vec4 uv, Color tint)
    {
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = 360f * _fillAmount;
        int centre = mesh.AddVertex(r.center, new Vec2((uv.X + uv.Z) * 0.5f, (uv.Y + uv.W) * 0.5f), tint);
        int prev = EdgeVertex(mesh, r, uv, start, tint);
        // Corners of the square lie at 45° + k·90°; walk those strictly inside the sweep, in its order.
        float first = dir > 0
            ? 45f + 90f * (MathF.Floor((start - 45f) / 90f) + 1f)
            : 45f + 90f * (MathF.Ceiling((start - 45f) / 90f) - 1f);
        for (float a = first; dir * (a - start) < sweep; a += dir * 90f)
        {
            int v = EdgeVertex(mesh, r, uv, a, tint);
            Fan(mesh, centre, prev, v, dir);
            prev = v;
        }
        int last = EdgeVertex(mesh, r, uv, start + dir * sweep, tint);
        Fan(mesh, centre, prev, last, dir);
    }

    // Every triangle of a UI mesh winds counter-clockwise in canvas units.
    static void Fan(UIMesh mesh, int centre, int a, int b, float dir)
    {
        if (dir > 0) mesh.AddTriangle(centre, a, b);
        else mesh.AddTriangle(centre, b, a);
    }

    static int EdgeVertex(UIMesh mesh, Rect r, Vec4 uv, float degrees, Color tint)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        float nx = c / m, ny = s / m; // on the square -1..1
        float fx = nx * 0.5f + 0.5f, fy = ny * 0.5f + 0.5f;
        var pos = new Vec2(r.xMin + fx * r.width, r.yMin + fy * r.height);
        var tex = new Vec2(uv.X + fx * (uv.Z - uv.X), uv.Y + fy * (uv.W - uv.Y));
        return mesh.AddVertex(pos, tex, tint);
    }
}
