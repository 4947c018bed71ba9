using Corvid;
using Engine;
using Engine.Rendering;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>The floor patch and contact shadow lie under the standing piece and give way when it is tipped over.</summary>
public class FloorShadowTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 120f, true)]   // turned about the vertical, as while it spins
    [InlineData(8f, 40f, true)]    // a small tilt on the way down still shows, fainter
    [InlineData(30f, 0f, false)]   // tipped to show a side nail
    [InlineData(180f, 0f, false)]  // upside down
    public void The_floor_follows_the_standing_piece_and_hides_when_it_tips(float tilt, float yaw, bool shown)
    {
        using var f = new PlayFixture();
        GameScene.BuildStage(f.assets);
        var level = EngineObject.Instantiate(Array.Find(f.settings.levelSettings.levels, l => l.name == "bench")!);
        f.host.Step();
        var floor = level.GetComponentInChildren<FloorShadow>()!;
        var furniture = level.GetComponentInChildren<Furniture>()!.transform;
        furniture.position = new Vec3(1.5f, -0.8f, 4f);
        furniture.rotation = Rotations.Euler(tilt, yaw, 0f);
        f.host.Step();

        Assert.Equal(shown, floor.floor.enabled);
        Assert.Equal(shown, floor.shadow.enabled);
        if (!shown) return;
        // On the piece's footprint, at the height of its feet; the shadow turns with the piece.
        Assert.True(Vec3.Distance(furniture.position, floor.floor.transform.position) < 1e-4f);
        Assert.Equal(furniture.position.Y, floor.shadow.transform.position.Y, 1);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, yaw, 0f), floor.shadow.transform.rotation) < 0.5f);
        float alpha = floor.shadow.material!.color.a;
        Assert.InRange(alpha, 0.01f, floor.shadowColor.a + 1e-4f);
        Assert.Equal(tilt == 0f, MathF.Abs(alpha - floor.shadowColor.a) < 1e-4f);
    }
}
