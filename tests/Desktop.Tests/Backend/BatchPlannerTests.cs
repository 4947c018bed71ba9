using Engine.Raylib;

namespace Desktop.Tests.Backend;

/// <summary>
/// UI pieces grouped into runs of one draw state: fewer runs, and never a pair of overlapping pieces drawn in the
/// other order than they were added.
/// </summary>
[Collection(InProcessEngine.Name)]
public sealed class BatchPlannerTests
{
    public readonly record struct Box(long key, float x0, float y0, float x1, float y1);

    static List<List<int>> Plan(BatchPlanner planner, IReadOnlyList<Box> boxes)
    {
        planner.Clear();
        foreach (var b in boxes) planner.Add(b.key, b.x0, b.y0, b.x1, b.y1);
        var runs = new List<List<int>>();
        for (int r = 0; r < planner.RunCount; r++)
        {
            var run = new List<int>();
            foreach (int p in planner.PiecesOf(r))
            {
                Assert.Equal(boxes[p].key, planner.KeyOf(r));
                run.Add(p);
            }
            runs.Add(run);
        }
        return runs;
    }

    static string Shape(List<List<int>> runs) => string.Join(" | ", runs.Select(r => string.Join(",", r)));

    public static TheoryData<string, Box[], string> Cases => new()
    {
        // Sprites and texts side by side: each state once.
        { "apart", [new(1, 0, 0, 10, 10), new(2, 20, 0, 30, 10), new(1, 40, 0, 50, 10), new(2, 60, 0, 70, 10)], "0,2 | 1,3" },
        // A text on its panel, then the next panel over the text: the second panel cannot go under it.
        { "stacked", [new(1, 0, 0, 100, 100), new(2, 10, 10, 90, 30), new(1, 0, 20, 100, 60)], "0 | 1 | 2" },
        // A later sprite may pass a text it does not touch, but not one it does.
        { "passes one, stops at the next", [new(1, 0, 0, 10, 10), new(2, 50, 0, 60, 10), new(2, 0, 20, 10, 30), new(1, 0, 25, 10, 40)], "0 | 1,2 | 3" },
        // Boxes that share an edge do not overlap.
        { "touching", [new(1, 0, 0, 10, 10), new(2, 10, 0, 20, 10), new(1, 20, 0, 30, 10)], "0,2 | 1" },
        // One state: one run, in order, overlaps or not.
        { "one state", [new(7, 0, 0, 10, 10), new(7, 5, 5, 15, 15), new(7, 100, 0, 110, 10)], "0,1,2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pieces_join_the_earliest_run_of_their_state_they_can_reach_without_passing_an_overlap(string name, Box[] boxes, string expected)
    {
        Assert.True(Shape(Plan(new BatchPlanner(), boxes)) == expected, $"{name}: got {Shape(Plan(new BatchPlanner(), boxes))}");
    }

    [Fact]
    public void Random_layouts_keep_every_overlapping_pair_in_order_and_never_add_state_changes()
    {
        var random = new Random(5);
        var planner = new BatchPlanner();
        for (int round = 0; round < 300; round++)
        {
            int n = random.Next(1, 40);
            var boxes = new Box[n];
            for (int i = 0; i < n; i++)
            {
                float x = random.Next(0, 100), y = random.Next(0, 100);
                boxes[i] = new Box(random.Next(1, 4), x, y, x + random.Next(1, 40), y + random.Next(1, 40));
            }
            var runs = Plan(planner, boxes);
            var drawnAt = new int[n];
            int k = 0;
            foreach (var run in runs)
                foreach (int p in run) drawnAt[p] = k++;
            Assert.Equal(n, k);
            Assert.Equal(n, drawnAt.Distinct().Count());
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    var a = boxes[i]; var b = boxes[j];
                    bool overlap = a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1;
                    if (overlap) Assert.True(drawnAt[i] < drawnAt[j], $"round {round}: {i} and {j} overlap but were swapped");
                }
            int changes = 1;
            for (int i = 1; i < n; i++) if (boxes[i].key != boxes[i - 1].key) changes++;
            Assert.True(runs.Count <= changes, $"round {round}: {runs.Count} runs for {changes} runs in painter's order");
        }
    }
}
