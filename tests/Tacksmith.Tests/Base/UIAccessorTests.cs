/*
 * Checks the size, fade and fill helpers that a Probe component offers over the graphics on its
 * game object. Each test opens a headless world, builds UI objects, adds a Probe beside an Image,
 * a Text or nothing, and compares the results with the graphic's own values. Which graphic is
 * present decides the outcome: an Image is sized by its rect, a Text by its measured string.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tacksmith.Tests.Base;

public class UIAccessorTests
{
    [Fact]
    public void Preferred_size_of_an_image_is_its_rect_whatever_the_sprite()
    {
        using var host = new HeadlessHost();
        var go = GameObject.CreateUI("icon");
        var image = go.AddComponent<Image>();
        image.sprite = Sprite.Create(new Texture2D(64, 32));
        var p = go.AddComponent<Probe>();
        // The rect differs from the 64 by 32 sprite on both axes, so an answer of 150 by 70 cannot
        // have come from the sprite.
        p.SetRectSize(new Vec2(150, 70));

        Assert.Equal(64f, image.preferredWidth);
        Assert.Equal(150f, p.GetPreferredWidth());
        Assert.Equal(70f, p.GetPreferredHeight());
    }

    [Fact]
    public void Preferred_size_of_a_text_is_measured_from_its_string()
    {
        using var host = new HeadlessHost();
        var go = GameObject.CreateUI("label");
        var text = go.AddComponent<Text>();
        text.text = "LEVEL 12";
        text.fontSize = 60f;
        var p = go.AddComponent<Probe>();
        // A small rect tells the two sources apart: the text measures wider than 10, so a width
        // taken from the rect would show.
        p.SetRectSize(new Vec2(10, 10));

        Assert.True(text.preferredWidth > 10f);
        Assert.Equal(text.preferredWidth, p.GetPreferredWidth());
        Assert.Equal(text.preferredHeight, p.GetPreferredHeight());

        var bare = GameObject.CreateUI("bare").AddComponent<Probe>();
        Assert.Equal(0f, bare.GetPreferredWidth());
    }

    [Fact]
    public void SetFadeAll_sets_alpha_of_active_texts_and_images_below_keeping_rgb()
    {
        using var host = new HeadlessHost();
        var root = GameObject.CreateUI("panel");
        var back = root.AddComponent<Image>();
        back.color = new Engine.Color(0.2f, 0.3f, 0.4f, 1f);
        var p = root.AddComponent<Probe>();
        var label = GameObject.CreateUI("label", root.transform).AddComponent<Text>();
        // Starting at 0.5 shows that the fade sets alpha and does not multiply it: the result is
        // 0.25, where a product would be 0.125.
        label.color = new Engine.Color(1f, 0f, 0f, 0.5f);
        var other = GameObject.CreateUI("plain", root.transform).AddComponent<PlainGraphic>();
        var hiddenGo = GameObject.CreateUI("hidden", root.transform);
        var hidden = hiddenGo.AddComponent<Image>();
        hiddenGo.SetActive(false);

        p.SetFadeAll(0.25f);

        Approx.Equal(new Engine.Color(0.2f, 0.3f, 0.4f, 0.25f), back.color);
        Approx.Equal(new Engine.Color(1f, 0f, 0f, 0.25f), label.color);
        Assert.Equal(1f, other.color.a);
        Assert.Equal(1f, hidden.color.a);
    }

    [Fact]
    public void Fill_accessors_need_an_image()
    {
        using var host = new HeadlessHost();
        var go = GameObject.CreateUI("bar");
        var image = go.AddComponent<Image>();
        var p = go.AddComponent<Probe>();
        p.SetFillAmount(0.3f);
        Assert.Equal(0.3f, image.fillAmount);
        Assert.Equal(0.3f, p.GetFillAmount());

        // With a Text but no Image there is nothing to fill, and both accessors throw rather than
        // ignore the call or return 0.
        var label = GameObject.CreateUI("label");
        label.AddComponent<Text>();
        var q = label.AddComponent<Probe>();
        Assert.Throws<NotImplementedException>(() => q.SetFillAmount(0.5f));
        Assert.Throws<NotImplementedException>(() => q.GetFillAmount());
    }
}
