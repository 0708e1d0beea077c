/*
 * Checks the camera's projections against hand-worked points, its matrices against its point
 * helpers, its viewport rectangle in pixels, and how cameras are selected and ordered. MakeCamera
 * builds each camera inside a HeadlessHost that the test has started first, and Near compares the
 * resulting vectors within a tolerance. Viewport points run from 0 to 1 with y upwards, screen
 * points are pixels with y downwards, and both carry the distance in front of the camera as z.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The tag and the pose are set before the Camera component is added, so the camera never
    /// exists untagged or at another place.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = true, string tag = "Untagged")
    {
        var go = new GameObject("cam") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = Mathf.Euler(euler);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        return cam;
    }

    /// <summary>
    /// Measures the distance between the whole vectors, so an error in depth counts as much as one
    /// in x or y. Callers that only care about two axes pass 0 as the third.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // Unrotated orthographic camera, size 5 on a 540×960 picture: the view is 5.625 × 10 world units.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f, 270f, 480f)]
    [InlineData(2.8125f, 5f, 10f, 1f, 1f, 540f, 0f)]      // top right corner of the view
    [InlineData(-2.8125f, -5f, 3f, 0f, 0f, 0f, 960f)]     // bottom left
    [InlineData(1.40625f, 0f, 1f, 0.75f, 0.5f, 405f, 480f)]
    public void Orthographic_projection_of_known_points(float x, float y, float z, float vx, float vy, float sx, float sy)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.OrthographicSize = 5f;
        Near(new Vector3(vx, vy, z), cam.WorldToViewportPoint(new Vector3(x, y, z)));
        // The tolerance is in pixels here, hence wider than for the 0 to 1 viewport values.
        Near(new Vector3(sx, sy, z), cam.WorldToScreenPoint(new Vector3(x, y, z)), 0.05f);
    }

    [Fact]
    public void Perspective_projection_puts_the_field_of_view_edge_on_the_viewport_edge()
    {
        // A square picture makes the horizontal and vertical fields of view equal, so the same 90
        // degrees can be checked on both axes.
        using var host = new HeadlessHost(width: 500, height: 500);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, orthographic: false);
        cam.FieldOfView = 90f;
        // At 90 degrees the half-height of the view equals the distance, as tan 45° is 1: at
        // distance 10, y = 10 lies on the top edge.
        Near(new Vector3(0.5f, 1f, 10f), cam.WorldToViewportPoint(new Vector3(0, 10, 10)));
        // At distance 4 the view is 8 wide, so x = 2 lands at 0.5 + 2 / 8 = 0.75.
        Near(new Vector3(0.75f, 0.5f, 4f), cam.WorldToViewportPoint(new Vector3(2, 0, 4)));
    }

    [Fact]
    public void Isometric_camera_sees_its_target_centred_with_world_x_up_right_and_z_up_left()
    {
        using var host = new HeadlessHost();
        var target = new Vector3(0, 2, 0);
        var cam = MakeCamera(Vector3.Zero, new Vector3(30, 45, 0));
        // Backing away along the camera's own forward axis keeps the target on the centre line, at
        // a distance of exactly 30.
        cam.Transform.Position = target - cam.Transform.Forward * 30f;
        Near(new Vector3(0.5f, 0.5f, 30f), cam.WorldToViewportPoint(target));
        var right = cam.WorldToScreenPoint(target + Vector3.UnitX);
        var left = cam.WorldToScreenPoint(target + Vector3.UnitZ);
        var above = cam.WorldToScreenPoint(target + Vector3.UnitY);
        // The target sits at pixel (270, 480), the middle of the picture. Screen y grows
        // downwards, so a smaller y is higher up.
        Assert.True(right.X > 270 && right.Y < 480, $"+x goes right and away (up the picture): {right}");
        Assert.True(left.X < 270 && left.Y < 480, $"+z goes left and away (up the picture): {left}");
        Assert.True(MathF.Abs(above.X - 270) < 0.01f && above.Y < 480, $"+y goes straight up: {above}");
    }

    // The GPU path uses ViewMatrix × ProjectionMatrix; the point helpers use camera-space maths.
    // They must agree, and screen ↔ world must invert, also inside a partial viewport.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Matrices_agree_with_point_helpers_and_screen_points_round_trip(bool orthographic)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(-6, 9, -6), new Vector3(35, 45, 0), orthographic);
        // This viewport is 432 × 480 pixels and off centre, so leaving out its offset or using the
        // whole picture's aspect would show.
        cam.Viewport = new ViewportRect(0.1f, 0.2f, 0.8f, 0.5f);
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 20; i++)
        {
            var p = new Vector3(rng.NextSingle() * 4 - 2, rng.NextSingle() * 4, rng.NextSingle() * 4 - 2);
            var v = cam.WorldToViewportPoint(p);
            var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewMatrix * cam.ProjectionMatrix);
            // Viewport 0 to 1 is stretched to clip space's -1 to 1: 0.75 becomes 0.5. Dividing by
            // W matters for perspective; for an orthographic camera W is 1. Depth is left out
            // because the two sides measure it differently.
            Near(new Vector3(v.X * 2 - 1, v.Y * 2 - 1, 0), new Vector3(clip.X / clip.W, clip.Y / clip.W, 0));
            Assert.InRange(clip.Z / clip.W, -1f, 1f); // between the near and far planes
            // The way back is unique only because the screen point keeps its distance in z.
            Near(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
            Near(p, cam.ViewportToWorldPoint(v));
        }
    }

    // Viewport rectangles are normalised with the origin at the bottom left; pixel rectangles
    // are picture pixels with the origin at the top left.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 540f, 960f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0f, 540f, 480f)]        // upper half
    [InlineData(0.25f, 0f, 0.5f, 0.5f, 135f, 480f, 270f, 480f)] // lower middle
    [InlineData(0f, 0.0887f, 1f, 0.8226f, 0f, 85.152f, 540f, 789.696f)] // bars above and below
    [InlineData(-0.5f, 0f, 1f, 1f, 0f, 0f, 270f, 960f)]         // clipped to the picture
    public void Viewport_rect_maps_to_picture_pixels(float x, float y, float w, float h, float px, float py, float pw, float ph)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.Viewport = new ViewportRect(x, y, w, h);
        var r = cam.PixelRect;
        // The top edge is (1 - y - h) × 960, because the origin moves from bottom to top: for y =
        // 0 and h = 0.5 that gives 480.
        Near(new Vector3(px, py, 0), new Vector3(r.X, r.Y, 0), 0.01f);
        Near(new Vector3(pw, ph, 0), new Vector3(r.Width, r.Height, 0), 0.01f);
        // The aspect follows the clipped rectangle: the last case gives 270 / 960, about 0.281,
        // and not the 0.5625 of the whole picture.
        Assert.Equal(pw / ph, cam.Aspect, 3);
    }

    [Fact]
    public void Main_is_the_first_active_tagged_camera_and_draw_order_follows_depth()
    {
        using var host = new HeadlessHost();
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero);
        var main1 = MakeCamera(Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag);
        var main2 = MakeCamera(Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag);
        // plain and main2 share depth 1 on purpose: the draw order below expects equal depths to
        // stay in creation order.
        plain.Depth = 1; main1.Depth = -1; main2.Depth = 1;
        Assert.Same(main1, Camera.Main);
        Assert.Equal(new[] { plain, main1, main2 }, Camera.AllCameras);
        Assert.Equal(new[] { main1, plain, main2 }, host.GetSystem<RenderSystem>().CamerasInDrawOrder());

        // Deactivating the object and, below, disabling the component must both take a camera out
        // of Main and AllCameras.
        main1.GameObject.SetActive(false);
        Assert.Same(main2, Camera.Main);
        main2.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { plain }, Camera.AllCameras);
        // main2 is still disabled, so main1 is the only tagged candidate when it returns.
        main1.GameObject.SetActive(true);
        Assert.Same(main1, Camera.Main);
    }
}
