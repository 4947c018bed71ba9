namespace Engine.UI;

/// <summary>A vertex of UI geometry: canvas-unit position, texture coordinate (0, 0 at the bottom-left) and colour.</summary>
public struct UIVertex
{
    public Vec2 position;
    public Vec2 uv;
    public Color color;

    public UIVertex(Vec2 position, Vec2 uv, Color color) { this.position = position; this.uv = uv; this.color = color; }
}

/// <summary>
/// Triangles of UI geometry that a backend draws with a graphic's <see cref="Graphic.mainTexture"/>.
/// Graphics add vertices in their local space; <see cref="SetTransform"/> carries them to canvas units.
/// Triangles wind counter-clockwise in canvas units (y up); a backend that flips y for a y-down screen sees them
/// clockwise and should draw without culling or swap two indices. Reuse one instance (Clear between graphics)
/// so drawing allocates nothing once the lists have grown.
/// </summary>
public sealed class UIMesh
{
    public readonly List<UIVertex> vertices = new(64);
    /// <summary>Three indices per triangle into <see cref="vertices"/>.</summary>
    public readonly List<int> indices = new(96);
    Matrix4x4 toCanvas = Matrix4x4.Identity;

    public int triangleCount => indices.Count / 3;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
        toCanvas = Matrix4x4.Identity;
    }

    /// <summary>The local-to-canvas matrix applied to the vertices added from now on.</summary>
    public void SetTransform(Matrix4x4 localToCanvas) => toCanvas = localToCanvas;

    public int AddVertex(Vec2 local, Vec2 uv, Color color)
    {
        var p = Vec3.Transform(new Vec3(local, 0f), toCanvas);
        vertices.Add(new UIVertex(new Vec2(p.X, p.Y), uv, color));
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>An axis-aligned local quad with its UV rectangle, as two counter-clockwise triangles.</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        int a = AddVertex(new Vec2(x0, y0), new Vec2(u0, v0), color);
        int b = AddVertex(new Vec2(x1, y0), new Vec2(u1, v0), color);
        int c = AddVertex(new Vec2(x1, y1), new Vec2(u1, v1), color);
        int d = AddVertex(new Vec2(x0, y1), new Vec2(u0, v1), color);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Total area of the triangles in canvas units (tests and diagnostics).</summary>
    public float Area()
    {
        float sum = 0f;
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            var a = vertices[indices[i]].position; var b = vertices[indices[i + 1]].position; var c = vertices[indices[i + 2]].position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
