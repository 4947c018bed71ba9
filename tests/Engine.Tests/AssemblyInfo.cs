// The engine keeps one current world in static state, as game code expects; tests share it, so run them one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests
{
    static class TestStartup
    {
        /// <summary>The engine ships no font; its tests measure text with the game's, copied beside them.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void UseTheShippedFont() =>
            Engine.UI.Font.Default = Engine.UI.Font.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"));
    }
}
