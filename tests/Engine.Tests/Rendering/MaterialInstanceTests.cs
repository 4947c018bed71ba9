using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialInstanceTests
{
    [Fact]
    public void A_renderer_s_own_material_is_a_fresh_copy_of_each_shared_one_it_is_given_and_reuses_its_storage()
    {
        using var host = new HeadlessHost();
        var red = new Material { color = new Color(1, 0, 0, 1) };
        red.SetFloat(7, 2f);
        var blue = new Material { color = new Color(0, 0, 1, 1) };
        var r = new GameObject("r").AddComponent<MeshRenderer>();

        r.sharedMaterial = red;
        var own = r.material!;
        Assert.NotSame(red, own);
        Assert.Equal(red.color, own.color);
        own.color = new Color(0, 1, 0, 1);
        Assert.Equal(new Color(1, 0, 0, 1), red.color);

        // Swapped and instanced again: the copy holds the new shared values only, not the old edits or floats.
        r.sharedMaterial = blue;
        var again = r.material!;
        Assert.Same(own, again);
        Assert.Equal(new Color(0, 0, 1, 1), again.color);
        Assert.Equal(0f, again.GetFloat(7));
        Assert.Same(again, r.sharedMaterial);

        // Back to the first: its values, its float, and the shared materials untouched throughout.
        r.sharedMaterial = red;
        Assert.Equal(new Color(1, 0, 0, 1), r.material!.color);
        Assert.Equal(2f, r.material!.GetFloat(7));
        Assert.Equal(new Color(0, 0, 1, 1), blue.color);
    }
}
