using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// The hammer's model, built below the hammer's shake holder so that a strike at the perfect power lands its
/// striking face on the nail's head: the hammer turns about its own z, so the model is laid out, in the hammer's
/// unturned space, where the perfect strike angle carries it onto the nail. The default is the chunky wooden
/// mallet; the shop's hammers are other heads and handles on the same layout.
/// </summary>
public static class HammerModel
{
    const float HeadRadius = 0.15f;
    const float HeadLength = 0.42f;
    const float HandleRadius = 0.045f;
    const float GripBehind = 0.25f;

    public static readonly Color HandleWood = new(0.9f, 0.7f, 0.45f, 1f);
    public static readonly Color HeadWood = new(0.7f, 0.45f, 0.26f, 1f);
    public static readonly Color Band = new(0.45f, 0.27f, 0.17f, 1f);

    enum Head { Barrel, Claw, Peen, Block }

    /// <summary>One hammer's look: the head's shape and size, and the colours of its parts.</summary>
    sealed record Style(Head head, float radius, float length, float handleRadius, Color headColor, bool metalHead,
        Color handle, Color grip, Color band);

    static readonly Color SteelColor = new(0.78f, 0.8f, 0.86f, 1f);
    static readonly Color Gold = new(1f, 0.78f, 0.28f, 1f);

    static Style StyleOf(string id) => id switch
    {
        "rubber" => new(Head.Barrel, 0.16f, 0.4f, HandleRadius, new Color(0.2f, 0.2f, 0.23f, 1f), true,
            new Color(0.95f, 0.8f, 0.55f, 1f), new Color(0.25f, 0.45f, 0.85f, 1f), new Color(0.2f, 0.2f, 0.23f, 1f)),
        "claw" => new(Head.Claw, 0.075f, 0.3f, 0.04f, SteelColor, true,
            new Color(0.86f, 0.22f, 0.18f, 1f), new Color(0.18f, 0.16f, 0.18f, 1f), SteelColor),
        "peen" => new(Head.Peen, 0.08f, 0.3f, 0.042f, SteelColor, true,
            new Color(0.82f, 0.62f, 0.38f, 1f), new Color(0.36f, 0.22f, 0.14f, 1f), SteelColor),
        "sledge" => new(Head.Block, 0.14f, 0.5f, 0.055f, new Color(0.45f, 0.48f, 0.55f, 1f), true,
            new Color(0.78f, 0.55f, 0.32f, 1f), new Color(0.95f, 0.65f, 0.1f, 1f), new Color(0.3f, 0.32f, 0.38f, 1f)),
        "golden" => new(Head.Claw, 0.075f, 0.3f, 0.04f, Gold, true,
            new Color(0.42f, 0.24f, 0.14f, 1f), Gold, Gold),
        _ => new(Head.Barrel, HeadRadius, HeadLength, HandleRadius, HeadWood, false, HandleWood, Band, Band),
    };

    /// <summary>The colours of a hammer's head, handle and grip, and whether its head is a long barrel or block (for its icon).</summary>
    public static (Color head, Color handle, Color grip, bool wide) Colours(string id)
    {
        var s = StyleOf(id);
        return (s.headColor, s.handle, s.grip, s.head is Head.Barrel or Head.Block);
    }

    /// <param name="holder">the shake holder, below the hammer and without an offset of its own</param>
    /// <param name="hammerPosition">the hammer's world position while it strikes (its game position)</param>
    /// <param name="strikeAngle">the hammer's local z angle at a perfect strike</param>
    /// <param name="strikePoint">world point the striking face meets (the top of the nail's head)</param>
    /// <param name="assets">the content's shared meshes and materials</param>
    /// <param name="hammerId">the shop's hammer (its id); the wooden mallet when unknown</param>
    public static void Build(Transform holder, Vec3 hammerPosition, float strikeAngle, Vec3 strikePoint, ContentAssets assets,
        string hammerId = "mallet")
    {
        var style = StyleOf(hammerId);
        float length = style.length;
        var undo = Quat.Inverse(Rotations.Euler(0f, 0f, strikeAngle));
        // At the strike the head stands upright on the nail, its lower face on the head of the nail.
        var headCentre = Vec3.Transform(strikePoint + new Vec3(0f, length * 0.5f, 0f) - hammerPosition, undo);
        var headAxis = Vec3.Transform(Vec3.UnitY, undo);
        float reach = headCentre.Length();
        var along = headCentre / reach;

        var handleLength = reach + GripBehind;
        var handleTurn = Rotations.FromToRotation(Vec3.UnitY, along);
        Part("Handle", holder, PrimitiveShape.Cylinder, new Vec3(style.handleRadius * 2f, handleLength, style.handleRadius * 2f),
            along * ((reach - GripBehind) * 0.5f), handleTurn, assets.Toon(style.handle), assets);
        Part("Grip", holder, PrimitiveShape.Cylinder, new Vec3(style.handleRadius * 2.5f, 0.34f, style.handleRadius * 2.5f),
            along * (-GripBehind + 0.17f), handleTurn, assets.Toon(style.grip), assets);

        var headTurn = Rotations.FromToRotation(Vec3.UnitY, headAxis);
        var headMaterial = style.metalHead ? assets.Metal(style.headColor) : assets.Toon(style.headColor);
        var bandMaterial = style.metalHead ? assets.Metal(style.band) : assets.Toon(style.band);
        float r = style.radius;
        switch (style.head)
        {
            case Head.Barrel:
                Part("Head", holder, PrimitiveShape.Cylinder, new Vec3(r * 2f, length, r * 2f), headCentre, headTurn, headMaterial, assets);
                foreach (float end in new[] { -1f, 1f })
                    Part(end < 0 ? "Band (face)" : "Band (back)", holder, assets.Band(new Vec3(r * 2.12f, 0.05f, r * 2.12f)),
                        headCentre + headAxis * (end * (length * 0.5f - 0.07f)), headTurn, bandMaterial);
                break;
            case Head.Block:
                Part("Head", holder, PrimitiveShape.Box, new Vec3(r * 2f, length, r * 2f), headCentre, headTurn, headMaterial, assets);
                Part("Collar", holder, PrimitiveShape.Box, new Vec3(r * 2.2f, 0.12f, r * 2.2f), headCentre, headTurn, bandMaterial, assets);
                break;
            default:
                // A steel face below, the body up to the handle's eye, and a claw or a ball above it.
                float face = length * 0.4f;
                Part("Face", holder, PrimitiveShape.Cylinder, new Vec3(r * 2.2f, face, r * 2.2f),
                    headCentre - headAxis * (length * 0.5f - face * 0.5f), headTurn, headMaterial, assets);
                Part("Eye", holder, PrimitiveShape.Box, new Vec3(r * 2.1f, length * 0.34f, r * 2.1f), headCentre + headAxis * 0.01f,
                    headTurn, bandMaterial, assets);
                if (style.head == Head.Peen)
                    Part("Peen", holder, PrimitiveShape.Sphere, new Vec3(r * 2.3f, r * 2.3f, r * 2.3f),
                        headCentre + headAxis * (length * 0.5f - r * 0.6f), headTurn, headMaterial, assets);
                else
                {
                    // The claw curls back from the top of the head, away from the handle.
                    var back = Vec3.Normalize(along - headAxis * Vec3.Dot(along, headAxis));
                    var clawAxis = Vec3.Normalize(headAxis * 0.75f + back * 0.65f);
                    Part("Claw", holder, PrimitiveShape.Box, new Vec3(r * 1.9f, length * 0.55f, r * 1.1f),
                        headCentre + headAxis * (length * 0.3f) + clawAxis * (length * 0.22f),
                        Rotations.FromToRotation(Vec3.UnitY, clawAxis), headMaterial, assets);
                }
                break;
        }
    }

    static void Part(string name, Transform parent, PrimitiveShape shape, Vec3 size, Vec3 localPosition, Quat localRotation,
        Material material, ContentAssets assets) =>
        Part(name, parent, assets.Primitive(shape, size), localPosition, localRotation, material);

    static void Part(string name, Transform parent, Mesh mesh, Vec3 localPosition, Quat localRotation, Material material)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
