/*
 * Checks how the colour, fade and material accessors choose their target and what they leave
 * untouched. Calls without a property id go to a graphic if there is one and otherwise to the
 * renderer's main colour; calls with an id address that property of the renderer's material, even
 * beside a graphic. With no usable target they throw NotImplementedException. WithRenderer builds
 * the renderer cases with known colours, and the UI cases put a PlainGraphic and a Probe on one
 * object.
 */
using Engine;
using Engine.Rendering;

namespace Tacksmith.Tests.Base;

public class ColorAccessorTests
{
    static readonly int MainColor = Corvid.Core.Base.CorvidMainColorPropertyID;
    static readonly int ShadowColor = Corvid.Core.Base.CorvidShadowColorPropertyID;

    /// <summary>
    /// Returns the shared material as well, so a test can tell a write to the renderer's own
    /// material from one that leaks into the shared one.
    /// </summary>
    static (Probe probe, MeshRenderer renderer, Material shared) WithRenderer(string name = "mesh")
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        var shared = new Material();
        shared.SetColor(MainColor, new Engine.Color(0.2f, 0.4f, 0.6f, 1f));
        // The shadow alpha of 0.9 differs from the main alpha of 1, so a fade read from the wrong
        // property is noticed.
        shared.SetColor(ShadowColor, new Engine.Color(0.1f, 0.1f, 0.1f, 0.9f));
        r.sharedMaterial = shared;
        return (go.AddComponent<Probe>(), r, shared);
    }

    [Fact]
    public void SetFade_on_a_graphic_keeps_rgb()
    {
        using var host = new HeadlessHost();
        var go = GameObject.CreateUI("img");
        var g = go.AddComponent<PlainGraphic>();
        g.color = new Engine.Color(0.3f, 0.5f, 0.7f, 1f);
        var p = go.AddComponent<Probe>();

        p.SetFade(0.5f);

        Approx.Equal(new Engine.Color(0.3f, 0.5f, 0.7f, 0.5f), g.color);
        Assert.Equal(0.5f, p.GetFade());
    }

    [Fact]
    public void SetFade_on_a_renderer_writes_its_own_material_only()
    {
        using var host = new HeadlessHost();
        var (p, r, shared) = WithRenderer();
        var (_, other, _) = WithRenderer("other");
        // Replaces the second renderer's own material, so that both now share one and a leak would
        // reach the neighbour.
        other.sharedMaterial = shared;

        p.SetFade(0.5f);

        Approx.Equal(new Engine.Color(0.2f, 0.4f, 0.6f, 0.5f), r.material!.GetColor(MainColor));
        Assert.Equal(0.5f, p.GetFade());
        // The shared material keeps its alpha of 1 while the probe reads 0.5, so the write went to
        // a material of the renderer's own.
        Assert.Equal(1f, shared.GetColor(MainColor).a);
        Assert.Same(shared, other.sharedMaterial);
    }

    [Fact]
    public void A_graphic_is_preferred_to_a_renderer_but_property_forms_use_the_renderer()
    {
        using var host = new HeadlessHost();
        var (p, r, _) = WithRenderer();
        // From here the object carries both targets, and the form of the call decides which one is
        // written.
        var g = p.gameObject.AddComponent<PlainGraphic>();

        p.SetColor(Engine.Color.red);
        Assert.Equal(Engine.Color.red, g.color);
        Approx.Equal(new Engine.Color(0.2f, 0.4f, 0.6f, 1f), r.material!.GetColor(MainColor));

        // Green goes to the renderer's material while the graphic stays red from the call before,
        // so the two forms do not touch each other's target.
        p.SetColor(Engine.Color.green, MainColor);
        Assert.Equal(Engine.Color.green, r.material!.GetColor(MainColor));
        Assert.Equal(Engine.Color.red, g.color);
        Assert.Equal(Engine.Color.green, p.GetColor(MainColor));
    }

    [Fact]
    public void SetColorRGB_never_changes_alpha()
    {
        using var host = new HeadlessHost();
        var (p, r, _) = WithRenderer();
        // The colour passed in has alpha 0.1, which must be dropped: the material's own alpha of 1
        // stays.
        p.SetColorRGB(new Engine.Color(1, 0, 0, 0.1f));
        Approx.Equal(new Engine.Color(1, 0, 0, 1f), p.GetColor());

        // The same holds for a named property, whose alpha stays 0.9 and not the 0.1 given or the
        // main colour's 1.
        p.SetColorRGB(new Engine.Color(0, 1, 0, 0.1f), ShadowColor);
        Approx.Equal(new Engine.Color(0, 1, 0, 0.9f), r.material!.GetColor(ShadowColor));

        var go = GameObject.CreateUI("img");
        var g = go.AddComponent<PlainGraphic>();
        // An alpha of 0.25 on the graphic makes an overwrite by the incoming 1 visible.
        g.color = new Engine.Color(1, 1, 1, 0.25f);
        go.AddComponent<Probe>().SetColorRGB(new Engine.Color(0, 0, 1, 1f));
        Approx.Equal(new Engine.Color(0, 0, 1, 0.25f), g.color);
    }

    [Fact]
    public void Fade_with_a_property_id_addresses_that_property()
    {
        using var host = new HeadlessHost();
        var (p, r, _) = WithRenderer();
        p.SetFade(0.3f, ShadowColor);
        Assert.Equal(0.3f, p.GetFade(ShadowColor), 5);
        Approx.Equal(new Engine.Color(0.1f, 0.1f, 0.1f, 0.3f), r.material!.GetColor(ShadowColor));
        // The main colour's alpha is still 1, so the fade of 0.3 reached the shadow colour alone.
        Assert.Equal(1f, p.GetFade());
    }

    /// <summary>
    /// One row for each accessor form that must fail without a target; the text names the case and
    /// becomes the name of the object under test.
    /// </summary>
    public static TheoryData<string, Action<Probe>> NeedsGraphicOrRenderer => new()
    {
        { "GetFade", p => p.GetFade() },
        { "SetFade", p => p.SetFade(0.5f) },
        { "GetColor", p => p.GetColor() },
        { "SetColor", p => p.SetColor(Engine.Color.red) },
        { "SetColorRGB", p => p.SetColorRGB(Engine.Color.red) },
        { "GetFade(id)", p => p.GetFade(MainColor) },
        { "SetFade(id)", p => p.SetFade(0.5f, MainColor) },
        { "GetColor(id)", p => p.GetColor(MainColor) },
        { "SetColor(id)", p => p.SetColor(Engine.Color.red, MainColor) },
        { "SetColorRGB(id)", p => p.SetColorRGB(Engine.Color.red, MainColor) },
        { "SetMaterial", p => p.SetMaterial(new Material()) },
        { "SetSharedMaterial", p => p.SetSharedMaterial(new Material()) },
    };

    [Theory]
    [MemberData(nameof(NeedsGraphicOrRenderer))]
    public void Without_graphic_or_renderer_the_colour_family_fails(string operation, Action<Probe> call)
    {
        using var host = new HeadlessHost();
        var p = new GameObject(operation).AddComponent<Probe>();
        // Taken before the call, to show that a failing accessor leaves the transform's scale
        // alone.
        var before = p.transform.localScale;
        Assert.Throws<NotImplementedException>(() => call(p));
        Assert.Equal(before, p.transform.localScale);
        // The two components are the transform and the probe: the failed call must not add a
        // graphic or renderer to satisfy itself.
        Assert.Equal(2, p.gameObject.GetComponents<Component>().Length);
    }

    [Fact]
    public void Property_forms_fail_on_a_graphic_without_renderer()
    {
        using var host = new HeadlessHost();
        var go = GameObject.CreateUI("img");
        var g = go.AddComponent<PlainGraphic>();
        var p = go.AddComponent<Probe>();
        // A graphic has no material property to address here, so the call must throw and not fall
        // back to the graphic's colour, whose alpha stays 1 instead of 0.
        Assert.Throws<NotImplementedException>(() => p.SetFade(0f, MainColor));
        Assert.Equal(1f, g.color.a);
    }

    [Fact]
    public void Material_setters_reach_the_renderer()
    {
        using var host = new HeadlessHost();
        var (p, r, _) = WithRenderer();
        var m = new Material("Unlit");
        p.SetSharedMaterial(m);
        Assert.Same(m, r.sharedMaterial);
        var m2 = new Material("Toon");
        p.SetMaterial(m2);
        // Compared by shader name, so the check holds whether or not the renderer hands back the
        // very instance it was given.
        Assert.Equal("Toon", r.material!.shader);
    }
}
