using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;

namespace Tacksmith;

/// <summary>
/// A looped level's other finish: from the second pass through the list on, the wood of the piece and its loose
/// parts takes a coat of paint, another colour on each pass, so a returning player sees it is not a rerun.
/// </summary>
public static class LoopFinish
{
    /// <summary>The paints in turn, from the second pass: blue, sage, brick, cream, charcoal.</summary>
    public static readonly Color[] Paints =
    {
        new(0.33f, 0.5f, 0.72f, 1f),
        new(0.52f, 0.68f, 0.45f, 1f),
        new(0.76f, 0.34f, 0.28f, 1f),
        new(0.95f, 0.9f, 0.78f, 1f),
        new(0.32f, 0.32f, 0.36f, 1f),
    };

    /// <summary>How much of the paint covers the wood's own colour; the grain still shows through.</summary>
    public const float Cover = 0.6f;

    // One painted copy of each wood material per paint, made once.
    static readonly ConditionalWeakTable<Material, Material?[]> painted = new();

    /// <summary>The paint of a pass, or none on the first.</summary>
    public static Color? PaintOf(int pass) => pass >= 2 ? Paints[(pass - 2) % Paints.Length] : null;

    /// <summary>Paints the wood below <paramref name="level"/> for pass <paramref name="pass"/>; the first pass keeps it.</summary>
    public static void Apply(GameObject level, int pass)
    {
        if (pass < 2) return;
        int paint = (pass - 2) % Paints.Length;
        foreach (var renderer in level.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = renderer.sharedMaterial;
            // Wood is the grained toon material; water lines and shadows are left alone.
            if (m == null || m.shader != "Toon" || m.mainTexture == null) continue;
            renderer.sharedMaterial = Painted(m, paint);
        }
    }

    static Material Painted(Material wood, int paint)
    {
        var copies = painted.GetValue(wood, _ => new Material?[Paints.Length]);
        if (copies[paint] is Material done) return done;
        var c = wood.color;
        var p = Paints[paint];
        var m = new Material(wood) { name = wood.name + " painted " + paint };
        m.color = new Color(c.r + (p.r - c.r) * Cover, c.g + (p.g - c.g) * Cover, c.b + (p.b - c.b) * Cover, c.a);
        var s = wood.GetColor(Shader.ShadowColorId);
        m.SetColor(Shader.ShadowColorId, new Color(s.r + (p.r * 0.55f - s.r) * Cover, s.g + (p.g * 0.5f - s.g) * Cover, s.b + (p.b * 0.55f - s.b) * Cover, s.a));
        return copies[paint] = m;
    }
}
