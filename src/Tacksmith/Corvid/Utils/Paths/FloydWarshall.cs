using System.Collections;

namespace Corvid.Utils;

/// <summary>
/// All-pairs shortest distances and routes of a weighted directed graph given as an N × N matrix of integer
/// edge costs, with a predecessor table. Runs in one call (<see cref="Calculate"/>) or spread over frames
/// (<see cref="CalculateFrameStepped"/>) with a fixed number of elementary operations per frame.
/// </summary>
/// <remarks>
/// <see cref="Infinity"/> (99999) marks a missing edge and an unreachable pair; it never takes part in a sum,
/// while a finite sum of 99999 or more is an ordinary distance. Sums are formed in 64 bits so that large costs
/// cannot wrap round into negative distances. Negative cycles are not detected.
/// </remarks>
public sealed class FloydWarshall
{
    public const int Infinity = 99999;

    /// <summary>Number of vertices, fixed at construction.</summary>
    public readonly int N;

    /// <summary>After a calculation: the shortest known distance from v to u, or <see cref="Infinity"/>.</summary>
    public readonly int[][] cost;

    /// <summary>After a calculation: the vertex just before u on the route from v, −1 when unreachable, 0 on the diagonal.</summary>
    public readonly int[][] path;

    public FloydWarshall(int verticesCount)
    {
        if (verticesCount < 0)
            throw new ArgumentOutOfRangeException(nameof(verticesCount), verticesCount, "the vertex count must not be negative");
        N = verticesCount;
        cost = new int[N][];
        path = new int[N][];
        for (int i = 0; i < N; i++)
        {
            cost[i] = new int[N];
            path[i] = new int[N];
        }
    }

    public int GetVerticesCount() => N;

    public int GetDistance(int vertex1, int vertex2)
    {
        CheckVertex(vertex1, nameof(vertex1));
        CheckVertex(vertex2, nameof(vertex2));
        return cost[vertex1][vertex2];
    }

    /// <summary>The whole computation at once.</summary>
    public void Calculate(int[][] adjMatrix)
    {
        CheckMatrix(adjMatrix);
        for (int v = 0; v < N; v++)
            for (int u = 0; u < N; u++)
                InitCell(adjMatrix, v, u);
        for (int k = 0; k < N; k++)
            for (int v = 0; v < N; v++)
                for (int u = 0; u < N; u++)
                    Relax(k, v, u);
    }

    /// <summary>
    /// The same computation as a frame-stepped routine, to be started by a component. Before each of the
    /// N² + N³ elementary operations (one initialised cell or one relaxation test) a counter c becomes
    /// (c + 1) mod <paramref name="operationsCountInOneFrame"/>; when it comes to 0 the routine waits for the next
    /// frame first. So n > 0 yields once every n operations, a negative n acts as its magnitude and 0 never yields.
    /// <paramref name="onFinished"/> is called once, right after the last operation.
    /// </summary>
    public IEnumerator CalculateFrameStepped(int[][] adjMatrix, int operationsCountInOneFrame, Action onFinished)
    {
        // Checked here, not inside the iterator, so that a bad call fails where it is made.
        CheckMatrix(adjMatrix);
        ArgumentNullException.ThrowIfNull(onFinished);
        return FrameStepped(adjMatrix, operationsCountInOneFrame, onFinished);
    }

    IEnumerator FrameStepped(int[][] adjMatrix, int perFrame, Action onFinished)
    {
        int c = 0;
        for (int v = 0; v < N; v++)
            for (int u = 0; u < N; u++)
            {
                if (NextWaits(ref c, perFrame)) yield return null;
                InitCell(adjMatrix, v, u);
            }
        for (int k = 0; k < N; k++)
            for (int v = 0; v < N; v++)
                for (int u = 0; u < N; u++)
                {
                    if (NextWaits(ref c, perFrame)) yield return null;
                    Relax(k, v, u);
                }
        onFinished();
    }

    static bool NextWaits(ref int c, int perFrame)
    {
        if (perFrame == 0) return false;
        c = (c + 1) % perFrame;
        return c == 0;
    }

    /// <summary>
    /// The route from <paramref name="v"/> to <paramref name="u"/>: v, the intermediate vertices in route order, then u.
    /// An unreachable pair gives an empty list; a vertex to itself gives [v]. A predecessor chain that does not lead
    /// back to v within N steps (only possible with a negative cycle) also gives an empty list.
    /// </summary>
    public List<int> GetPath(int v, int u)
    {
        var result = new List<int>();
        GetPath(v, u, result);
        return result;
    }

    /// <summary>As <see cref="GetPath(int, int)"/>, filling the caller's list (cleared first) instead of a new one.</summary>
    public void GetPath(int v, int u, List<int> result)
    {
        CheckVertex(v, nameof(v));
        CheckVertex(u, nameof(u));
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        if (v == u)
        {
            result.Add(v);
            return;
        }
        if (path[v][u] < 0) return;

        // Walk the predecessors back from u, then reverse: the same order as the recursive definition,
        // without recursion as deep as the route.
        result.Add(u);
        int p = path[v][u];
        int steps = 0;
        while (p != v)
        {
            if (p < 0 || p >= N || ++steps > N)
            {
                result.Clear();
                return;
            }
            result.Add(p);
            p = path[v][p];
        }
        result.Add(v);
        result.Reverse();
    }

    void InitCell(int[][] adjMatrix, int v, int u)
    {
        int c = adjMatrix[v][u];
        cost[v][u] = c;
        path[v][u] = v == u ? 0 : c == Infinity ? -1 : v;
    }

    void Relax(int k, int v, int u)
    {
        int a = cost[v][k], b = cost[k][u];
        if (a == Infinity || b == Infinity) return;
        long sum = (long)a + b;
        if (sum < cost[v][u])
        {
            cost[v][u] = sum < int.MinValue ? int.MinValue : (int)sum;
            path[v][u] = path[k][u];
        }
    }

    void CheckMatrix(int[][] adjMatrix)
    {
        ArgumentNullException.ThrowIfNull(adjMatrix);
        if (adjMatrix.Length != N)
            throw new ArgumentException($"the cost matrix has {adjMatrix.Length} rows, expected {N}", nameof(adjMatrix));
        for (int i = 0; i < N; i++)
            if (adjMatrix[i] == null || adjMatrix[i].Length != N)
                throw new ArgumentException($"row {i} of the cost matrix has {adjMatrix[i]?.Length ?? 0} entries, expected {N}", nameof(adjMatrix));
    }

    void CheckVertex(int vertex, string name)
    {
        if ((uint)vertex >= (uint)N)
            throw new ArgumentOutOfRangeException(name, vertex, $"a vertex must be in 0..{N - 1}");
    }
}
