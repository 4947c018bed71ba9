namespace Engine.Rendering;

/// <summary>A perspective camera looking along its +z.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);
    /// <summary>Second colour of the vertical background gradient (bottom).</summary>
    public Color backgroundColorBottom = new(0.95f, 0.85f, 0.75f, 1f);
    public int depth;
    /// <summary>
    /// Whether the background (the gradient sky) is drawn behind the scene. Off only where the scene itself closes
    /// every view ray (a room around the camera): nothing else fills the pixels it would have.
    /// </summary>
    public bool drawBackground = true;

    static Camera? mainCache;

    /// <summary>The first enabled camera in the scene.</summary>
    public static Camera? main
    {
        get
        {
            if (mainCache != null && mainCache.isActiveAndEnabled && mainCache.gameObject.world == World.Current) return mainCache;
            mainCache = GameObject.FindObjectOfType<Camera>();
            return mainCache;
        }
    }

    public float aspect => Screen.height == 0 ? 1f : (float)Screen.width / Screen.height;

    /// <summary>Row-vector view matrix of this left-handed camera.</summary>
    public Matrix4x4 worldToCameraMatrix => transform.worldToLocalMatrix;

    /// <summary>Viewport coordinates: (0,0) bottom-left, (1,1) top-right, z = distance along the view.</summary>
    public Vec3 WorldToViewportPoint(Vec3 world)
    {
        var local = transform.InverseTransformPoint(world);
        var s = transform.lossyScale;
        local *= s; // undo scale so distances are in world units
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float x = local.X / (z * t * aspect);
        float y = local.Y / (z * t);
        return new Vec3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, local.Z);
    }

    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vec3(v.X * Screen.width, v.Y * Screen.height, v.Z);
    }

    public Vec3 ViewportToWorldPoint(Vec3 viewport)
    {
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = viewport.Z;
        var local = new Vec3((viewport.X - 0.5f) * 2f * z * t * aspect, (viewport.Y - 0.5f) * 2f * z * t, z);
        return transform.position + Vec3.Transform(local, transform.rotation);
    }

    public Vec3 ScreenToWorldPoint(Vec3 screen) =>
        ViewportToWorldPoint(new Vec3(screen.X / Screen.width, screen.Y / Screen.height, screen.Z));
}
