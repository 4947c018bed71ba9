namespace Engine.Raylib;

/// <summary>
/// Orders pieces of UI geometry into as few runs of one draw state as it can while the picture stays the one the
/// painter's order gives: a piece may be drawn earlier, at the end of an earlier run of its own state, only when it
/// overlaps nothing it would then pass. Pieces of one state keep their order among themselves wherever they overlap.
/// Bounds are boxes in any one 2D space; boxes that only touch do not overlap.
/// </summary>
internal sealed class BatchPlanner
{
    struct Run
    {
        public long key;
        public float x0, y0, x1, y1;
        public int first, last; // linked list of pieces through next[]
    }

    readonly List<Run> runs = new(16);
    readonly List<int> next = new(64);
    readonly List<(float x0, float y0, float x1, float y1)> boxes = new(64);

    public int RunCount => runs.Count;

    public void Clear()
    {
        runs.Clear();
        next.Clear();
        boxes.Clear();
    }

    /// <summary>Adds the next piece in painter's order, of draw state <paramref name="key"/>; returns its index.</summary>
    public int Add(long key, float x0, float y0, float x1, float y1)
    {
        int piece = boxes.Count;
        boxes.Add((x0, y0, x1, y1));
        next.Add(-1);
        int target = -1;
        for (int r = runs.Count - 1; r >= 0; r--)
        {
            var run = runs[r];
            if (run.key == key) target = r;
            if (Overlaps(run.x0, run.y0, run.x1, run.y1, x0, y0, x1, y1) && OverlapsAny(run.first, x0, y0, x1, y1)) break;
        }
        if (target < 0)
        {
            runs.Add(new Run { key = key, x0 = x0, y0 = y0, x1 = x1, y1 = y1, first = piece, last = piece });
            return piece;
        }
        var t = runs[target];
        next[t.last] = piece;
        t.last = piece;
        t.x0 = MathF.Min(t.x0, x0); t.y0 = MathF.Min(t.y0, y0);
        t.x1 = MathF.Max(t.x1, x1); t.y1 = MathF.Max(t.y1, y1);
        runs[target] = t;
        return piece;
    }

    bool OverlapsAny(int piece, float x0, float y0, float x1, float y1)
    {
        for (int p = piece; p >= 0; p = next[p])
        {
            var b = boxes[p];
            if (Overlaps(b.x0, b.y0, b.x1, b.y1, x0, y0, x1, y1)) return true;
        }
        return false;
    }

    static bool Overlaps(float ax0, float ay0, float ax1, float ay1, float bx0, float by0, float bx1, float by1) =>
        ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;

    /// <summary>The draw state of run <paramref name="run"/> (runs are drawn in index order).</summary>
    public long KeyOf(int run) => runs[run].key;

    /// <summary>The pieces of run <paramref name="run"/>, in the order they are drawn.</summary>
    public PieceEnumerator PiecesOf(int run) => new(next, runs[run].first);

    public struct PieceEnumerator
    {
        readonly List<int> next;
        int current, upcoming;

        internal PieceEnumerator(List<int> next, int first)
        {
            this.next = next;
            current = -1;
            upcoming = first;
        }

        public readonly int Current => current;

        public bool MoveNext()
        {
            if (upcoming < 0) return false;
            current = upcoming;
            upcoming = next[current];
            return true;
        }

        public readonly PieceEnumerator GetEnumerator() => this;
    }
}
