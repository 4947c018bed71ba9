using Engine;
using Engine.Rendering;

namespace Tacksmith.Content;

/// <summary>
/// The chunky wooden mallet, built below the hammer's shake holder so that a strike at the perfect power lands its
/// striking face on the nail's head: the hammer turns about its own z, so the model is laid out, in the hammer's
/// unturned space, where the perfect strike angle carries it onto the nail.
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

    /// <param name="holder">the shake holder, below the hammer and without an offset of its own</param>
    /// <param name="hammerPosition">the hammer's world position while it strikes (its game position)</param>
    /// <param name="strikeAngle">the hammer's local z angle at a perfect strike</param>
    /// <param name="strikePoint">world point the striking face meets (the top of the nail's head)</param>
    /// <param name="assets">the content's shared meshes and materials</param>
    public static void Build(Transform holder, Vec3 hammerPosition, float strikeAngle, Vec3 strikePoint, ContentAssets assets)
    {
        var undo = Quat.Inverse(Rotations.Euler(0f, 0f, strikeAngle));
        // At the strike the head stands upright on the nail, its lower face on the head of the nail.
        var headCentre = Vec3.Transform(strikePoint + new Vec3(0f, HeadLength * 0.5f, 0f) - hammerPosition, undo);
        var headAxis = Vec3.Transform(Vec3.UnitY, undo);
        float reach = headCentre.Length();
        var along = headCentre / reach;

        var handleLength = reach + GripBehind;
        Part("Handle", holder, PrimitiveShape.Cylinder, new Vec3(HandleRadius * 2f, handleLength, HandleRadius * 2f),
            along * ((reach - GripBehind) * 0.5f), Rotations.FromToRotation(Vec3.UnitY, along), HandleWood, assets);
        Part("Grip", holder, PrimitiveShape.Cylinder, new Vec3(HandleRadius * 2.5f, 0.34f, HandleRadius * 2.5f),
            along * (-GripBehind + 0.17f), Rotations.FromToRotation(Vec3.UnitY, along), Band, assets);

        var headTurn = Rotations.FromToRotation(Vec3.UnitY, headAxis);
        Part("Head", holder, PrimitiveShape.Cylinder, new Vec3(HeadRadius * 2f, HeadLength, HeadRadius * 2f),
            headCentre, headTurn, HeadWood, assets);
        foreach (float end in new[] { -1f, 1f })
            Part(end < 0 ? "Band (face)" : "Band (back)", holder, PrimitiveShape.Cylinder,
                new Vec3(HeadRadius * 2.12f, 0.05f, HeadRadius * 2.12f),
                headCentre + headAxis * (end * (HeadLength * 0.5f - 0.07f)), headTurn, Band, assets);
    }

    static void Part(string name, Transform parent, PrimitiveShape shape, Vec3 size, Vec3 localPosition, Quat localRotation,
        Color color, ContentAssets assets)
    {
        var go = GameObject.Create(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation;
        go.AddComponent<MeshFilter>().sharedMesh = assets.Primitive(shape, size);
        go.AddComponent<MeshRenderer>().sharedMaterial = assets.Toon(color);
    }
}
