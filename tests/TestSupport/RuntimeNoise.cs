using Xunit;

namespace TestSupport;

/// <summary>
/// For counts of the bytes frames allocate. Play and the demo scenes are deterministic, so whatever they allocate
/// they allocate again when played again. The runtime is not: on a loaded machine, with the other test
/// assemblies running beside this one, a single frame now and then shows a few hundred bytes the game's code did not
/// ask for (seen: 248 B once in a run of 40,000 frames, at a different frame each time). A fault is reported when a
/// second game, played the same way, allocates too.
/// </summary>
public static class RuntimeNoise
{
    /// <param name="measure">Plays a new game (or runs a new process) and says what allocated, or null when nothing did.</param>
    public static void FailsTwice(Func<string?> measure)
    {
        var first = measure();
        if (first == null) return;
        // Let a collection that the first game set off finish before the second game is measured.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var second = measure();
        Assert.True(second == null, $"{second} (the first game: {first})");
    }
}
