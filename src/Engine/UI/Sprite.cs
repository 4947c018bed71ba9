using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A region of a texture drawn by an <see cref="Image"/>. Texture rows run bottom to top: pixel (0, 0) is the
/// bottom-left corner, as UV (0, 0); a backend whose textures start at the top row flips them when it uploads.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    /// <summary>The sprite's region of the texture, in pixels.</summary>
    public Rect rect { get; }
    /// <summary>Slicing borders in pixels: x left, y bottom, z right, w top.</summary>
    public Vec4 border { get; }
    /// <summary>Texture pixels per canvas unit at native size (and for the borders of a sliced image).</summary>
    public float pixelsPerUnit { get; }

    Sprite(Texture2D texture, Rect rect, Vec4 border, float pixelsPerUnit, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name;
    }

    /// <summary>A sprite over a texture (all of it unless a region is given).</summary>
    public static Sprite Create(Texture2D texture, Rect? rect = null, Vec4 border = default, float pixelsPerUnit = 1f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new Rect(0, 0, texture.width, texture.height);
        if (r.width <= 0 || r.height <= 0 || r.x < 0 || r.y < 0 || r.xMax > texture.width || r.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rect {r} does not lie inside the {texture.width}x{texture.height} texture");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > r.width || border.Y + border.W > r.height)
            throw new ArgumentOutOfRangeException(nameof(border), $"sprite border {border} does not fit its {r.width}x{r.height} rect");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixelsPerUnit must be above 0");
        return new Sprite(texture, r, border, pixelsPerUnit, name ?? texture.name);
    }

    /// <summary>Native size in canvas units.</summary>
    public Vec2 size => rect.size / pixelsPerUnit;

    public bool hasBorder => border != Vec4.Zero;

    /// <summary>The outer UV rectangle: x, y = min; z, w = max.</summary>
    public Vec4 uv => new(rect.x / texture.width, rect.y / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    /// <summary>The inner UV rectangle of the slicing borders.</summary>
    public Vec4 innerUV => new((rect.x + border.X) / texture.width, (rect.y + border.Y) / texture.height,
        (rect.xMax - border.Z) / texture.width, (rect.yMax - border.W) / texture.height);
}
