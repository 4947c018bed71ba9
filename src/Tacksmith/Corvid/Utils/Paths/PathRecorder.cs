using Engine;
using Engine.Tweening;

namespace Corvid.Utils;

/// <summary>
/// Keeps a fixed-length trail of its object's recent world poses, newest first: a new pose is recorded each time the
/// object is more than <see cref="distanceThreshold"/> away from the newest one, and the oldest is dropped.
/// The trail starts collapsed at the pose of creation, so followers start on the leader.
/// </summary>
public class PathRecorder : LoopedComponent
{
    public bool record;
    public int pointsCount;
    public float distanceThreshold;
    public UpdateType updateType = UpdateType.Normal;
    List<BasePoint> controlPoints = new();

    protected override UpdateType Loop => updateType;

    /// <summary>The trail, newest pose first (read-only view for drawing and tests).</summary>
    public IReadOnlyList<BasePoint> ControlPoints => controlPoints;

    protected override void Awake()
    {
        base.Awake();
        controlPoints = new List<BasePoint>();
        ResetPoints();
    }

    protected override void LoopStep(float dt) => SaveStateIfNeeded();

    public void StartRecord() => record = true;

    public void StopRecord() => record = false;

    /// <summary>Collapses the trail: <see cref="pointsCount"/> copies of the current world pose.</summary>
    public void ResetPoints()
    {
        controlPoints.Clear();
        var position = transform.position;
        var rotation = transform.rotation;
        for (int i = 0; i < pointsCount; i++) controlPoints.Add(new BasePoint(position, rotation));
    }

    /// <summary>Records the current pose when recording and farther than the threshold from the newest pose.</summary>
    public void SaveStateIfNeeded()
    {
        if (!record || controlPoints.Count == 0) return;
        var position = transform.position;
        if (!(Vec3.Distance(position, controlPoints[0].position) > distanceThreshold)) return;
        // The dropped oldest record is reused as the newest, so recording allocates nothing.
        int last = controlPoints.Count - 1;
        var point = controlPoints[last];
        controlPoints.RemoveAt(last);
        point.position = position;
        point.rotation = transform.rotation;
        controlPoints.Insert(0, point);
    }

    /// <summary>
    /// The pose <paramref name="offset"/> back along the trail from the newest pose: a point on the recorded polyline,
    /// its rotation interpolated between the two poses around it. A negative offset gives the newest pose; an offset at
    /// or past the recorded length (a collapsed trail has length 0) gives the oldest pose; an empty trail gives the
    /// object's current pose.
    /// </summary>
    public BasePoint EvaluateState(float offset)
    {
        EvaluateState(offset, out var position, out var rotation);
        return new BasePoint(position, rotation);
    }

    /// <summary>As <see cref="EvaluateState(float)"/> without creating a record.</summary>
    public void EvaluateState(float offset, out Vec3 position, out Quat rotation)
    {
        int count = controlPoints.Count;
        if (count == 0)
        {
            position = transform.position;
            rotation = transform.rotation;
            return;
        }
        float s = 0f;
        for (int i = 0; i < count - 1; i++)
        {
            var a = controlPoints[i];
            var b = controlPoints[i + 1];
            float length = Vec3.Distance(a.position, b.position);
            if (offset < s + length)
            {
                float t = length > 0f ? Mathf.Clamp01((offset - s) / length) : 0f;
                position = Vec3.Lerp(a.position, b.position, t);
                rotation = Quat.Lerp(a.rotation, b.rotation, t);
                return;
            }
            s += length;
        }
        var oldest = controlPoints[count - 1];
        position = oldest.position;
        rotation = oldest.rotation;
    }
}
