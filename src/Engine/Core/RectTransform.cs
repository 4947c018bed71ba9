namespace Engine;

/// <summary>Axis-aligned rectangle in a transform's local space.</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly Vec2 position => new(x, y);
    public readonly Vec2 size => new(width, height);
    public readonly Vec2 min => new(x, y);
    public readonly Vec2 max => new(x + width, y + height);
    public readonly Vec2 center => new(x + width / 2f, y + height / 2f);
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly bool Contains(Vec2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public override readonly string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}

/// <summary>
/// A UI transform: the pivot sits at anchoredPosition from the anchor reference point inside the parent's rect;
/// the size is the parent's size times (anchorMax - anchorMin) plus sizeDelta. Units are canvas pixels.
/// </summary>
public class RectTransform : Transform
{
    Vec2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vec2 _anchoredPosition, _sizeDelta = new(100, 100);
    float _z;

    /// <summary>Size used when the object has no rect parent (a canvas root sets it to the canvas size).</summary>
    public Vec2 rootSize = new(100, 100);

    public Vec2 anchorMin { get => _anchorMin; set { _anchorMin = value; Bump(); } }
    public Vec2 anchorMax { get => _anchorMax; set { _anchorMax = value; Bump(); } }
    public Vec2 pivot { get => _pivot; set { _pivot = value; Bump(); } }
    public Vec2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Bump(); } }
    public Vec2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Bump(); } }

    public Vec3 anchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, _z);
        set { _anchoredPosition = new Vec2(value.X, value.Y); _z = value.Z; Bump(); }
    }

    void Bump() => base.localPosition = ComputeLocalPosition();

    RectTransform? ParentRect => parentT as RectTransform;

    Rect ParentRectValue()
    {
        var p = ParentRect;
        if (p != null) return p.rect;
        // Roots are laid out around their own origin.
        return new Rect(0, 0, 0, 0);
    }

    public Vec2 size
    {
        get
        {
            var p = ParentRect;
            if (p == null) return parentT == null ? rootSize : _sizeDelta;
            var ps = p.rect.size;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = parentT == null ? rootSize : size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    Vec3 ComputeLocalPosition()
    {
        var p = ParentRect;
        if (p == null) return new Vec3(_anchoredPosition, _z);
        var pr = p.rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        var refPoint = pr.min + pr.size * anchor;
        return new Vec3(refPoint + _anchoredPosition, _z);
    }

    /// <summary>Local position follows the parent's rect: reading recomputes it from the anchors.</summary>
    public override Vec3 localPosition
    {
        get => ComputeLocalPosition();
        set
        {
            var p = ParentRect;
            Vec2 refPoint = Vec2.Zero;
            if (p != null)
            {
                var pr = p.rect;
                refPoint = pr.min + pr.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
            }
            _anchoredPosition = new Vec2(value.X, value.Y) - refPoint;
            _z = value.Z;
            base.localPosition = value;
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var p = ParentRect;
        var ps = p?.rect.size ?? Vec2.Zero;
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = value - ps.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = value - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>Corners of the rect in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vec3[] corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vec3.Transform(new Vec3(r.xMin, r.yMin, 0), m);
        corners[1] = Vec3.Transform(new Vec3(r.xMin, r.yMax, 0), m);
        corners[2] = Vec3.Transform(new Vec3(r.xMax, r.yMax, 0), m);
        corners[3] = Vec3.Transform(new Vec3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vec2.Zero; _anchorMax = Vec2.One; _sizeDelta = Vec2.Zero; _anchoredPosition = Vec2.Zero;
        Bump();
    }

    public enum Axis { Horizontal, Vertical }
}
