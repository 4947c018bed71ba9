/*
 * Tests a recorder that keeps a fixed number of past poses and a follower that moves along them.
 * The recorder starts with its list filled with its current pose; once it has moved farther than
 * the threshold, it puts the new pose at the front and drops the oldest. Evaluating an offset
 * walks back along that list from the newest pose. The follower tests build on this by reading the
 * recorder's trail each frame, directly or with easing.
 */
using Corvid.Utils;
using Engine;
using Engine.Tweening;

namespace Tacksmith.Tests.Utils;

public class PathRecorderTests
{
    /// <summary>
    /// The fields and position are set while the object is inactive, so activation fills a list of
    /// the requested length with the pose at the given point.
    /// </summary>
    static PathRecorder Recorder(Vec3 at, int points, float threshold, UpdateType loop = UpdateType.Normal)
    {
        var go = new GameObject("leader");
        go.SetActive(false);
        go.transform.position = at;
        var r = go.AddComponent<PathRecorder>();
        r.pointsCount = points;
        r.distanceThreshold = threshold;
        r.updateType = loop;
        r.record = true;
        go.SetActive(true);
        return r;
    }

    /// <summary>
    /// Reads the X positions in list order, from the newest pose to the oldest.
    /// </summary>
    static float[] Xs(PathRecorder r)
    {
        var xs = new float[r.ControlPoints.Count];
        for (int i = 0; i < xs.Length; i++) xs[i] = r.ControlPoints[i].position.X;
        return xs;
    }

    [Fact]
    public void Straight_walk_saves_a_pose_every_five_frames()
    {
        using var host = new HeadlessHost();
        var walker = new GameObject("leader").AddComponent<Walker>();
        walker.step = new Vec3(0.25f, 0, 0);
        var r = walker.gameObject.AddComponent<PathRecorder>();
        r.pointsCount = 4;
        r.distanceThreshold = 1f;
        // The recorder was added to an active object, so its list must be rebuilt after the number
        // of points is set.
        r.ResetPoints();
        r.StartRecord();

        host.RunFrames(4);
        Assert.Equal([0f, 0f, 0f, 0f], Xs(r));        // exactly 1 away is not more than the threshold
        host.RunFrames(1);
        Assert.Equal([1.25f, 0f, 0f, 0f], Xs(r));
        // After 15 frames the walker is at 3.75. Each saved pose is 1.25 from the last, because
        // 1.25 is the first multiple of 0.25 above the threshold.
        host.RunFrames(10);
        Assert.Equal([3.75f, 2.5f, 1.25f, 0f], Xs(r));
        host.RunFrames(5);
        Assert.Equal([5f, 3.75f, 2.5f, 1.25f], Xs(r));   // the length never changes

        r.StopRecord();
        host.RunFrames(20);
        Assert.Equal(5f, r.ControlPoints[0].position.X);
        r.ResetPoints();
        // Forty frames have brought the walker to 10, and a reset fills the whole list with that
        // pose.
        Assert.Equal([10f, 10f, 10f, 10f], Xs(r));
    }

    [Fact]
    public void Manual_loop_records_only_when_asked()
    {
        using var host = new HeadlessHost();
        var r = Recorder(Vec3.Zero, 2, 0.5f, UpdateType.Manual);
        r.transform.position = new Vec3(0, 0, 2);
        // Recording is on and the object has moved 2, well past the threshold of 0.5, so only the
        // manual loop keeps the pose from being saved.
        host.RunFrames(3);
        Assert.Equal(Vec3.Zero, r.ControlPoints[0].position);
        r.SaveStateIfNeeded();
        Assert.Equal(new Vec3(0, 0, 2), r.ControlPoints[0].position);
    }

    /// <summary>
    /// Builds the trail 0, 1, 3 along x, with rotations of 180, 90 and 0 degrees about y. The list
    /// starts as three copies of the pose at 3, and the two saves push two of them out. The
    /// segments are 1 and 2 long, 3 in total.
    /// </summary>
    static PathRecorder Trail013()
    {
        var r = Recorder(new Vec3(3, 0, 0), 3, 0.5f, UpdateType.Manual);
        r.transform.position = new Vec3(1, 0, 0);
        r.transform.rotation = Rotations.Euler(0, 90, 0);
        r.SaveStateIfNeeded();
        r.transform.position = Vec3.Zero;
        r.transform.rotation = Rotations.Euler(0, 180, 0);
        r.SaveStateIfNeeded();
        return r;
    }

    /// <summary>
    /// The trail is straight and starts at 0, so within it x equals the offset. An offset of 2 uses
    /// up segment 0, of length 1, and then 1 of the 2 units of segment 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]      // segment 1, half-way
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]      // the start of segment 1
    [InlineData(-1f, 0f)]     // before the newest pose: the newest pose
    [InlineData(3f, 3f)]      // at the recorded length: the oldest pose
    [InlineData(50f, 3f)]     // beyond it: the oldest pose
    public void Evaluating_walks_the_recorded_polyline(float offset, float x)
    {
        using var host = new HeadlessHost();
        var r = Trail013();
        Assert.Equal([0f, 1f, 3f], Xs(r));
        var p = r.EvaluateState(offset);
        Assert.Equal(x, p.position.X, 4);
        Assert.Equal(0f, p.position.Z);
    }

    /// <summary>
    /// The blend uses the fraction within the segment, not of the whole trail: an offset of 2 is
    /// half-way through segment 1, between 90 and 0 degrees.
    /// </summary>
    [Fact]
    public void Rotation_is_interpolated_between_the_poses_around_the_point()
    {
        using var host = new HeadlessHost();
        var r = Trail013();
        // Half-way along segment 0: between 180° and 90° about y.
        Approx.Equal(Rotations.Euler(0, 135, 0), r.EvaluateState(0.5f).rotation, 0.1f);
        // Segment 1 runs from the 90° pose to the creation pose.
        Approx.Equal(Rotations.Euler(0, 45, 0), r.EvaluateState(2f).rotation, 0.1f);
    }

    [Fact]
    public void Collapsed_and_empty_trails_give_a_pose_without_dividing_by_zero()
    {
        using var host = new HeadlessHost();
        // Nothing has moved, so the three poses coincide and both segments have length 0; the
        // fraction along them must not be computed as 0 / 0.
        var r = Recorder(new Vec3(4, 0, 0), 3, 1f, UpdateType.Manual);
        Assert.Equal(new Vec3(4, 0, 0), r.EvaluateState(0f).position);
        Assert.Equal(new Vec3(4, 0, 0), r.EvaluateState(-2f).position);
        Assert.Equal(new Vec3(4, 0, 0), r.EvaluateState(7f).position);

        // With no points there is no trail to read, so evaluation falls back to the recorder's own
        // pose, and saving must cope with the empty list.
        var empty = Recorder(new Vec3(1, 2, 3), 0, 1f, UpdateType.Manual);
        empty.SaveStateIfNeeded();
        Assert.Empty(empty.ControlPoints);
        Assert.Equal(new Vec3(1, 2, 3), empty.EvaluateState(1f).position);
    }
}

public class PathFollowerTests
{
    [Fact]
    public void Follower_with_offset_zero_sits_on_the_newest_pose_lagging_the_leader()
    {
        using var host = new HeadlessHost();
        var walker = new GameObject("leader").AddComponent<Walker>();
        walker.step = new Vec3(0, 0, 0.25f);
        var recorder = walker.gameObject.AddComponent<PathRecorder>();
        recorder.pointsCount = 8;
        recorder.distanceThreshold = 1f;
        recorder.ResetPoints();
        recorder.record = true;
        var follower = new GameObject("car").AddComponent<PathFollower>();
        follower.pathRecorder = recorder;
        follower.StartFollow();

        // The last pose was saved at frame 5, at z = 1.25. The walker has since moved on to 1.75,
        // only 0.5 further, so the follower trails by that much.
        host.RunFrames(7);
        Assert.Equal(new Vec3(0, 0, 1.75f), walker.transform.position);
        Assert.Equal(new Vec3(0, 0, 1.25f), follower.transform.position);

        // The walker reaches 2, still within the threshold, so the newest pose stays at 1.25, and
        // one unit back towards the pose at 0 is 0.25.
        follower.offset = 1f;
        host.Step();
        Assert.Equal(0.25f, follower.transform.position.Z, 4);
    }

    [Fact]
    public void Easing_follower_closes_the_gap_by_the_rate()
    {
        using var host = new HeadlessHost();
        var leader = new GameObject("leader");
        leader.transform.position = new Vec3(6, 0, 0);
        var recorder = leader.AddComponent<PathRecorder>();
        recorder.pointsCount = 2;
        // Both points now hold the leader's position at x = 6, which gives the follower a still
        // target.
        recorder.ResetPoints();
        var follower = new GameObject("car").AddComponent<PathFollower>();
        follower.pathRecorder = recorder;
        follower.useLerp = true;
        follower.lerp = 10f;

        host.Step(1f / 60f);
        Assert.Equal(Vec3.Zero, follower.transform.position);     // not following yet
        follower.follow = true;
        // The factor is 10 / 60 = 1/6: the gap of 6 gives 1, and the remaining 5 gives 5/6 in the
        // next frame.
        host.Step(1f / 60f);
        Assert.Equal(1f, follower.transform.position.X, 4);
        host.Step(1f / 60f);
        Assert.Equal(1f + 5f / 6f, follower.transform.position.X, 4);

        follower.StopFollow();
        host.Step();
        Assert.Equal(1f + 5f / 6f, follower.transform.position.X, 4);
        // Following is switched back on before the leader is destroyed, so the follower stands
        // still because the recorder is gone and not because it was stopped.
        follower.follow = true;
        EngineObject.DestroyImmediate(leader);
        host.Step();
        Assert.Equal(1f + 5f / 6f, follower.transform.position.X, 4);
    }
}
