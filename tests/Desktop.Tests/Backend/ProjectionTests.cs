/*
 * Checks the matrices and plane tests that place the scene in the window, without reading back any
 * drawn pixels. Most tests build a view matrix and a projection with SceneRenderer, multiply a row
 * vector by view and then projection, divide by W and compare the result with a second calculation
 * or a known limit. The others give SceneRenderer.Inside, SceneRenderer.OutsideView and
 * FogPlaneState.Space shapes whose answer can be worked out by hand. Random points come from fixed
 * seeds, so a failing point comes back on the next run.
 */
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Desktop.Tests.Backend;

/// <summary>What the window draws lands where the engine's camera says it does.</summary>
[Collection(InProcessEngine.Name)]
public class ProjectionTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 60f)]
    [InlineData(10f, 90f, 0f, 40f)]
    [InlineData(-25f, 200f, 15f, 75f)]
    public void Drawn_positions_agree_with_the_cameras_world_to_viewport_conversion(float ex, float ey, float ez, float fov)
    {
        using var host = new HeadlessHost(540, 960);
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        go.transform.position = new Vec3(1f, 2f, -3f);
        go.transform.eulerAngles = new Vec3(ex, ey, ez);
        var view = SceneRenderer.ViewMatrix(go.transform.position, go.transform.rotation);
        var proj = SceneRenderer.Projection(fov, 540f / 960f, cam.nearClipPlane, cam.farClipPlane);

        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Points in front of the camera, spread over the view.
            var local = new Vec3((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2, 2f + (float)rng.NextDouble() * 20);
            var world = go.transform.TransformPoint(local);
            // Vectors are rows here, so the matrix written first applies first: world to view,
            // then view to clip. Swapping the factors would give a different transform.
            var clip = Vec4.Transform(new Vec4(world, 1f), view * proj);
            // The divide by W below means something only for a point in front of the camera, where
            // W is positive.
            Assert.True(clip.W > 0f);
            // Maps the -1..1 range after the divide to the viewport's 0..1, so X/W = 0 becomes
            // 0.5, the middle of the view.
            var drawn = new Vec2((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f);
            var expected = cam.WorldToViewportPoint(world);
            Assert.Equal(expected.X, drawn.X, 4);
            Assert.Equal(expected.Y, drawn.Y, 4);
        }
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane_and_behind_is_culled()
    {
        var view = SceneRenderer.ViewMatrix(Vec3.Zero, Quat.Identity);
        var proj = SceneRenderer.Projection(60f, 1f, 0.5f, 100f);
        float Ndc(float z)
        {
            var c = Vec4.Transform(new Vec4(0, 0, z, 1), view * proj);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(0.5f), 4);
        // One decimal place looser than at the near plane, as depth is squeezed together towards
        // the far end and rounding shows more.
        Assert.Equal(1f, Ndc(100f), 3);
        // Depth alone cannot tell that a point is behind the camera, because dividing by a
        // negative W flips its signs; the sign of W itself is checked.
        Assert.True(Vec4.Transform(new Vec4(0, 0, -1, 1), view * proj).W < 0f);
    }

    [Theory]
    // A quad leaning over the view's corners, in both windings; a corner just outside it; a corner on its edge.
    [InlineData(false, -1f, -1f, true)]
    [InlineData(true, 1f, 1f, true)]
    [InlineData(false, 1.5f, -1.2f, false)]
    [InlineData(true, 1.35f, 0.5f, false)]
    [InlineData(false, 0f, -1.3f, false)]
    public void A_background_plane_stands_in_for_the_sky_only_where_it_covers_the_view(bool reversed, float x, float y, bool inside)
    {
        // The sides lean, so a bounding box would not do: at y = 0.5 the right side lies at about
        // x = 1.26, which puts (1.35, 0.5) outside although one corner reaches 1.4. The point (0,
        // -1.3) lies exactly on the bottom side and counts as outside.
        Vec2[] quad = [new(-1.2f, -1.3f), new(1.4f, -1.3f), new(1.2f, 1.3f), new(-1.3f, 1.2f)];
        if (reversed) Array.Reverse(quad);
        Assert.Equal(inside, SceneRenderer.Inside(quad, new Vec2(x, y)));
    }

    [Theory]
    // A unit box seen by a camera at the origin looking along +z (60° tall view, square): in view, straddling the
    // right edge, beyond each side, behind the camera and beyond the far plane.
    [InlineData(0f, 0f, 5f, false)]
    [InlineData(3.2f, 0f, 5f, false)]
    [InlineData(5f, 0f, 5f, true)]
    [InlineData(-5f, 0f, 5f, true)]
    [InlineData(0f, 5f, 5f, true)]
    [InlineData(0f, 0f, -3f, true)]
    [InlineData(0f, 0f, 120f, true)]
    public void Meshes_wholly_outside_the_view_are_left_out(float x, float y, float z, bool outside)
    {
        var view = SceneRenderer.ViewMatrix(Vec3.Zero, Quat.Identity);
        // At z = 5 this view reaches about 2.9 units to each side. The box at x = 3.2 starts at
        // 2.7 and is partly seen; the one at x = 5 starts at 4.5, past the 3.2 that the view
        // reaches at the box's back face.
        var proj = SceneRenderer.Projection(60f, 1f, 0.3f, 100f);
        // Only the bounds are filled in, which is enough for the culling test; no vertices are
        // uploaded.
        var box = new GpuMesh { boundsMin = new Vec3(-0.5f), boundsMax = new Vec3(0.5f) };
        Assert.Equal(outside, SceneRenderer.OutsideView(box, Matrix4x4.CreateTranslation(x, y, z) * view * proj));
    }
    [Theory]
    // Windows wider and taller than the play area, one the area fills, and a framebuffer twice the window's size.
    [InlineData(1280, 720, 1f)]
    [InlineData(1000, 2000, 1f)]
    [InlineData(540, 960, 1f)]
    [InlineData(900, 900, 2f)]
    public void The_whole_window_view_puts_every_point_of_the_play_area_on_the_pixel_the_area_alone_would(int windowWidth, int windowHeight, float pixelScale)
    {
        var area = PlayArea.Fit(windowWidth, windowHeight);
        int fbWidth = (int)(windowWidth * pixelScale), fbHeight = (int)(windowHeight * pixelScale);
        // The area is in window units and the viewport in framebuffer pixels, so position and size
        // are scaled and then rounded to whole pixels.
        int vx = (int)MathF.Round(area.X * pixelScale), vw = (int)MathF.Round(area.Width * pixelScale);
        // area.Y counts down from the window's top but GL counts up from the bottom, so the area's
        // offset and height are both taken off the framebuffer's height.
        int vh = (int)MathF.Round(area.Height * pixelScale), vy = fbHeight - (int)MathF.Round(area.Y * pixelScale) - vh;
        var view = SceneRenderer.ViewMatrix(new Vec3(0f, 3f, -8f), Rotations.Euler(20f, 0f, 0f));
        // The cast keeps this from being an integer division, which would give 0 for an area
        // taller than it is wide.
        var proj = SceneRenderer.Projection(50f, (float)area.Width / area.Height, 0.3f, 100f);
        // AreaInWindow comes after the projection, so it moves and shrinks the picture in clip
        // space and leaves the camera's own matrices alone.
        var wide = proj * SceneRenderer.AreaInWindow(vx, vy, vw, vh, fbWidth, fbHeight);

        var rng = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            // These points lie at least 4 units in front of the camera at z = -8, so W is positive
            // in the divides below. Some may fall outside the area; the two mappings must agree
            // there too.
            var p = new Vec4((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 6 - 1, (float)rng.NextDouble() * 10 - 2, 1f);
            var a = Vec4.Transform(p, view * proj);
            var w = Vec4.Transform(p, view * wide);
            // GL's viewport transform of each, in framebuffer pixels.
            var inArea = new Vec2(vx + (a.X / a.W + 1f) * 0.5f * vw, vy + (a.Y / a.W + 1f) * 0.5f * vh);
            var inWindow = new Vec2((w.X / w.W + 1f) * 0.5f * fbWidth, (w.Y / w.W + 1f) * 0.5f * fbHeight);
            Assert.Equal(inArea.X, inWindow.X, 2);
            Assert.Equal(inArea.Y, inWindow.Y, 2);
            // Depth must not change either, or the same point would get another depth in the
            // whole-window view.
            Assert.Equal(a.Z / a.W, w.Z / w.W, 5);
        }
    }

    [Theory]
    // Seen from the origin along +z in a 1280 × 720 window, 10 units away: in the play area, beside it in the
    // window (drawn, not culled), beyond the window's side.
    [InlineData(0f, false)]
    [InlineData(7f, false)]
    [InlineData(-7f, false)]
    [InlineData(12f, true)]
    public void Culling_keeps_what_lies_beside_the_play_area_inside_the_window(float x, bool outside)
    {
        var area = PlayArea.Fit(1280, 720);
        // At 10 units the 60° view is about 5.8 units from middle to top, so the 16:9 window
        // reaches about 10.3 to each side. The boxes at 7 and -7 fit within that, while the one at
        // 12 starts at 11.5.
        var view = SceneRenderer.ViewMatrix(Vec3.Zero, Quat.Identity);
        var proj = SceneRenderer.Projection(60f, (float)area.Width / area.Height, 0.3f, 100f)
                   * SceneRenderer.AreaInWindow(area.X, 0, area.Width, area.Height, 1280, 720);
        var box = new GpuMesh { boundsMin = new Vec3(-0.5f), boundsMax = new Vec3(0.5f) };
        Assert.Equal(outside, SceneRenderer.OutsideView(box, Matrix4x4.CreateTranslation(x, 0f, 10f) * view * proj));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(90f, 0f, 2f, 0.5f)]
    [InlineData(30f, -20f, 1f, 3f)]
    [InlineData(-150f, 45f, 0.25f, 1f)]
    public void The_fog_planes_space_runs_over_its_rectangle_and_off_it_towards_the_camera(float yaw, float pitch, float sx, float sy)
    {
        var quad = MeshBuilder.Quad(new Vec2(60f, 30f));
        // Scale, then turn, then move: with row vectors the leftmost matrix applies first, so the
        // scale follows the quad's own axes.
        var world = Matrix4x4.CreateScale(sx, sy, 1f) * Matrix4x4.CreateFromYawPitchRoll(yaw * Mathf.Deg2Rad, pitch * Mathf.Deg2Rad, 0f)
                    * Matrix4x4.CreateTranslation(3f, 2f, 16f);
        // In front of the quad's face (its normal, −z locally).
        var camera = Vec3.Transform(new Vec3(5f, -4f, -20f), world);
        // The minimum and maximum are the quad's local corners, half of 60 x 30 either way; the
        // world matrix and the camera's world position place them.
        var space = FogPlaneState.Space(new Vec3(-30f, -15f, 0f), new Vec3(30f, 15f, 0f), quad.normals[0], world, camera);
        Assert.NotNull(space);
        var m = space.Value;
        (Vec2 uv, Vec3 local)[] corners = [(new(0f, 0f), new(-30f, -15f, 0f)), (new(1f, 0f), new(30f, -15f, 0f)),
            (new(1f, 1f), new(30f, 15f, 0f)), (new(0.5f, 0.25f), new(0f, -7.5f, 0f))];
        // Each local point goes to world space and then into the plane's space, where X and Y
        // should be its fraction of the rectangle: (0, -7.5) gives 30/60 = 0.5 and 7.5/30 = 0.25.
        // Z is zero on the plane.
        foreach (var (uv, local) in corners)
        {
            var p = Vec3.Transform(Vec3.Transform(local, world), m);
            Assert.Equal(uv.X, p.X, 4);
            Assert.Equal(uv.Y, p.Y, 4);
            Assert.Equal(0f, p.Z, 3);
        }
        // Only the sign of Z is checked: positive on the camera's side, negative behind the plane.
        Assert.True(Vec3.Transform(camera, m).Z > 0f);
        Assert.True(Vec3.Transform(Vec3.Transform(new Vec3(0f, 0f, 5f), world), m).Z < 0f, "a point behind the plane is on the camera's side");
    }

    [Theory]
    [InlineData("from behind")]
    [InlineData("not flat")]
    [InlineData("a line")]
    public void No_fog_space_for_a_plane_seen_from_behind_or_a_mesh_that_is_no_rectangle(string what)
    {
        var min = new Vec3(-1f, -1f, 0f);
        // Each case spoils one thing only: "not flat" gives the bounds a depth of 0.5, and "a
        // line" makes both Y values -1 so the height is zero. "from behind" keeps a good rectangle
        // and moves the camera to +z, while the normal points to -z.
        var max = what switch { "not flat" => new Vec3(1f, 1f, 0.5f), "a line" => new Vec3(1f, -1f, 0f), _ => new Vec3(1f, 1f, 0f) };
        var camera = what == "from behind" ? new Vec3(0f, 0f, 5f) : new Vec3(0f, 0f, -5f);
        Assert.Null(FogPlaneState.Space(min, max, -Vec3.UnitZ, Matrix4x4.Identity, camera));
    }
}
