/*
 * Checks arc, ballistic and 2D segment maths against values worked out by hand. The spherical
 * tests start from two points a quarter circle apart and compare distances and sampled paths with
 * the arc length. The ballistic tests run inside a headless host, because the helper reads the
 * global gravity, and use position and velocity calculations to check each other. The segment
 * tests feed a table of cases through one theory, covering hits, misses and parallel lines.
 */
using Corvid.Utils;
using Engine;
using Engine.Physics;

namespace Tacksmith.Tests.Utils;

public class SphericalHelperTests
{
    /// <summary>
    /// Perpendicular vectors of length 10, so the arc between them is 10 × π/2 = 5π ≈ 15.71.
    /// </summary>
    static readonly Vec3 A = new(10, 0, 0), B = new(0, 10, 0);

    [Fact]
    public void Quarter_circle_distance_in_every_form()
    {
        using var host = new HeadlessHost();
        float expected = 5f * MathF.PI;
        Assert.Equal(expected, SphericalHelper.CalculateDistanceBetweenPointsOnSphere(A, B, 10f), 3);
        Assert.Equal(expected, SphericalHelper.CalculateDistanceBetweenPointsOnSphere(A, B), 3);
        // The radius form takes the higher point: (0, 5, 0) lies on the same ray as B, so the angle is the same.
        Assert.Equal(expected, SphericalHelper.CalculateDistanceBetweenPointsOnSphere(A, new Vec3(0, 5, 0)), 3);

        // The transform forms must agree with the vector forms, so the two objects are put at the
        // same points.
        var t1 = new GameObject("a").transform;
        var t2 = new GameObject("b").transform;
        t1.position = A;
        t2.position = B;
        Assert.Equal(expected, SphericalHelper.CalculateDistanceBetweenPointsOnSphere(t1, t2), 3);
        // An explicit radius replaces the one taken from the points: the angle stays π/2, and 20 ×
        // π/2 is twice the expected arc.
        Assert.Equal(2f * expected, SphericalHelper.CalculateDistanceBetweenPointsOnSphere(t1, t2, 20f), 3);
    }

    [Fact]
    public void Arc_path_runs_from_start_to_end_on_the_sphere_in_short_steps()
    {
        var path = SphericalHelper.CalculatePath(A, B, 1f);
        // The arc of 15.71 divided by the resolution 1 is rounded up to 16 steps, which need 17
        // points. Rounding down would give steps longer than the resolution.
        Assert.Equal(17, path.Count);
        // The ends are compared without a tolerance, so the path must return the given points
        // themselves and not a rounded interpolation of them.
        Assert.Equal(A, path[0]);
        Assert.Equal(B, path[^1]);
        foreach (var p in path) Assert.Equal(10f, p.Length(), 3);
        for (int i = 1; i < path.Count; i++)
        {
            float step = SphericalHelper.CalculateDistanceBetweenPointsOnSphere(path[i - 1], path[i], 10f);
            Assert.True(step <= 1f + 1e-4f, $"step {i} is {step} along the arc");
            // The steps are equal: 15.71 / 16 ≈ 0.982 each, with no short remainder at the end.
            Assert.Equal(5f * MathF.PI / 16f, step, 3);
        }
    }

    [Fact]
    public void Arc_path_changes_height_linearly_and_crosses_opposite_points()
    {
        // Opposite directions have no unique great circle between them, so the test accepts
        // whichever plane the path picks. The resolution 2.1 splits 16.76 into 7.98 steps, rounded
        // up to 8.
        var path = SphericalHelper.CalculatePath(new Vec3(0, 0, 4), new Vec3(0, 0, -8), 8f, 2.1f);
        Assert.Equal(new Vec3(0, 0, 4), path[0]);
        Assert.Equal(new Vec3(0, 0, -8), path[^1]);
        int n = path.Count - 1;
        Assert.Equal(8, n); // the arc length comes from the radius 8: 8 × acos(-32 / 64) ≈ 16.76
        // Height grows evenly from 4 to 8 with the index, so point 4 of 8 lies at 6. An even step
        // count also makes n / 2 the exact middle point.
        for (int i = 0; i <= n; i++)
            Assert.Equal(4f + 4f * i / n, path[i].Length(), 3);
        // Half-way the direction has turned a quarter turn away from both ends.
        Assert.Equal(0f, Vec3.Dot(Vec3.Normalize(path[n / 2]), Vec3.UnitZ), 3);
    }

    /// <summary>
    /// NaN has its own case because comparisons with it are false, so a check for resolution &lt;=
    /// 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Arc_path_refuses_a_resolution_that_is_not_positive(float resolution)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SphericalHelper.CalculatePath(A, B, resolution));
        Assert.Equal("resolution", e.ParamName);
    }

    /// <summary>
    /// For the points 5 from the centre with radius 1, the cosine comes out as -25 / 1. Clamped to
    /// -1, it gives the angle π.
    /// </summary>
    [Fact]
    public void Degenerate_inputs_give_finite_results()
    {
        // Coincident points: an arc of length 0 is its two ends.
        Assert.Equal([A, A], SphericalHelper.CalculatePath(A, A, 1f));
        Assert.Equal(0f, SphericalHelper.CalculateDistanceBetweenPointsOnSphere(A, A));
        // Points off the radius: the cosine is clamped instead of giving NaN.
        Assert.Equal(MathF.PI, SphericalHelper.CalculateDistanceBetweenPointsOnSphere(new Vec3(5, 0, 0), new Vec3(-5, 0, 0), 1f), 4);
        // Two points at the centre make the radius 0, and the cosine would then be 0 / 0; the
        // answer must still be 0.
        Assert.Equal(0f, SphericalHelper.CalculateDistanceBetweenPointsOnSphere(Vec3.Zero, Vec3.Zero));
    }
}

public class BalisticHelperTests
{
    [Fact]
    public void Position_and_velocity_are_inverse_under_the_global_gravity()
    {
        using var host = new HeadlessHost();
        Physics.gravity = new Vec3(0, -9.81f, 0);
        // One second of flight gives 10 × 1 - 9.81 / 2 = 5.095.
        var p = BalisticHelper.CalculatePosition(Vec3.Zero, new Vec3(0, 10, 0), 1f);
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(5.095f, p.Y, 4);
        var v = BalisticHelper.CalculateVelocity(Vec3.Zero, p, 1f);
        Assert.Equal(10f, v.Y, 4);
        Assert.Equal(0f, v.X, 5);

        // Gravity is read on every call.
        Physics.gravity = new Vec3(2, 0, 0);
        // The displacement (3, 2, 0) over 2 s needs (1.5, 1, 0); subtracting half of gravity times
        // time, (2, 0, 0), leaves (-0.5, 1, 0).
        var launch = BalisticHelper.CalculateVelocity(new Vec3(1, 1, 1), new Vec3(4, 3, 1), 2f);
        var landing = BalisticHelper.CalculatePosition(new Vec3(1, 1, 1), launch, 2f);
        Assert.Equal(4f, landing.X, 4);
        Assert.Equal(3f, landing.Y, 4);
        Assert.Equal(new Vec3(-0.5f, 1, 0), launch);
    }

    [Fact]
    public void Velocity_for_no_flight_time_is_refused()
    {
        using var host = new HeadlessHost();
        // The displacement is divided by the time, so a time of 0 has no answer and must throw
        // instead of returning infinity.
        Assert.Throws<ArgumentOutOfRangeException>(() => BalisticHelper.CalculateVelocity(Vec3.Zero, Vec3.One, 0f));
    }

    /// <summary>
    /// Samples lie at multiples of the timestep, and the landing time closes the list even when it
    /// is no multiple, as with 0.3. A timestep that is too long, zero or negative leaves the two
    /// ends, and a flight of 0 s is a single point.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(1f, 0.3f, new[] { 0f, 0.3f, 0.6f, 0.9f, 1f })]
    [InlineData(1f, 2f, new[] { 0f, 1f })]
    [InlineData(1f, 0f, new[] { 0f, 1f })]
    [InlineData(1f, -1f, new[] { 0f, 1f })]
    [InlineData(0f, 0.25f, new[] { 0f })]
    public void Sampled_path_always_ends_at_the_landing_time(float time, float timestep, float[] times)
    {
        using var host = new HeadlessHost();
        var from = new Vec3(1, 2, 3);
        var velocity = new Vec3(4, 5, 0);
        // Seven stale entries are more than the longest expected result of five, so the count
        // fails if the helper appends without clearing.
        var list = new List<Vec3> { Vec3.One, Vec3.One, Vec3.One, Vec3.One, Vec3.One, Vec3.One, Vec3.One };
        var same = list;
        BalisticHelper.CalculatePathByVelocity(ref list, from, velocity, time, timestep);
        // The list is passed by ref, yet an existing one must be refilled and not replaced.
        Assert.Same(same, list);
        Assert.Equal(times.Length, list.Count);
        for (int i = 0; i < times.Length; i++)
        {
            // Both sides read the same global gravity, so the comparison holds whatever its
            // current value is.
            var expected = BalisticHelper.CalculatePosition(from, velocity, times[i]);
            Assert.Equal(expected.X, list[i].X, 3);
            Assert.Equal(expected.Y, list[i].Y, 3);
        }
    }

    [Fact]
    public void Sampled_path_creates_a_missing_list()
    {
        using var host = new HeadlessHost();
        List<Vec3> list = null!;
        // With a null list the helper assigns a new one through the ref parameter; the samples
        // fall at 0, 0.5 and 1 s.
        BalisticHelper.CalculatePathByVelocity(ref list, Vec3.Zero, Vec3.UnitX, 1f, 0.5f);
        Assert.Equal(3, list.Count);
    }
}

public class Math2DTests
{
    /// <summary>
    /// Each row holds two segments, whether they meet, and where. Parallel and collinear segments
    /// count as a miss even when they overlap, while a shared end point counts as a hit. In the
    /// last row the hit is 3/4 along the first segment and 1/4 along the second.
    /// </summary>
    public static TheoryData<string, Vec2, Vec2, Vec2, Vec2, bool, Vec2> Cases => new()
    {
        { "crossing diagonals", new(0, 0), new(2, 2), new(0, 2), new(2, 0), true, new(1, 1) },
        { "parallel", new(0, 0), new(1, 0), new(0, 1), new(1, 1), false, new(0, 0) },
        { "touching at an end point", new(0, 0), new(1, 0), new(1, 0), new(1, 1), true, new(1, 0) },
        { "collinear and overlapping", new(0, 0), new(2, 0), new(1, 0), new(3, 0), false, new(0, 0) },
        { "lines cross beyond the second segment", new(0, 0), new(2, 0), new(1, 1), new(1, 3), false, new(0, 0) },
        { "lines cross beyond the first segment", new(0, 0), new(1, 0), new(3, -1), new(3, 1), false, new(0, 0) },
        { "crossing off centre", new(0, 0), new(4, 0), new(3, -1), new(3, 3), true, new(3, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Segment_intersection(string _, Vec2 p1, Vec2 p2, Vec2 p3, Vec2 p4, bool crosses, Vec2 point)
    {
        // On a miss the out point is expected to be (0, 0), so a crossing of the extended lines
        // must not leak out through it.
        Assert.Equal(crosses, Math2D.LineSegmentsIntersection(p1, p2, p3, p4, out var hit));
        Assert.Equal(point.X, hit.X, 5);
        Assert.Equal(point.Y, hit.Y, 5);
    }
}
