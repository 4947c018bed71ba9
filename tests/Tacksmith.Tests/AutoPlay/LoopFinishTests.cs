using Engine;
using Engine.Rendering;

namespace Tacksmith.Tests.AutoPlay;

public sealed class LoopFinishTests
{
    /// <summary>The wood colours of the spawned piece at a level number.</summary>
    static Color[] Wood(int level)
    {
        using var game = new BotGame(level: _ => level);
        var spawned = GenerationManager.GetInstance().GetSpawnedLevel()!;
        return spawned.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => r.sharedMaterial).Where(m => m != null && m.shader == "Toon" && m.mainTexture != null).Select(m => m!.color).ToArray();
    }

    [Fact]
    public void A_looped_level_comes_back_in_another_paint_on_each_pass_and_the_first_pass_keeps_its_wood()
    {
        // Level 7 starts the loop: 37 and 67 are the same piece on its second and third pass.
        var first = Wood(7);
        var second = Wood(37);
        var third = Wood(67);
        Assert.NotEmpty(first);
        Assert.Equal(first.Length, second.Length);
        Assert.All(first.Zip(second), p => Assert.NotEqual(p.First, p.Second));
        Assert.All(second.Zip(third), p => Assert.NotEqual(p.First, p.Second));
        // The first pass is the file's own colours.
        string template;
        using (var game = new BotGame()) template = game.settings.levelSettings.levels[6].name;
        var file = Tacksmith.Content.LevelFile.Load(Path.Combine(Tacksmith.Content.GameContent.DefaultAssetsFolder, "levels", template + ".json"));
        Assert.Contains(file.parts[0].color, first);
    }
}
