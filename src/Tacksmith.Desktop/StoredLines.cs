using Engine;

namespace Tacksmith.Desktop;

/// <summary>
/// The built-in player's level lines, each printed only once the commit that stored the level is on disk, so a
/// printed line never claims a win that a kill could still take. Lines wait in order; a store kept in memory
/// (play-testing a level file) stores nothing and prints at once.
/// </summary>
internal sealed class StoredLines(PreferencesStore prefs, Action<string> print)
{
    readonly Queue<(string line, long commit)> waiting = new();
    readonly bool onDisk = prefs.FilePath != null && !prefs.IsReadOnly;
    // A damaged file that could not be moved aside: this run writes nothing, and its lines say so.
    readonly bool never = prefs.FilePath != null && prefs.IsReadOnly;

    /// <summary>Levels whose line was printed, and of those, levels whose commit was on disk.</summary>
    public int Printed { get; private set; }
    public int Stored { get; private set; }

    /// <summary>A level just played: its commit is the latest one handed to the writer.</summary>
    public void Add(string line)
    {
        if (!onDisk)
        {
            print(never ? line + "  (not stored)" : line);
            Printed++;
            return;
        }
        waiting.Enqueue((line, prefs.Commits));
        PrintStored();
    }

    /// <summary>Prints every waiting line whose commit the writer is done with: on disk, or marked as not stored.</summary>
    public void PrintStored()
    {
        // Finished is read first: a commit finished then and not stored by the later look failed.
        long finished = prefs.FinishedCommits, stored = prefs.StoredCommits;
        while (waiting.TryPeek(out var next) && next.commit <= Math.Max(stored, finished))
        {
            waiting.Dequeue();
            bool kept = next.commit <= stored;
            print(kept ? next.line : next.line + "  (not stored)");
            Printed++;
            if (kept) Stored++;
        }
    }

    /// <summary>
    /// Waits for the writer and prints what is left: lines whose commit could not be written (a full disk) are
    /// printed too, and <see cref="Stored"/> says how many of the printed levels are kept.
    /// </summary>
    public void Finish()
    {
        if (!onDisk) return;
        prefs.Flush();
        PrintStored();
        while (waiting.TryDequeue(out var rest))
        {
            print(rest.line + "  (not stored)");
            Printed++;
        }
    }

    /// <summary>The summary's note on storage; empty when every printed level is stored or nothing is stored by design.</summary>
    public string Note => (!onDisk && !never) || Stored == Printed ? "" : $", {Stored} of {Printed} levels stored";
}
