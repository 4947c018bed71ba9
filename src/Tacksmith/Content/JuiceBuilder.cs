using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// The scene's effects that are not screens: the chips and sparkles thrown up where every nail is struck, and
/// the perfect hit's ring, hit-stop and punch.
/// </summary>
public static class JuiceBuilder
{
    static readonly Color[] Wood =
    {
        new(0.86f, 0.66f, 0.42f, 1f), new(0.74f, 0.52f, 0.3f, 1f), new(0.95f, 0.82f, 0.6f, 1f), new(0.9f, 0.88f, 0.84f, 1f),
    };

    public static StrikeChips Build()
    {
        var root = new GameObject("StrikeChips");
        root.SetActive(false);
        // Just above the surface the nail goes into: the fastening point is the world origin, its up the nail's axis.
        root.transform.position = new Vec3(0f, 0.03f, 0f);

        var chips = root.AddComponent<ParticleSystem>();
        chips.maxParticles = 96;
        chips.lifetime = new Vec2(0.45f, 0.8f);
        chips.speed = new Vec2(1.6f, 3.2f);
        chips.spreadAngle = 70f;
        chips.size = new Vec2(0.035f, 0.075f);
        chips.thickness = 0.4f;
        chips.gravity = new Vec3(0f, -9.8f, 0f);
        chips.drag = 1.5f;
        chips.maxSpin = 720f;
        chips.colors = Wood;
        chips.SetSeed(7u);

        var sparkleObject = GameObject.Create("Sparkles", root.transform);
        sparkleObject.transform.localPosition = new Vec3(0f, 0.1f, 0f);
        var sparkles = sparkleObject.AddComponent<ParticleSystem>();
        sparkles.maxParticles = 48;
        sparkles.lifetime = new Vec2(0.3f, 0.55f);
        sparkles.speed = new Vec2(2.4f, 3.4f);
        // A flat ring: thrown sideways all round the head.
        sparkles.spreadAngle = 95f;
        sparkles.size = new Vec2(0.04f, 0.06f);
        sparkles.gravity = new Vec3(0f, -2f, 0f);
        sparkles.drag = 3f;
        sparkles.colors = new[] { Color.white, new Color(1f, 0.95f, 0.6f, 1f) };
        sparkles.SetSeed(19u);

        var effect = root.AddComponent<StrikeChips>();
        effect.chips = chips;
        effect.sparkles = sparkles;
        root.AddComponent<PerfectHitFeedback>();
        root.SetActive(true);
        return effect;
    }
}
