/*
 * Builds a hammer model for each barrel-headed hammer and measures its mesh vertices in the head's
 * own frame, as distance along the head's axis and distance out from it, to check how the bands
 * sit.
 */
using Engine;
using Engine.Rendering;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

public class HammerModelTests
{
    /// <summary>
    /// A barrel head's bands are open rings: each must sit round the head, wider than it and within its length,
    /// or the head shows through the band's open ends.
    /// </summary>
    [Theory]
    [InlineData("mallet")]
    [InlineData("rubber")]
    public void Bands_wrap_the_head_within_its_length(string hammerId)
    {
        using var f = new PlayFixture();
        var holder = new GameObject("Holder");
        HammerModel.Build(holder.transform, new Vec3(1.2f, 1.5f, 0f), 40f, new Vec3(0f, 0.2f, 0f), f.assets, hammerId);
        var parts = holder.GetComponentsInChildren<MeshFilter>();
        var head = parts.Single(p => p.gameObject.name == "Head");
        var bands = parts.Where(p => p.gameObject.name.StartsWith("Band", StringComparison.Ordinal)).ToList();
        // Without this count, the checks in the loop would pass on an empty list.
        Assert.Equal(2, bands.Count);

        // The head's length is taken to run along its mesh's Y axis.
        var axis = Vec3.Transform(Vec3.UnitY, head.transform.localRotation);
        var centre = head.transform.localPosition;
        (float along, float radial) Place(MeshFilter part, Vec3 v)
        {
            // Only the part's own rotation and position are applied, so the head and bands must
            // share a parent and carry no scale.
            var p = Vec3.Transform(v, part.transform.localRotation) + part.transform.localPosition - centre;
            float along = Vec3.Dot(p, axis);
            // Removing the part along the axis leaves the radial offset: with the axis on Y, (3,
            // 4, 0) gives 4 along and 3 out.
            return (along, (p - axis * along).Length());
        }
        var headPoints = head.sharedMesh!.vertices.Select(v => Place(head, v)).ToList();
        float headRadius = headPoints.Max(p => p.radial);
        float headEnd = headPoints.Max(p => MathF.Abs(p.along));
        foreach (var band in bands)
        {
            var points = band.sharedMesh!.vertices.Select(v => Place(band, v)).ToList();
            Assert.All(points, p => Assert.True(MathF.Abs(p.along) < headEnd - 0.01f, $"{band.gameObject.name} passes the head's end"));
            // Compared with the head's widest radius, wherever along the head the band sits.
            Assert.All(points, p => Assert.True(p.radial > headRadius, $"{band.gameObject.name} cuts into the head"));
        }
    }
}
