/*
 * Tests an all-pairs shortest path solver that fills a cost table and a predecessor table from an
 * adjacency matrix. Solve runs it in one call; the later tests run it as a routine on a component,
 * spread over frames, with a callback at the end. In both tables the first index is the start and
 * the second the destination, and an entry of -1 in the path table means that there is no route.
 * The stepped run must end with the same tables as the single call.
 */
using Corvid.Utils;
using Engine;

namespace Tacksmith.Tests.Utils;

public class FloydWarshallTests
{
    /// <summary>
    /// Stands for a missing edge in the matrices and for an unreachable pair in the results.
    /// </summary>
    const int X = FloydWarshall.Infinity;

    static FloydWarshall Solve(int[][] adj)
    {
        var fw = new FloydWarshall(adj.Length);
        fw.Calculate(adj);
        return fw;
    }

    /// <summary>
    /// The fields are name, matrix, start, end, distance and route. In the second case 4 + 3 equals
    /// the direct 7, and a route is replaced just when the new one is strictly shorter.
    /// </summary>
    public static TheoryData<string, int[][], int, int, int, int[]> Routes => new()
    {
        { "detour shorter than the direct edge", [[0, 4, 10], [X, 0, 3], [X, X, 0]], 0, 2, 7, [0, 1, 2] },
        { "equal detour keeps the direct edge", [[0, 4, 7], [X, 0, 3], [X, X, 0]], 0, 2, 7, [0, 2] },
        { "intermediates in route order", [[0, X, 1, X], [X, 0, X, 1], [X, 1, 0, X], [X, X, X, 0]], 0, 3, 3, [0, 2, 1, 3] },
        { "a sum above the sentinel is an ordinary distance", [[0, 60000, 200000], [X, 0, 60000], [X, X, 0]], 0, 2, 120000, [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Finds_shortest_distance_and_route(string _, int[][] adj, int from, int to, int distance, int[] route)
    {
        var fw = Solve(adj);
        Assert.Equal(distance, fw.GetDistance(from, to));
        Assert.Equal(route, fw.GetPath(from, to));
    }

    [Fact]
    public void Unreachable_pair_keeps_the_sentinel_and_has_no_route()
    {
        var fw = Solve([[0, 4, X], [X, 0, X], [X, 5, 0]]);
        Assert.Equal(X, fw.GetDistance(0, 2));
        Assert.Equal(-1, fw.path[0][2]);
        Assert.Empty(fw.GetPath(0, 2));
        // The diagonal entry is 0 although vertex 0 is not on the route; a path from a vertex to
        // itself is that vertex alone.
        Assert.Equal(0, fw.path[1][1]);
        Assert.Equal([1], fw.GetPath(1, 1));
        // 2 reaches 0 only through nobody: still unreachable, while 2 -> 1 is direct.
        Assert.Equal(X, fw.GetDistance(2, 0));
        Assert.Equal(2, fw.path[2][1]);
    }

    [Fact]
    public void Huge_costs_do_not_wrap_into_negative_distances()
    {
        // Twice this is 4,000,000,000, which wraps to -294,967,296 in an int and would look like
        // the shortest route.
        const int big = 2_000_000_000;
        var fw = Solve([[0, big, X], [X, 0, big], [X, X, 0]]);
        Assert.Equal(X, fw.GetDistance(0, 2));
        Assert.Equal(-1, fw.path[0][2]);
    }

    [Fact]
    public void Recalculation_overwrites_every_cell()
    {
        var fw = Solve([[0, 1], [1, 0]]);
        // The same solver is used again on a graph without edges, so no cost or predecessor of the
        // first run may remain.
        fw.Calculate([[0, X], [X, 0]]);
        Assert.Equal(X, fw.GetDistance(0, 1));
        Assert.Equal(-1, fw.path[1][0]);
    }

    [Fact]
    public void Route_through_a_negative_cycle_is_empty_instead_of_endless()
    {
        // 1 -> 2 -> 1 costs -2: the predecessors of 1 and 2 point at each other and never lead back to 0.
        var fw = Solve([[0, 1, X], [X, 0, -4], [X, 2, 0]]);
        Assert.Empty(fw.GetPath(0, 1));
        Assert.Empty(fw.GetPath(0, 2));
    }

    [Fact]
    public void Bad_arguments_are_named()
    {
        // The size is fixed here, and a matrix must match it in its row count and in the length of
        // its rows.
        var fw = new FloydWarshall(2);
        var e = Assert.Throws<ArgumentException>(() => fw.Calculate([[0, 1]]));
        Assert.Contains("1 rows, expected 2", e.Message);
        e = Assert.Throws<ArgumentException>(() => fw.Calculate([[0, 1], [0]]));
        Assert.Contains("row 1", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => fw.GetDistance(0, 2));
        // The routine is not started, so the check must run in the call itself; inside an iterator
        // body it would wait for the first step.
        Assert.Throws<ArgumentNullException>(() => fw.CalculateFrameStepped([[0, 1], [1, 0]], 1, null!));
    }

    /// <summary>
    /// Gives the routine a component to run on.
    /// </summary>
    sealed class Runner : Component { }

    /// <summary>
    /// The caller owns the host and has to dispose it.
    /// </summary>
    static (HeadlessHost host, Runner runner) NewHost()
    {
        var host = new HeadlessHost();
        var runner = new GameObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    [Theory]
    [InlineData(1, 12)]   // waits before every one of the 4 + 8 operations
    [InlineData(3, 4)]    // waits before operations 3, 6, 9 and 12
    [InlineData(-3, 4)]   // a negative count acts as its magnitude
    [InlineData(12, 1)]   // waits once, before the last operation
    [InlineData(13, 0)]   // the counter never comes back to 0
    [InlineData(0, 0)]    // never waits
    public void Frame_stepped_run_finishes_on_the_expected_frame(int perFrame, int finishFrame)
    {
        var (host, runner) = NewHost();
        using var _ = host;
        // Frame 0 is a valid result, meaning that the run ended inside StartRoutine, so -1 marks a
        // run that never finished.
        int finishedAt = -1, calls = 0;
        var fw = new FloydWarshall(2);
        runner.StartRoutine(fw.CalculateFrameStepped([[0, 5], [2, 0]], perFrame, () => { finishedAt = Time.frameCount; calls++; }));
        host.RunFrames(15);
        Assert.Equal(finishFrame, finishedAt);
        Assert.Equal(1, calls);
        Assert.Equal(5, fw.GetDistance(0, 1));
        Assert.Equal(2, fw.GetDistance(1, 0));
    }

    [Fact]
    public void One_operation_per_frame_fills_the_cells_in_order()
    {
        var (host, runner) = NewHost();
        using var _ = host;
        var fw = new FloydWarshall(2);
        // No cell is 0, so a written cell differs from an empty one. The wait comes before the
        // operation, so nothing is written by the start call.
        runner.StartRoutine(fw.CalculateFrameStepped([[5, 7], [9, 11]], 1, () => { }));
        Assert.Equal(0, fw.cost[0][0]);
        int[] expected = [5, 7, 9, 11];
        for (int frame = 0; frame < 4; frame++)
        {
            // The first four operations copy the matrix row by row, one cell per frame; the route
            // search begins after this loop.
            host.Step();
            for (int cell = 0; cell < 4; cell++)
                Assert.Equal(cell <= frame ? expected[cell] : 0, fw.cost[cell / 2][cell % 2]);
        }
    }

    [Fact]
    public void Empty_graph_finishes_inside_the_start_call()
    {
        var (host, runner) = NewHost();
        using var _ = host;
        bool finished = false;
        // No vertices mean no operations and so no wait: the callback runs before StartRoutine
        // returns.
        runner.StartRoutine(new FloydWarshall(0).CalculateFrameStepped([], 1, () => finished = true));
        Assert.True(finished);
    }

    [Fact]
    public void Frame_stepped_result_matches_the_one_call_result()
    {
        // The fixed seed gives the same graph in every run: about a third of the edges missing,
        // the others costing 1 to 19.
        var rng = new Random(7);
        const int n = 6;
        var adj = new int[n][];
        for (int v = 0; v < n; v++)
        {
            adj[v] = new int[n];
            for (int u = 0; u < n; u++)
                adj[v][u] = v == u ? 0 : rng.Next(3) == 0 ? X : rng.Next(1, 20);
        }
        var once = Solve(adj);

        var (host, runner) = NewHost();
        using var _ = host;
        var stepped = new FloydWarshall(n);
        bool done = false;
        // Six vertices take 36 + 216 = 252 operations, so 17 per frame means 14 waits, well inside
        // the limit of 100 frames, with pauses in the middle of rows.
        runner.StartRoutine(stepped.CalculateFrameStepped(adj, 17, () => done = true));
        host.RunUntil(() => done, 100);
        for (int v = 0; v < n; v++)
        {
            Assert.Equal(once.cost[v], stepped.cost[v]);
            Assert.Equal(once.path[v], stepped.path[v]);
        }
    }
}
