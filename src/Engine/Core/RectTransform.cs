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
/// the size is the parent's size times (anchorMax - anchorMin) plus sizeDelta. Without a parent rect (a canvas
/// root, a template root) there is nothing to stretch against and the size is sizeDelta. Units are canvas units.
/// </summary>
public class RectTransform : Transform
{
    Vec2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vec2 _anchoredPosition, _sizeDelta = new(100, 100);
    float _z;

    /// <summary>The size of a rect without a parent rect; the same value as <see cref="sizeDelta"/>.</summary>
    public Vec2 rootSize { get => _sizeDelta; set => sizeDelta = value; }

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

    /// <summary>Lower-left corner of the rect relative to the lower-left anchor.</summary>
    public Vec2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vec2.One - _pivot);
            Bump();
        }
    }

    /// <summary>Upper-right corner of the rect relative to the upper-right anchor.</summary>
    public Vec2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vec2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Bump();
        }
    }

    void Bump() => base.localPosition = ComputeLocalPosition();

    RectTransform? ParentRect => parentT as RectTransform;

    public Vec2 size
    {
        get
        {
            var p = ParentRect;
            if (p == null) return _sizeDelta;
            var ps = p.rect.size;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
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
        if (corners == null || corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four", nameof(corners));
        GetWorldCorners(out corners[0], out corners[1], out corners[2], out corners[3]);
    }

    /// <summary>Corners of the rect in world space, without an array.</summary>
    public void GetWorldCorners(out Vec3 bottomLeft, out Vec3 topLeft, out Vec3 topRight, out Vec3 bottomRight)
    {
        var r = rect;
        var m = localToWorldMatrix;
        bottomLeft = Vec3.Transform(new Vec3(r.xMin, r.yMin, 0), m);
        topLeft = Vec3.Transform(new Vec3(r.xMin, r.yMax, 0), m);
        topRight = Vec3.Transform(new Vec3(r.xMax, r.yMax, 0), m);
        bottomRight = Vec3.Transform(new Vec3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Corners of the rect in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vec3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("GetLocalCorners needs an array of four", nameof(corners));
        var r = rect;
        corners[0] = new Vec3(r.xMin, r.yMin, 0);
        corners[1] = new Vec3(r.xMin, r.yMax, 0);
        corners[2] = new Vec3(r.xMax, r.yMax, 0);
        corners[3] = new Vec3(r.xMax, r.yMin, 0);
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vec2.Zero; _anchorMax = Vec2.One; _sizeDelta = Vec2.Zero; _anchoredPosition = Vec2.Zero;
        Bump();
    }

    public enum Axis { Horizontal, Vertical }
}
