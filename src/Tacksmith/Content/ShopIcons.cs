using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tacksmith.Content;

/// <summary>The shop's previews, painted in code in the items' own colours: a hammer, a nail, a little room.</summary>
public static class ShopIcons
{
    const int Size = 128;

    /// <summary>The preview of one item.</summary>
    public static Sprite Paint(ShopItem item)
    {
        var sprite = Sprite.Create(new Texture2D(Size, Size) { wrap = TextureWrap.Clamp });
        Repaint(sprite, item);
        return sprite;
    }

    /// <summary>Paints <paramref name="item"/>'s preview over a sprite that <see cref="Paint"/> made.</summary>
    public static void Repaint(Sprite sprite, ShopItem item)
    {
        var tex = sprite.texture;
        Array.Clear(tex.pixels);
        switch (item.shelf)
        {
            case ShopShelf.Hammer: Hammer(tex, item.id); break;
            case ShopShelf.Nail: Nail(tex, item.id); break;
            default: Room(tex, item.id); break;
        }
        sprite.name = tex.name = "Shop " + item.id;
        tex.Apply();
    }

    static void Hammer(Texture2D t, string id)
    {
        var (head, handle, grip, wide) = HammerModel.Colours(id);
        Capsule(t, new Vec2(30, 14), new Vec2(78, 92), 7f, handle);
        Capsule(t, new Vec2(30, 14), new Vec2(44, 36), 9f, grip);
        float r = wide ? 19f : 12f;
        // The head across the top of the handle.
        Capsule(t, new Vec2(50, 112), new Vec2(106, 72), r, head, shade: 0.8f);
        if (!wide) Capsule(t, new Vec2(44, 116), new Vec2(34, 100), 8f, head, shade: 0.75f);
    }

    static void Nail(Texture2D t, string id)
    {
        var (active, _) = ShopLook.FinishOf(id);
        var colour = active.a == 0f ? ContentAssets.SteelColor : active;
        Capsule(t, new Vec2(64, 14), new Vec2(64, 96), 6f, colour, shade: 0.8f);
        Capsule(t, new Vec2(40, 100), new Vec2(88, 100), 8f, colour, shade: 0.7f);
    }

    static void Room(Texture2D t, string id)
    {
        // The plain sky's preview is its gradient; a room's, its own colours.
        var (wall, floor, accent) = Workshops.Colours(id) ?? (GameScene.SkyTop, GameScene.SkyBottom, Color.white);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float dx = MathF.Max(0f, MathF.Abs(x - 63.5f) - 50f), dy = MathF.Max(0f, MathF.Abs(y - 63.5f) - 50f);
            float corner = MathF.Sqrt(dx * dx + dy * dy);
            if (corner > 12f) continue;
            Color c;
            if (id == "sky") c = Color.Lerp(floor, wall, y / (Size - 1f));
            else c = y < 40 ? floor : wall;
            float alpha = Math.Clamp(12.5f - corner, 0f, 1f);
            t.SetPixel(x, y, c.WithAlpha(alpha));
        }
        if (id == "sky") return;
        // A window (or the fire) in the middle of the back wall.
        for (int y = 56; y < 96; y++)
        for (int x = 44; x < 84; x++)
            t.SetPixel(x, y, (x < 47 || x > 80 || y < 59 || y > 92 || (x > 62 && x < 66)) ? Color.white : accent);
    }

    /// <summary>A rounded stroke from <paramref name="a"/> to <paramref name="b"/>, lighter along its top, with a soft rim.</summary>
    static void Capsule(Texture2D t, Vec2 a, Vec2 b, float radius, Color colour, float shade = 0.85f)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Only the pixels the stroke can reach: a gift's preview is painted in a level's generation frame.
        float reach = radius + 1.5f;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach)), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach)), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vec2(x + 0.5f, y + 0.5f);
            float h = Math.Clamp(Vec2.Dot(p - a, ab) / len2, 0f, 1f);
            var off = p - (a + ab * h);
            float d = off.Length();
            if (d > radius + 1f) continue;
            float alpha = Math.Clamp(radius + 0.5f - d, 0f, 1f);
            // The lower half of the stroke in shadow, as the toon light gives it.
            float k = off.Y < -radius * 0.2f ? shade : 1f;
            var c = new Color(colour.r * k, colour.g * k, colour.b * k, 1f);
            var under = t.pixels[y * Size + x];
            t.SetPixel(x, y, under.a == 0f ? c.WithAlpha(alpha) : Color.Lerp(under, c, alpha).WithAlpha(MathF.Max(under.a, alpha)));
        }
    }
}
