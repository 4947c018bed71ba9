using Engine;

namespace Corvid.Utils;

/// <summary>
/// Scrolls a row of sibling tiles endlessly along their parent's x axis at <see cref="speed"/> local units per second:
/// a tile that has passed the threshold moves to the far end of the row, <see cref="length"/> beyond the last tile
/// (taking that tile's y and z too). <see cref="ResetBackground"/> returns to the layout of creation.
/// </summary>
/// <remarks>
/// A <see cref="length"/> that is not positive would recycle forever; such a strip is reported once at creation and
/// never scrolls. With <see cref="useThresholdPoint"/> set but no threshold point, the cached threshold is used.
/// At most 4096 tiles are recycled in one frame.
/// </remarks>
public class ReusableMovingBackground2D : Component
{
    public enum Direction
    {
        Left = 0,
        Right = 1,
    }

    public bool isMoving;
    public float speed;
    public float length;
    public Direction direction = Direction.Left;
    public bool useThresholdPoint;
    public Transform? thresholdPoint;
    public Transform[] objects = Array.Empty<Transform>();
    public float cachedThresholdPositonX = -1f;
    // Several tiles may be recycled in one frame, but a threshold out of reach (at infinity, or beyond float
    // precision) must not hold the frame forever.
    const int MaxRecyclesPerFrame = 4096;
    TransformStateSaver[] moveableObjectsPositionSavers = Array.Empty<TransformStateSaver>();
    List<Transform> moveables = new();

    /// <summary>The tiles in row order, first to last.</summary>
    public IReadOnlyList<Transform> Moveables => moveables;

    protected override void Awake()
    {
        base.Awake();
        objects ??= Array.Empty<Transform>();
        SortByLocalX(objects);
        moveables = new List<Transform>(objects);
        moveableObjectsPositionSavers = new TransformStateSaver[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            moveableObjectsPositionSavers[i] = new TransformStateSaver(objects[i]);
            moveableObjectsPositionSavers[i].Save();
        }
        if (!(length > 0f))
            Debug.LogError($"{name}: the tile length of a moving background must be positive (it is {length}); the strip will not scroll");
        if (!useThresholdPoint && objects.Length > 0)
            cachedThresholdPositonX = direction == Direction.Left
                ? objects[0].localPosition.X - length
                : objects[^1].localPosition.X + length;
    }

    /// <summary>Stable insertion sort: tiles at equal x keep their authored order.</summary>
    static void SortByLocalX(Transform[] tiles)
    {
        for (int i = 1; i < tiles.Length; i++)
        {
            var t = tiles[i];
            float x = t.localPosition.X;
            int j = i - 1;
            while (j >= 0 && tiles[j].localPosition.X > x)
            {
                tiles[j + 1] = tiles[j];
                j--;
            }
            tiles[j + 1] = t;
        }
    }

    public void SetIsMoving(bool value) => isMoving = value;
    public void SetSpeed(float value) => speed = value;
    public void SetIsUseThresholdPoint(bool value) => useThresholdPoint = value;
    public void SetThresholdPoint(Transform? value) => thresholdPoint = value;

    /// <summary>The row back in its creation order and every tile at its saved parent, local pose and scale.</summary>
    public void ResetBackground()
    {
        moveables.Clear();
        moveables.AddRange(objects);
        for (int i = 0; i < moveableObjectsPositionSavers.Length; i++) moveableObjectsPositionSavers[i].Restore();
    }

    float ThresholdX()
    {
        if (!useThresholdPoint || !thresholdPoint.IsAlive()) return cachedThresholdPositonX;
        var world = thresholdPoint!.position;
        var parent = moveables[0].parent;
        return parent == null ? world.X : parent.InverseTransformPoint(world).X;
    }

    protected override void Update()
    {
        if (!isMoving || !(length > 0f) || moveables.Count == 0) return;
        float step = speed * Time.deltaTime;
        if (direction == Direction.Left) step = -step;
        for (int i = 0; i < moveables.Count; i++) moveables[i].localPosition += new Vec3(step, 0f, 0f);

        float threshold = ThresholdX();
        int last = moveables.Count - 1;
        if (direction == Direction.Left)
        {
            for (int n = 0; n < MaxRecyclesPerFrame && moveables[0].localPosition.X < threshold; n++)
            {
                var first = moveables[0];
                first.localPosition = moveables[last].localPosition + new Vec3(length, 0f, 0f);
                moveables.RemoveAt(0);
                moveables.Add(first);
            }
        }
        else
        {
            for (int n = 0; n < MaxRecyclesPerFrame && moveables[last].localPosition.X > threshold; n++)
            {
                var tail = moveables[last];
                tail.localPosition = moveables[0].localPosition - new Vec3(length, 0f, 0f);
                moveables.RemoveAt(last);
                moveables.Insert(0, tail);
            }
        }
    }
}
