using Raylib_cs;
using RL = Raylib_cs.Raylib;
using ETexture = Engine.Rendering.Texture2D;
using TextureWrap = Engine.Rendering.TextureWrap;

namespace Engine.Raylib;

/// <summary>
/// Where a texture lies on the atlas, in atlas texture coordinates, and the part of it that is not fully transparent
/// (in the texture's own coordinates), so a quad can leave out what would draw nothing.
/// </summary>
internal readonly record struct AtlasSlot(Vec2 uvMin, Vec2 uvScale, Vec2 visibleMin, Vec2 visibleMax)
{
    public Vec2 Map(Vec2 uv) => uvMin + uv * uvScale;
}

/// <summary>
/// Shelf packing of rectangles into a page, left to right in rows, each rectangle with a margin all round.
/// </summary>
internal sealed class ShelfPacker
{
    readonly int width, height, margin;
    int x, y, rowHeight;

    public ShelfPacker(int width, int height, int margin)
    {
        this.width = width;
        this.height = height;
        this.margin = margin;
    }

    /// <summary>The top-left corner of a <paramref name="cellWidth"/> × <paramref name="cellHeight"/> cell inside its margin, or false when the page is full.</summary>
    public bool TryPlace(int cellWidth, int cellHeight, out int cellX, out int cellY)
    {
        int w = cellWidth + 2 * margin, h = cellHeight + 2 * margin;
        cellX = cellY = 0;
        if (w > width || h > height) return false;
        if (x + w > width)
        {
            y += rowHeight;
            x = 0;
            rowHeight = 0;
        }
        if (y + h > height) return false;
        cellX = x + margin;
        cellY = y + margin;
        x += w;
        rowHeight = Math.Max(rowHeight, h);
        return true;
    }
}

/// <summary>
/// The UI's sprite textures packed into one GPU texture, so images with different sprites draw in one batch. Each
/// texture is copied in once (again when its revision changes) with its edge pixels repeated round it, so bilinear
/// filtering at a sprite's edge reads what a clamped texture of its own would. Textures that repeat, are larger than
/// <see cref="MaxSide"/> or no longer fit keep their own texture (<see cref="TryGet"/> says no). A white cell stands in
/// for "no texture". Freed engine textures leave their cell unused; the page is not repacked.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    /// <summary>The page: room for some twenty icon-sized sprites, which is what the game's screens use.</summary>
    public const int Width = 1024, Height = 512, MaxSide = 256;
    /// <summary>Pixels of repeated edge round each texture: bilinear filtering reads one beyond the edge.</summary>
    const int Margin = 2;
    const int WhiteSide = 4;

    sealed class Entry
    {
        public int x, y, revision;
        public AtlasSlot slot;
    }

    readonly Dictionary<ETexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<ETexture> refused = new(ReferenceEqualityComparer.Instance);
    readonly ShelfPacker packer = new(Width, Height, Margin);
    Raylib_cs.Texture2D texture;
    AtlasSlot white;
    bool created;

    public uint TextureId => Created().Id;

    /// <summary>A slot whose every texel is opaque white.</summary>
    public AtlasSlot White { get { Created(); return white; } }

    /// <summary>The texture's slot on the atlas, copying it in first if needed; false when it keeps its own texture.</summary>
    public bool TryGet(ETexture source, out AtlasSlot slot)
    {
        Created();
        if (entries.TryGetValue(source, out var e))
        {
            if (e.revision != source.revision) Copy(source, e);
            slot = e.slot;
            return true;
        }
        slot = default;
        if (refused.Contains(source) || !Fits(source)) return false;
        if (!packer.TryPlace(source.width, source.height, out int x, out int y))
        {
            // Still drawn, from its own texture; only its batch is separate.
            if (refused.Count == 0) Debug.Log($"The UI sprite atlas is full at '{source.name}'; further sprites draw from textures of their own");
            refused.Add(source);
            return false;
        }
        e = new Entry { x = x, y = y };
        Copy(source, e);
        entries[source] = e;
        slot = e.slot;
        return true;
    }

    /// <summary>Whether a texture can live on the atlas: it is clamped and small enough.</summary>
    internal static bool Fits(ETexture t) => t.wrap == TextureWrap.Clamp && t.width > 0 && t.height > 0 && t.width <= MaxSide && t.height <= MaxSide;

    Raylib_cs.Texture2D Created()
    {
        if (created) return texture;
        created = true;
        // No pixels at first: a page is only written (and, in a software driver, only takes memory) where cells go,
        // and nothing reads outside a cell's margin.
        uint id = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        texture = new Raylib_cs.Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, Raylib_cs.TextureWrap.Clamp);
        packer.TryPlace(WhiteSide, WhiteSide, out int wx, out int wy);
        var cell = new byte[(WhiteSide + 2 * Margin) * (WhiteSide + 2 * Margin) * 4];
        Array.Fill(cell, (byte)255);
        fixed (byte* p = cell)
            RL.UpdateTextureRec(texture, new Rectangle(wx - Margin, wy - Margin, WhiteSide + 2 * Margin, WhiteSide + 2 * Margin), p);
        // The middle of the cell: every bilinear read there is white.
        var mid = new Vec2((wx + WhiteSide * 0.5f) / Width, (wy + WhiteSide * 0.5f) / Height);
        white = new AtlasSlot(mid, Vec2.Zero, Vec2.Zero, Vec2.One);
        return texture;
    }

    void Copy(ETexture source, Entry e)
    {
        e.revision = source.revision;
        int w = source.width, h = source.height;
        int cw = w + 2 * Margin, ch = h + 2 * Margin;
        var bytes = Extruded(source, Margin);
        fixed (byte* p = bytes) RL.UpdateTextureRec(texture, new Rectangle(e.x - Margin, e.y - Margin, cw, ch), p);
        var (vmin, vmax) = VisibleBounds(source);
        e.slot = new AtlasSlot(new Vec2((float)e.x / Width, (float)e.y / Height), new Vec2((float)w / Width, (float)h / Height), vmin, vmax);
    }

    /// <summary>
    /// RGBA bytes of the texture with its edge pixels repeated <paramref name="margin"/> times round it; rows from the
    /// bottom, as the texture's own upload has them.
    /// </summary>
    internal static byte[] Extruded(ETexture source, int margin)
    {
        int w = source.width, h = source.height, cw = w + 2 * margin, ch = h + 2 * margin;
        var bytes = new byte[cw * ch * 4];
        var px = source.pixels;
        for (int y = 0; y < ch; y++)
        {
            int sy = Math.Clamp(y - margin, 0, h - 1);
            for (int x = 0; x < cw; x++)
            {
                var c = px[sy * w + Math.Clamp(x - margin, 0, w - 1)];
                int o = (y * cw + x) * 4;
                bytes[o] = GpuResources.ToByte(c.r); bytes[o + 1] = GpuResources.ToByte(c.g);
                bytes[o + 2] = GpuResources.ToByte(c.b); bytes[o + 3] = GpuResources.ToByte(c.a);
            }
        }
        return bytes;
    }

    /// <summary>
    /// The texture-coordinate box outside which bilinear filtering of the clamped texture reads only texels that
    /// draw as fully transparent: half a texel before the first such texel that is not, on each side. The whole
    /// texture when none is transparent; an empty box (min above max) when all are.
    /// </summary>
    internal static (Vec2 min, Vec2 max) VisibleBounds(ETexture source)
    {
        int w = source.width, h = source.height;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        var px = source.pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (GpuResources.ToByte(px[y * w + x].a) == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        if (x1 < 0) return (Vec2.One, Vec2.Zero);
        // A read at texel coordinate t blends texels floor(t - 0.5) and the next: left of x0 - 0.5 it touches none
        // from x0 on. At the texture's own edge the clamp repeats the edge texel, so the box stops there.
        float u0 = x0 == 0 ? 0f : (x0 - 0.5f) / w, u1 = x1 == w - 1 ? 1f : (x1 + 1.5f) / w;
        float v0 = y0 == 0 ? 0f : (y0 - 0.5f) / h, v1 = y1 == h - 1 ? 1f : (y1 + 1.5f) / h;
        return (new Vec2(u0, v0), new Vec2(u1, v1));
    }

    public void Dispose()
    {
        if (created) RL.UnloadTexture(texture);
        created = false;
        entries.Clear();
        refused.Clear();
    }
}
