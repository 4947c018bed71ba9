// Most tests here run the game as a process of its own, each on its own data folder and, when it types, clicks or
// grabs the screen, on a display of its own (Display.Interactive): those run in parallel. The tests that run the
// engine in this process share its one current world and stay in one collection, run alone after the others, since
// some of them count the allocations of a window's frames, which a loaded machine can disturb.
[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 4)]

namespace Desktop.Tests
{
    static class TestStartup
    {
        /// <summary>Texts measure with the game's font, which the game's start-up hands to the engine; tests that never start the game need it too.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void UseTheGamesFont() => Tacksmith.Content.GameContent.UseFont();
    }

    /// <summary>Tests that run the engine in the test process (they share its current world) or count a window's allocations: one at a time, alone.</summary>
    [Xunit.CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class InProcessEngine
    {
        public const string Name = "the engine in this process";
    }
}
