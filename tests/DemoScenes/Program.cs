namespace DemoScenes;

/// <summary>
/// The game's own program with the backend's test scenes added, so the desktop tests can open them with
/// <c>--scene</c> in a real window while the shipped program knows only the game's scenes.
/// </summary>
internal static class Program
{
    static int Main(string[] args) => Tacksmith.Desktop.Program.Run(args,
    [
        ("Demo", DemoScene.Build),
        ("Axes", DemoScene.BuildAxes),
        ("Glyphs", DemoScene.BuildGlyphs),
        ("Particles", DemoScene.BuildParticles),
        ("Fog", DemoScene.BuildFog),
    ]);
}
