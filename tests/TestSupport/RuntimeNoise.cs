namespace Tacksmith.Tests.AutoPlay;

/// <summary>
/// For counts of the bytes a frame allocates. Headless play is deterministic, so whatever the game allocates it
/// allocates again when the same game is played again. The runtime is not: on a loaded machine, with the other test
/// assemblies running beside this one, a single frame now and then shows a few hundred bytes the game's code did not
/// ask for (seen: 248 B once in a run of 40,000 frames, at a different frame each time). A fault is reported when a
/// second game, played the same way, allocates too.
/// </summary>
static class RuntimeNoise
{
    /// <param name="measure">Plays a new game and says what allocated, or null when nothing did.</param>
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
