/*
 * Drives tweens whose target object goes away while they run and checks that they end quietly. A
 * test builds a HeadlessHost, starts tweens on fresh objects, destroys the targets, then advances
 * the host or kills the tween by hand. What counts afterwards is that IsActive is false, that the
 * kill callback ran once where it is counted, and that completion or later steps did not run.
 */
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class DestroyedTargetTests
{
    sealed class Swatch : Graphic { }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_without_an_exception()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("go");
        int kills = 0;
        bool completed = false;
        var tw = go.transform.TweenMoveX(1f, 1f).OnKill(() => kills++).OnComplete(() => completed = true);
        host.Step(0.25f);
        EngineObject.Destroy(go);
        host.RunSeconds(2f);
        Assert.False(tw.IsActive);
        Assert.Equal(1, kills);
        Assert.False(completed);
    }

    [Fact]
    public void A_sequence_stops_when_a_part_reaches_a_destroyed_target()
    {
        using var host = new HeadlessHost();
        var keep = new GameObject("keep").transform;
        var gone = new GameObject("gone");
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(keep.TweenMoveX(1f, 0.5f))
            .Append(gone.transform.TweenMoveX(1f, 0.5f))
            .AppendCallback(() => log.Add("step"))
            .OnKill(() => log.Add("kill"));
        // Destroyed before any frame has run, so the first part still plays its 0.5 s and puts
        // keep at 1. The sequence ends on coming to the second part, which is why the log holds
        // "kill" but no "step".
        EngineObject.DestroyImmediate(gone);
        host.RunSeconds(2f);
        Assert.Equal(1f, keep.position.X);
        Assert.Equal(new[] { "kill" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Graphic_material_and_camera_targets_are_watched_too()
    {
        using var host = new HeadlessHost();
        var g = new GameObject("g").AddComponent<Swatch>();
        var mat = new Material();
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material();
        var cam = new GameObject("c").AddComponent<Camera>();
        // The last entry reads and writes no engine object, so SetTarget(g) is its one link to the
        // destroyed graphic.
        var tweens = new Tween[]
        {
            g.TweenFade(0f, 1f),
            mat.TweenColor(Color.red, Shader.ColorId, 1f),
            renderer.TweenMaterialFade(0f, Shader.ColorId, 1f),
            cam.TweenFieldOfView(30f, 1f),
            Tween.To(() => 0f, _ => { }, 1f, 1f).SetTarget(g),
        };
        host.Step(0.25f);
        EngineObject.DestroyImmediate(g.gameObject);
        EngineObject.DestroyImmediate(mat);
        EngineObject.DestroyImmediate(renderer.gameObject);
        EngineObject.DestroyImmediate(cam);
        host.RunSeconds(1f);
        foreach (var tw in tweens) Assert.False(tw.IsActive);
    }

    [Fact]
    public void Completing_a_tween_of_a_destroyed_target_is_safe()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("go");
        int kills = 0;
        var seq = Tween.Sequence().Append(go.transform.TweenScale(2f, 1f)).OnKill(() => kills++);
        EngineObject.DestroyImmediate(go);
        // Completion would normally write the end scale, but the transform is already gone, so
        // this call has to end the sequence without that write throwing.
        seq.Kill(complete: true);
        Assert.False(seq.IsActive);
        Assert.Equal(1, kills);
    }
}
