/*
 * Runs the shortcut methods that tween a property of a transform, graphic, material or camera,
 * along with the general Tween.To and Tween.Value. A table of cases feeds one theory, which puts
 * every needed component on a single UI object, starts the case's tween and reads the value at
 * half time and at the end. The remaining tests cover what the table can't show: tweens sharing an
 * object, parents, angles, shared materials and relative targets.
 */
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class ShortcutTests
{
    sealed class Swatch : Graphic { }

    /// <summary>A target set-up, the tween to start on it, and a reader of the tweened value as four floats.</summary>
    public sealed record Case(string Name, Func<GameObject, Tween> Start, Func<GameObject, Vec4> Read, Vec4 Half, Vec4 End)
    {
        /// <summary>
        /// Gives the test runner a short case name in place of the record's full member list.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// These overloads pad unused components with 0, so positions, sizes, colours and single
    /// numbers can all be compared as one Vec4.
    /// </summary>
    static Vec4 V(Vec3 v) => new(v, 0);
    static Vec4 V(Vec2 v) => new(v.X, v.Y, 0, 0);
    static Vec4 V(float f) => new(f, 0, 0, 0);
    static Vec4 V(Color c) => new(c.r, c.g, c.b, c.a);
    /// <summary>
    /// The cast needs an object made by GameObject.CreateUI, as in the theory below; a plain
    /// transform would make it throw.
    /// </summary>
    static RectTransform Rect(GameObject go) => (RectTransform)go.transform;

    /// <summary>
    /// Half and End hold the whole value after 0.5 s and 1 s, so a tween that disturbs another axis
    /// or channel fails too. Half depends on the start values the theory sets up: the field of view
    /// goes from 60 to 30 and is 45 halfway. The size delta goes from (100, 100) to (300, 50) and
    /// is (200, 75) halfway.
    /// </summary>
    public static TheoryData<Case> Cases() => new()
    {
        new("world position", g => g.transform.TweenMove(new Vec3(2, 4, 6), 1f), g => V(g.transform.position), V(new Vec3(1, 2, 3)), V(new Vec3(2, 4, 6))),
        new("world x", g => g.transform.TweenMoveX(2f, 1f), g => V(g.transform.position), V(new Vec3(1, 0, 0)), V(new Vec3(2, 0, 0))),
        new("world y", g => g.transform.TweenMoveY(2f, 1f), g => V(g.transform.position), V(new Vec3(0, 1, 0)), V(new Vec3(0, 2, 0))),
        new("world z", g => g.transform.TweenMoveZ(2f, 1f), g => V(g.transform.position), V(new Vec3(0, 0, 1)), V(new Vec3(0, 0, 2))),
        new("local position", g => g.transform.TweenLocalMove(new Vec3(2, 0, 0), 1f), g => V(g.transform.localPosition), V(new Vec3(1, 0, 0)), V(new Vec3(2, 0, 0))),
        new("local y", g => g.transform.TweenLocalMoveY(-2f, 1f), g => V(g.transform.localPosition), V(new Vec3(0, -1, 0)), V(new Vec3(0, -2, 0))),
        new("scale", g => g.transform.TweenScale(3f, 1f), g => V(g.transform.localScale), V(new Vec3(2f)), V(new Vec3(3f))),
        new("scale z", g => g.transform.TweenScaleZ(3f, 1f), g => V(g.transform.localScale), V(new Vec3(1, 1, 2)), V(new Vec3(1, 1, 3))),
        new("anchored position", g => Rect(g).TweenAnchorPos(new Vec2(10, 20), 1f), g => V(Rect(g).anchoredPosition), V(new Vec2(5, 10)), V(new Vec2(10, 20))),
        new("anchored x", g => Rect(g).TweenAnchorPosX(10f, 1f), g => V(Rect(g).anchoredPosition), V(new Vec2(5, 0)), V(new Vec2(10, 0))),
        new("size delta", g => Rect(g).TweenSizeDelta(new Vec2(300, 50), 1f), g => V(Rect(g).sizeDelta), V(new Vec2(200, 75)), V(new Vec2(300, 50))),
        new("size height", g => Rect(g).TweenSizeDeltaY(300f, 1f), g => V(Rect(g).sizeDelta), V(new Vec2(100, 200)), V(new Vec2(100, 300))),
        new("graphic colour", g => g.GetComponent<Swatch>()!.TweenColor(new Color(0, 0, 1, 0), 1f), g => V(g.GetComponent<Swatch>()!.color), new Vec4(0.5f, 0.5f, 1f, 0.5f), new Vec4(0, 0, 1, 0)),
        new("graphic alpha", g => g.GetComponent<Swatch>()!.TweenFade(0f, 1f), g => V(g.GetComponent<Swatch>()!.color), new Vec4(1, 1, 1, 0.5f), new Vec4(1, 1, 1, 0)),
        new("material colour", g => g.GetComponent<MeshRenderer>()!.TweenMaterialColor(Color.black, Shader.ColorId, 1f), g => V(g.GetComponent<MeshRenderer>()!.material!.color), new Vec4(0.5f, 0.5f, 0.5f, 1f), new Vec4(0, 0, 0, 1)),
        new("material alpha", g => g.GetComponent<MeshRenderer>()!.TweenMaterialFade(0f, Shader.ColorId, 1f), g => V(g.GetComponent<MeshRenderer>()!.material!.color), new Vec4(1, 1, 1, 0.5f), new Vec4(1, 1, 1, 0)),
        new("field of view", g => g.GetComponent<Camera>()!.TweenFieldOfView(30f, 1f), g => V(g.GetComponent<Camera>()!.fieldOfView), V(45f), V(30f)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_shortcut_tweens_its_value_to_the_end(Case c)
    {
        using var host = new HeadlessHost();
        var go = GameObject.CreateUI("ui");
        go.AddComponent<Swatch>();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        // Set by hand because the case expects 45 halfway, which holds only for a start of 60.
        go.AddComponent<Camera>().fieldOfView = 60f;
        var tw = c.Start(go);
        host.RunFrames(2, 0.25f);
        // Halfway values come from interpolation and get a tolerance; the end value below must
        // match exactly.
        Approx.Equal(c.Half, c.Read(go));
        host.RunFrames(2, 0.25f);
        Assert.Equal(c.End, c.Read(go));
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Axis_tweens_of_one_object_compose()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.TweenMoveX(1f, 1f);
        // Ends at 0.5 s while the X tween goes on for another 0.5 s. Y stays at 2 only if the X
        // tween writes its own axis and leaves the rest as it finds them.
        t.TweenMoveY(2f, 0.5f);
        host.RunSeconds(1f, 0.25f);
        Assert.Equal(new Vec3(1, 2, 0), t.position);
    }

    [Fact]
    public void World_position_tween_works_under_a_moved_parent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vec3(10, 0, 0);
        // With the parent at x = 10 and scaled by 2, the child has to end at local (−5, 2, 0) to
        // stand at world (0, 4, 0). That conversion is why the check allows a small distance.
        parent.localScale = new Vec3(2f);
        var child = GameObject.Create("c", parent).transform;
        child.TweenMove(new Vec3(0, 4, 0), 1f);
        host.RunSeconds(1f, 0.25f);
        Assert.True(Vec3.Distance(new Vec3(0, 4, 0), child.position) < 1e-4f);
    }

    [Fact]
    public void Euler_rotation_takes_the_shortest_way()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vec3(0, 350f, 0);
        // The short way is +40°, so a quarter of it adds 10° and lands on 0. The long way is
        // −320°, and a quarter of that would read 270.
        t.TweenRotate(new Vec3(0, 30f, 0), 1f);
        host.RunFrames(1, 0.25f);
        Assert.Equal(0f, t.eulerAngles.Y, 2);      // 350 → 360/0 → 30: through 0, not through 180
        host.RunFrames(3, 0.25f);
        Assert.Equal(30f, t.eulerAngles.Y, 3);
    }

    [Fact]
    public void Local_euler_rotation_keeps_the_untouched_axes()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        // The parent's turn would show up in Y if the tween mixed world angles into the local
        // ones.
        parent.eulerAngles = new Vec3(0, 45f, 0);
        var t = GameObject.Create("t", parent).transform;
        t.localEulerAngles = new Vec3(10f, 20f, 0f);
        t.TweenLocalRotate(new Vec3(10f, 20f, -60f), 1f);
        host.RunFrames(2, 0.25f);
        var e = t.localEulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(20f, e.Y, 2);
        // Z is halfway from 0 to −60, and −30° reads back as 330°.
        Assert.Equal(330f, e.Z, 2);
    }

    [Fact]
    public void Material_tweens_pick_the_instance_or_the_shared_material()
    {
        using var host = new HeadlessHost();
        var shared = new Material();
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Without the shared flag the tween colours the renderer's own instance, so the material
        // that b also uses stays white.
        a.TweenMaterialColor(Color.red, Shader.ColorId, 0.5f);
        host.RunSeconds(0.5f);
        Assert.Equal(Color.red, a.material!.color);
        Assert.Equal(Color.white, shared.color);
        // With shared: true the tween writes to the common material itself, so its alpha changes
        // from 1 to 0.25.
        b.TweenMaterialFade(0.25f, Shader.ColorId, 0.5f, shared: true);
        host.RunSeconds(0.5f);
        Assert.Equal(0.25f, shared.color.a);
        // A renderer with no material is refused when the tween is created, before any frame runs.
        Assert.Throws<ArgumentException>(() => new GameObject("none").AddComponent<MeshRenderer>().TweenMaterialColor(Color.red, Shader.ColorId, 1f));
    }

    [Fact]
    public void Plain_values_tween_through_accessors_and_value_callbacks()
    {
        using var host = new HeadlessHost();
        float f = 2f;
        Vec2 v2 = Vec2.Zero;
        Vec3 v3 = Vec3.One;
        Color col = Color.black;
        var seen = new List<float>();
        Tween.To(() => f, x => f = x, 4f, 1f);
        Tween.To(() => v2, x => v2 = x, new Vec2(2, 2), 1f);
        Tween.To(() => v3, x => v3 = x, new Vec3(3, 3, 3), 1f);
        Tween.To(() => col, x => col = x, Color.white, 1f);
        // Has no getter: it goes from 10 to 0 and hands each frame's value to the callback.
        Tween.Value(10f, 0f, 1f, seen.Add);
        float g = 2f;
        // SetRelative turns the 5 into an offset from the start value, so g ends at 7 and not at
        // 5.
        var rel = Tween.To(() => g, x => g = x, 5f, 1f).SetRelative();
        host.RunFrames(2, 0.25f);
        Assert.Equal(3f, f, 5);
        Assert.Equal(new Vec2(1, 1), v2);
        Assert.Equal(new Vec3(2, 2, 2), v3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), col);
        host.RunFrames(2, 0.25f);
        // One value per frame, beginning with the first step: the start value 10 is not reported,
        // and the end value 0 is reported once.
        Assert.Equal(new[] { 7.5f, 5f, 2.5f, 0f }, seen);
        Assert.Equal(7f, rel.EndValue); // read 2 at start, plus 5
        Assert.Equal(7f, g);
    }
}
