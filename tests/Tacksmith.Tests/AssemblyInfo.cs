// The engine keeps one current world in static state, as game code expects; tests share it, so run them one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Tacksmith.Tests
{
    static class TestStartup
    {
        /// <summary>Texts measure with the game's font, which the game's start-up hands to the engine; tests that never start the game need it too.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void UseTheGamesFont() => Tacksmith.Content.GameContent.UseFont();
    }
}
